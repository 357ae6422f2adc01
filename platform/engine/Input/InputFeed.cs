using System.Text;
using Wordvale.Engine.Mathematics;

namespace Wordvale.Engine.Input;

/// <summary>
/// Where a host (the desktop window, a headless test) reports input as it happens. Nothing shows
/// until the next frame's input phase, which sees everything reported since the previous one.
/// Main thread only.
/// </summary>
public sealed class InputFeed
{
    private readonly InputService _input;
    private readonly StringBuilder _text = new();

    internal InputFeed(InputService input) => _input = input;

    public void KeyDown(Key key) => _input.Keyboard.Down(key);

    public void KeyUp(Key key) => _input.Keyboard.Up(key);

    /// <summary>Down and up before the next frame: that frame sees a press and a release.</summary>
    public void Tap(Key key)
    {
        KeyDown(key);
        KeyUp(key);
    }

    /// <summary>
    /// Committed characters (Hangul syllables included). Control characters are dropped: Backspace,
    /// Enter and Tab arrive as keys, so a field never sees them twice.
    /// </summary>
    public void Text(string text)
    {
        foreach (var c in text)
        {
            Text(c);
        }
    }

    public void Text(char c)
    {
        if (!char.IsControl(c))
        {
            _text.Append(c);
        }
    }

    /// <summary>Screen pixels, origin bottom left, y up.</summary>
    public void PointerMove(Vector2 position) => _input.Pointer.MoveTo(position);

    public void PointerDown(PointerButton button = PointerButton.Primary) => _input.Pointer.Down(button);

    public void PointerUp(PointerButton button = PointerButton.Primary) => _input.Pointer.Up(button);

    /// <summary>Moves to <paramref name="position"/>, then presses and releases there before the next frame.</summary>
    public void Click(Vector2 position, PointerButton button = PointerButton.Primary)
    {
        PointerMove(position);
        PointerDown(button);
        PointerUp(button);
    }

    /// <summary>Wheel notches; y positive away from the user.</summary>
    public void Scroll(Vector2 notches) => _input.Pointer.AddScroll(notches);

    /// <summary>A finger going down; ids from 1 (0 is the primary pointer's contact).</summary>
    public void TouchDown(int id, Vector2 position) => _input.Touch.Down(CheckTouchId(id), position);

    public void TouchMove(int id, Vector2 position) => _input.Touch.Move(CheckTouchId(id), position);

    public void TouchUp(int id, Vector2 position) => _input.Touch.Up(CheckTouchId(id), position);

    /// <summary>The state of the pad in slot <paramref name="index"/> (0 to <see cref="InputService.MaxGamepads"/> - 1).</summary>
    public void Gamepad(int index, in GamepadSnapshot state)
    {
        if ((uint)index >= InputService.MaxGamepads)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"Gamepad slots run from 0 to {InputService.MaxGamepads - 1}.");
        }
        _input.GamepadSlots[index].Set(state);
    }

    public void ScreenSize(Vector2 pixels) => _input.Pointer.SetScreenSize(pixels);

    /// <summary>
    /// The window gained or lost focus. Losing it releases every key, button and finger, since
    /// their releases will never be reported.
    /// </summary>
    public void Focus(bool focused)
    {
        _input.PendingFocus = focused;
        if (!focused)
        {
            _input.Keyboard.ReleaseAll();
            _input.Pointer.ReleaseAll();
            _input.Touch.ReleaseAll();
            for (var i = 0; i < InputService.MaxGamepads; i++)
            {
                _input.GamepadSlots[i].ReleaseAll();
            }
        }
    }

    internal string TakeText()
    {
        if (_text.Length == 0)
        {
            return string.Empty;
        }
        var s = _text.ToString();
        _text.Clear();
        return s;
    }

    private static int CheckTouchId(int id) =>
        id > TouchContact.PointerId ? id : throw new ArgumentOutOfRangeException(nameof(id), id, "Touch ids start at 1; 0 is the primary pointer.");
}
