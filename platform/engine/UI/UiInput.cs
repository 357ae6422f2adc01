using Wordvale.Engine.Input;
using Wordvale.Engine.Mathematics;

namespace Wordvale.Engine.UI;

/// <summary>
/// One frame of input for the event system: the pointer in screen pixels (origin lower left),
/// its button this frame, the scroll, the characters typed and the editing keys pressed.
/// Typed text may carry control characters in typing order: '\b' is a backspace, '\r' or '\n'
/// an enter, '\t' a tab and '\u007f' a delete. A host gives each key press once: as a
/// control character or as a flag in <see cref="Keys"/>, not both.
/// </summary>
public readonly record struct UiInput
{
    public Vector2 PointerPosition { get; init; }

    /// <summary>False when there is no pointer (no mouse, no touch): nothing is hovered.</summary>
    public bool HasPointer { get; init; }

    public bool PointerPressed { get; init; }

    public bool PointerHeld { get; init; }

    public bool PointerReleased { get; init; }

    /// <summary>Wheel or touch-pad scroll; positive y scrolls up.</summary>
    public Vector2 Scroll { get; init; }

    public string? Text { get; init; }

    public UiKeys Keys { get; init; }

    /// <summary>The pointer resting at a point with its button up.</summary>
    public static UiInput At(Vector2 position) => new() { PointerPosition = position, HasPointer = true };

    /// <summary>
    /// The frame's input as the engine's input service saw it. Backspace, delete and enter
    /// presses (auto-repeats included) become control characters after the typed text, so none
    /// is lost when several come in one frame; the other editing keys become flags.
    /// </summary>
    public static UiInput From(InputService input) => From(input, null);

    /// <summary>The same, taking only the key events <paramref name="accept"/> lets through (all when null).</summary>
    public static UiInput From(InputService input, Func<KeyEvent, bool>? accept)
    {
        var pointer = input.Pointer;
        var keyboard = input.Keyboard;
        var text = input.Text;
        var keys = UiKeys.None;
        var events = keyboard.Events;
        if (events.Count > 0)
        {
            Span<char> controls = stackalloc char[Math.Min(events.Count, 64)];
            var n = 0;
            foreach (var e in events)
            {
                if (accept is not null && !accept(e))
                {
                    continue;
                }
                switch (e.Key)
                {
                    case Key.Backspace when n < controls.Length:
                        controls[n++] = '\b';
                        break;
                    case Key.Delete when n < controls.Length:
                        controls[n++] = '\u007f';
                        break;
                    case Key.Enter when n < controls.Length:
                        controls[n++] = '\r';
                        break;
                    case Key.Left:
                        keys |= UiKeys.Left;
                        break;
                    case Key.Right:
                        keys |= UiKeys.Right;
                        break;
                    case Key.Up:
                        keys |= UiKeys.Up;
                        break;
                    case Key.Down:
                        keys |= UiKeys.Down;
                        break;
                    case Key.Home:
                        keys |= UiKeys.Home;
                        break;
                    case Key.End:
                        keys |= UiKeys.End;
                        break;
                    case Key.Tab when !e.Repeat:
                        keys |= UiKeys.Tab;
                        break;
                    case Key.Escape when !e.Repeat:
                        keys |= UiKeys.Escape;
                        break;
                    case Key.Space when !e.Repeat:
                        keys |= UiKeys.Submit;
                        break;
                }
            }
            if (n > 0)
            {
                text = string.Concat(text, controls[..n]);
            }
        }
        if (input.FirstGamepad is { } pad)
        {
            keys |= PadKeys(pad);
        }
        if (keyboard.IsHeld(Key.LeftShift) || keyboard.IsHeld(Key.RightShift))
        {
            keys |= UiKeys.Shift;
        }
        return new UiInput
        {
            PointerPosition = pointer.Position,
            HasPointer = pointer.IsInsideScreen,
            PointerPressed = pointer.WasPressed(PointerButton.Primary),
            PointerHeld = pointer.IsHeld(PointerButton.Primary),
            PointerReleased = pointer.WasReleased(PointerButton.Primary),
            Scroll = pointer.Scroll,
            Text = text.Length == 0 ? null : text,
            Keys = keys,
        };
    }

    private static UiKeys PadKeys(Gamepad pad)
    {
        var keys = UiKeys.None;
        if (pad.WasPressed(GamepadButton.DPadUp))
        {
            keys |= UiKeys.Up;
        }
        if (pad.WasPressed(GamepadButton.DPadDown))
        {
            keys |= UiKeys.Down;
        }
        if (pad.WasPressed(GamepadButton.DPadLeft))
        {
            keys |= UiKeys.Left;
        }
        if (pad.WasPressed(GamepadButton.DPadRight))
        {
            keys |= UiKeys.Right;
        }
        if (pad.WasPressed(GamepadButton.A))
        {
            keys |= UiKeys.Submit;
        }
        if (pad.WasPressed(GamepadButton.B))
        {
            keys |= UiKeys.Cancel;
        }
        return keys;
    }
}
