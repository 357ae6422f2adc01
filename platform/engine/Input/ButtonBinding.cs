/*
 * Reduces a key, gamepad button, pointer button or on-screen button to one ButtonReading of held,
 * pressed and released. The factories choose a private nested subclass, and callers poll it
 * through Read. No binding keeps state of its own: the flags come from the device or on-screen
 * button at the time of the call.
 */
namespace Wordvale.Engine.Input;

/// <summary>A source that drives a button action: a key, a gamepad button, a pointer button or an on-screen button.</summary>
public abstract class ButtonBinding
{
    private protected ButtonBinding()
    {
    }

    public static ButtonBinding Key(Key key) => new KeyBinding(key);

    /// <summary>A gamepad button on the pad in slot <paramref name="pad"/>, or on any pad when it is -1.</summary>
    public static ButtonBinding Gamepad(GamepadButton button, int pad = -1) => new PadBinding(button, pad);

    public static ButtonBinding Pointer(PointerButton button) => new PointerBinding(button);

    /// <summary>
    /// A null button fails here, when the binding is made, rather than at the first Read.
    /// </summary>
    public static ButtonBinding OnScreen(OnScreenButton button) =>
        new OnScreenBinding(button ?? throw new ArgumentNullException(nameof(button)));

    public abstract ButtonReading Read(InputService input);

    private sealed class KeyBinding(Key key) : ButtonBinding
    {
        public override ButtonReading Read(InputService input) =>
            new(input.Keyboard.IsHeld(key), input.Keyboard.WasPressed(key), input.Keyboard.WasReleased(key));

        public override string ToString() => $"key {key}";
    }

    private sealed class PadBinding(GamepadButton button, int pad) : ButtonBinding
    {
        /// <summary>
        /// Each flag is ORed over the matching pads on its own, so combinations can mix pads: if
        /// one pad releases the button while another still holds it, held and released are both
        /// true. With no matching pad, all three are false.
        /// </summary>
        public override ButtonReading Read(InputService input)
        {
            bool held = false, pressed = false, released = false;
            for (var i = 0; i < input.Gamepads.Count; i++)
            {
                var p = input.Gamepads[i];
                if (pad < 0 || p.Index == pad)
                {
                    held |= p.IsHeld(button);
                    pressed |= p.WasPressed(button);
                    released |= p.WasReleased(button);
                }
            }
            return new(held, pressed, released);
        }

        public override string ToString() => $"gamepad {button}";
    }

    private sealed class PointerBinding(PointerButton button) : ButtonBinding
    {
        public override ButtonReading Read(InputService input) =>
            new(input.Pointer.IsHeld(button), input.Pointer.WasPressed(button), input.Pointer.WasReleased(button));

        public override string ToString() => $"pointer {button}";
    }

    private sealed class OnScreenBinding(OnScreenButton button) : ButtonBinding
    {
        /// <summary>
        /// The state comes from the button itself, so the input argument is not used.
        /// </summary>
        public override ButtonReading Read(InputService input) => new(button.Held, button.Pressed, button.Released);

        public override string ToString() => "on-screen button";
    }
}
