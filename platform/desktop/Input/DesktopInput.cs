using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using XnaKeys = Microsoft.Xna.Framework.Input.Keys;

namespace Wordvale.Desktop.Input;

/// <summary>
/// Feeds MonoGame's keyboard, mouse, gamepads and text into the engine's input. Key-down and
/// key-up events come from the window as they happen, so a tap shorter than a frame is still a
/// press; once per update, before the engine steps, the host calls <c>Poll</c>, which reads the
/// mouse and the pads and settles keys whose events were lost (a key let go in another window).
/// Mouse positions become screen pixels from the bottom left. Fingers on a touch screen, which
/// MonoGame does not report, are read from SDL, so an on-screen stick and button can be held at
/// once. While the window is not active the mouse, fingers and pads are ignored and everything
/// held counts as released.
/// </summary>
public sealed class DesktopInput : IDisposable
{
    private const float WheelStep = 120f;

    private readonly InputFeed _feed;
    private readonly GameWindow? _window;
    private readonly HashSet<XnaKeys> _down = [];
    private readonly List<XnaKeys> _settle = [];
    private XnaKeys[] _pressed = new XnaKeys[8];
    private readonly Action<List<TouchFinger>>? _readFingers;
    private readonly List<TouchFinger> _fingerList = [];
    private readonly Dictionary<long, Finger> _fingers = [];
    private readonly List<long> _lifted = [];
    private int _lastTouchId;
    private int _touchPass;
    private readonly List<MouseButtonEvent> _buttonEvents = [];
    // The buttons as last told to the feed: Primary, Secondary, Middle.
    private readonly bool[] _held = new bool[3];
    private MouseState _mouse;
    private bool _hadMouse;
    private bool _focused = true;

    /// <summary>
    /// Listens to <paramref name="window"/>'s key and text events (none when it is null) and reads
    /// fingers with <paramref name="readFingers"/>, by default from SDL when there is a window.
    /// </summary>
    public DesktopInput(InputFeed feed, GameWindow? window, Action<List<TouchFinger>>? readFingers = null)
    {
        _feed = feed;
        _window = window;
        _readFingers = readFingers ?? (window is null ? null : SdlTouch.Read);
        if (window is not null)
        {
            window.KeyDown += OnKeyDown;
            window.KeyUp += OnKeyUp;
            window.TextInput += OnTextInput;
            SdlMouseButtons.Start();
        }
    }

    public DesktopInput(Game game, InputFeed feed)
        : this(feed, game.Window)
    {
    }

    /// <summary>How window pixels map to the screen; set by <see cref="Poll(int, int, bool)"/>, or by a host that letterboxes.</summary>
    public ScreenMapping Mapping { get; set; } = ScreenMapping.Window(Screen.DefaultWidth, Screen.DefaultHeight);

    /// <summary>The window's client size in pixels, to place fingers (which SDL gives as shares of it).</summary>
    public Point WindowSize { get; set; } = new(Screen.DefaultWidth, Screen.DefaultHeight);

    /// <summary>Reads the devices, for a screen that fills the window pixel for pixel.</summary>
    public void Poll(int screenWidth, int screenHeight, bool windowActive)
    {
        Mapping = ScreenMapping.Window(screenWidth, screenHeight);
        WindowSize = new Point(screenWidth, screenHeight);
        Poll(windowActive);
    }

    /// <summary>Reads the devices with the current <see cref="Mapping"/>.</summary>
    public void Poll(bool windowActive)
    {
        Span<GamePadState> pads = stackalloc GamePadState[InputService.MaxGamepads];
        for (var i = 0; i < pads.Length; i++)
        {
            pads[i] = GamePad.GetState(i, GamePadDeadZone.None);
        }
        var mouse = _window is null ? Mouse.GetState() : Mouse.GetState(_window);
        Poll(windowActive, mouse, Microsoft.Xna.Framework.Input.Keyboard.GetState(), pads);
    }

    /// <summary>Feeds one update's polled state; the engine's dead zones apply, not MonoGame's.</summary>
    public void Poll(bool windowActive, in MouseState mouse, in KeyboardState keyboard, ReadOnlySpan<GamePadState> pads)
    {
        if (windowActive != _focused)
        {
            _focused = windowActive;
            _feed.Focus(windowActive);
            if (!windowActive)
            {
                // The feed has let go of everything; a button still held on return is a new press.
                _down.Clear();
                _hadMouse = false;
                _fingers.Clear();
            }
        }
        _feed.ScreenSize(new Vector2(Mapping.Width, Mapping.Height));
        if (_window is not null)
        {
            SdlMouseButtons.Take(_buttonEvents);
        }
        if (!windowActive)
        {
            _buttonEvents.Clear();
            return;
        }
        SettleKeys(keyboard);
        PollMouse(mouse);
        PollFingers(mouse);
        for (var i = 0; i < InputService.MaxGamepads; i++)
        {
            _feed.Gamepad(i, i < pads.Length ? Snapshot(pads[i]) : default);
        }
    }

    public void OnKeyDown(XnaKeys key)
    {
        _down.Add(key);
        _feed.KeyDown(KeyMap.ToEngine(key));
    }

    public void OnKeyUp(XnaKeys key)
    {
        _down.Remove(key);
        _feed.KeyUp(KeyMap.ToEngine(key));
    }

    /// <summary>
    /// A mouse button went down or up (from SDL's queue, as it happened); the next poll passes it
    /// on before the polled state, so a click inside one update is a press and a release.
    /// </summary>
    public void OnMouseButton(in MouseButtonEvent e) => _buttonEvents.Add(e);

    /// <summary>Committed characters; the feed drops the control characters that also come as keys.</summary>
    public void OnTextInput(char character) => _feed.Text(character);

    public static GamepadSnapshot Snapshot(in GamePadState pad)
    {
        if (!pad.IsConnected)
        {
            return default;
        }
        var s = new GamepadSnapshot
        {
            IsConnected = true,
            // MonoGame's sticks already have up positive.
            LeftStick = new Vector2(pad.ThumbSticks.Left.X, pad.ThumbSticks.Left.Y),
            RightStick = new Vector2(pad.ThumbSticks.Right.X, pad.ThumbSticks.Right.Y),
            LeftTrigger = pad.Triggers.Left,
            RightTrigger = pad.Triggers.Right,
        };
        s[GamepadButton.A] = pad.Buttons.A == ButtonState.Pressed;
        s[GamepadButton.B] = pad.Buttons.B == ButtonState.Pressed;
        s[GamepadButton.X] = pad.Buttons.X == ButtonState.Pressed;
        s[GamepadButton.Y] = pad.Buttons.Y == ButtonState.Pressed;
        s[GamepadButton.LeftShoulder] = pad.Buttons.LeftShoulder == ButtonState.Pressed;
        s[GamepadButton.RightShoulder] = pad.Buttons.RightShoulder == ButtonState.Pressed;
        s[GamepadButton.Back] = pad.Buttons.Back == ButtonState.Pressed;
        s[GamepadButton.Start] = pad.Buttons.Start == ButtonState.Pressed;
        s[GamepadButton.Guide] = pad.Buttons.BigButton == ButtonState.Pressed;
        s[GamepadButton.LeftStick] = pad.Buttons.LeftStick == ButtonState.Pressed;
        s[GamepadButton.RightStick] = pad.Buttons.RightStick == ButtonState.Pressed;
        s[GamepadButton.DPadUp] = pad.DPad.Up == ButtonState.Pressed;
        s[GamepadButton.DPadDown] = pad.DPad.Down == ButtonState.Pressed;
        s[GamepadButton.DPadLeft] = pad.DPad.Left == ButtonState.Pressed;
        s[GamepadButton.DPadRight] = pad.DPad.Right == ButtonState.Pressed;
        return s;
    }

    public void Dispose()
    {
        if (_window is not null)
        {
            _window.KeyDown -= OnKeyDown;
            _window.KeyUp -= OnKeyUp;
            _window.TextInput -= OnTextInput;
        }
    }

    private void OnKeyDown(object? sender, InputKeyEventArgs e) => OnKeyDown(e.Key);

    private void OnKeyUp(object? sender, InputKeyEventArgs e) => OnKeyUp(e.Key);

    private void OnTextInput(object? sender, TextInputEventArgs e) => OnTextInput(e.Character);

    /// <summary>Keys the events left down that the keyboard no longer holds are released; held ones the events missed are pressed.</summary>
    private void SettleKeys(in KeyboardState keyboard)
    {
        _settle.Clear();
        foreach (var key in _down)
        {
            if (keyboard.IsKeyUp(key))
            {
                _settle.Add(key);
            }
        }
        foreach (var key in _settle)
        {
            OnKeyUp(key);
        }
        var count = keyboard.GetPressedKeyCount();
        if (count <= _down.Count)
        {
            return;
        }
        // Only when a key-down event was lost; the buffer is kept, so this does not allocate.
        if (_pressed.Length < count)
        {
            _pressed = new XnaKeys[Math.Max(count, 2 * _pressed.Length)];
        }
        Array.Clear(_pressed);
        keyboard.GetPressedKeys(_pressed);
        for (var i = 0; i < count; i++)
        {
            if (_down.Add(_pressed[i]))
            {
                _feed.KeyDown(KeyMap.ToEngine(_pressed[i]));
            }
        }
    }

    private void PollMouse(in MouseState mouse)
    {
        if (!_hadMouse)
        {
            // The wheel counts from the start of the run, and buttons held on arrival are new presses.
            _hadMouse = true;
            _mouse = new MouseState(mouse.X, mouse.Y, mouse.ScrollWheelValue, ButtonState.Released, ButtonState.Released,
                ButtonState.Released, ButtonState.Released, ButtonState.Released, mouse.HorizontalScrollWheelValue);
            Array.Clear(_held);
        }
        foreach (var e in _buttonEvents)
        {
            _feed.PointerMove(Mapping.ToScreen(e.Position));
            Button(e.Button, e.Down);
        }
        _buttonEvents.Clear();
        _feed.PointerMove(Mapping.ToScreen(mouse.Position));
        // The polled state wins: it settles an event lost or one from before the window had the mouse.
        Button(PointerButton.Primary, mouse.LeftButton == ButtonState.Pressed);
        Button(PointerButton.Secondary, mouse.RightButton == ButtonState.Pressed);
        Button(PointerButton.Middle, mouse.MiddleButton == ButtonState.Pressed);
        var wheel = new Vector2(
            (mouse.HorizontalScrollWheelValue - _mouse.HorizontalScrollWheelValue) / WheelStep,
            (mouse.ScrollWheelValue - _mouse.ScrollWheelValue) / WheelStep);
        if (wheel != Vector2.Zero)
        {
            _feed.Scroll(wheel);
        }
        _mouse = mouse;
    }

    /// <summary>
    /// Fingers become touch contacts from id 1. SDL also moves the mouse with the first finger
    /// that goes down; that finger is left to the pointer, so it is not counted twice.
    /// </summary>
    private void PollFingers(in MouseState mouse)
    {
        if (_readFingers is null)
        {
            return;
        }
        _fingerList.Clear();
        _readFingers(_fingerList);
        _touchPass++;
        foreach (var f in _fingerList)
        {
            var window = new Point((int)(f.X * WindowSize.X), (int)(f.Y * WindowSize.Y));
            var position = Mapping.ToScreen(window);
            if (_fingers.TryGetValue(f.Id, out var known))
            {
                _fingers[f.Id] = known with { Position = position, Pass = _touchPass };
                _feed.TouchMove(known.Id, position);
                continue;
            }
            if (mouse.LeftButton == ButtonState.Pressed && Math.Abs(window.X - mouse.X) <= 2 && Math.Abs(window.Y - mouse.Y) <= 2)
            {
                continue;
            }
            _lastTouchId = _lastTouchId == int.MaxValue ? 1 : _lastTouchId + 1;
            _fingers[f.Id] = new Finger(_lastTouchId, position, _touchPass);
            _feed.TouchDown(_lastTouchId, position);
        }
        _lifted.Clear();
        foreach (var (id, finger) in _fingers)
        {
            if (finger.Pass != _touchPass)
            {
                _lifted.Add(id);
                _feed.TouchUp(finger.Id, finger.Position);
            }
        }
        foreach (var id in _lifted)
        {
            _fingers.Remove(id);
        }
    }

    private readonly record struct Finger(int Id, Vector2 Position, int Pass);

    private void Button(PointerButton button, bool down)
    {
        ref var held = ref _held[(int)button];
        if (held == down)
        {
            return;
        }
        held = down;
        if (down)
        {
            _feed.PointerDown(button);
        }
        else
        {
            _feed.PointerUp(button);
        }
    }
}
