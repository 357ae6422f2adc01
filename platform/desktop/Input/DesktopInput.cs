using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using XnaButtons = Microsoft.Xna.Framework.Input.Buttons;

namespace Wordvale.Desktop.Input;

/// <summary>
/// Reports the window's input to the engine. Keys and text come from window events, so a tap
/// shorter than a frame is still a press; the mouse and the pads are polled once per update.
/// Mouse positions become pixels from the bottom-left.
/// </summary>
internal sealed class DesktopInput
{
    private static readonly (XnaButtons From, GamepadButton To)[] PadButtons =
    [
        (XnaButtons.A, GamepadButton.A), (XnaButtons.B, GamepadButton.B), (XnaButtons.X, GamepadButton.X), (XnaButtons.Y, GamepadButton.Y),
        (XnaButtons.LeftShoulder, GamepadButton.LeftShoulder), (XnaButtons.RightShoulder, GamepadButton.RightShoulder),
        (XnaButtons.Back, GamepadButton.Back), (XnaButtons.Start, GamepadButton.Start), (XnaButtons.BigButton, GamepadButton.Guide),
        (XnaButtons.LeftStick, GamepadButton.LeftStick), (XnaButtons.RightStick, GamepadButton.RightStick),
        (XnaButtons.DPadUp, GamepadButton.DPadUp), (XnaButtons.DPadDown, GamepadButton.DPadDown),
        (XnaButtons.DPadLeft, GamepadButton.DPadLeft), (XnaButtons.DPadRight, GamepadButton.DPadRight),
    ];

    private readonly InputFeed _feed;
    private MouseState _previousMouse;
    private bool _hadMouse;

    public DesktopInput(Game game, InputFeed feed)
    {
        _feed = feed;
        game.Window.KeyDown += (_, e) => Report(e.Key, down: true);
        game.Window.KeyUp += (_, e) => Report(e.Key, down: false);
        game.Window.TextInput += (_, e) => _feed.Text(e.Character);
        game.Activated += (_, _) => _feed.Focus(true);
        game.Deactivated += (_, _) => _feed.Focus(false);
    }

    private void Report(Keys key, bool down)
    {
        var k = KeyMap.ToEngine(key);
        if (k == Key.None)
        {
            return;
        }
        if (down)
        {
            _feed.KeyDown(k);
        }
        else
        {
            _feed.KeyUp(k);
        }
    }

    /// <summary>Polls the mouse and the pads; call once before each engine step.</summary>
    public void Poll(int screenWidth, int screenHeight, bool windowActive)
    {
        _feed.ScreenSize(new Vector2(screenWidth, screenHeight));
        var mouse = Mouse.GetState();
        if (windowActive)
        {
            _feed.PointerMove(new Vector2(mouse.X, screenHeight - 1 - mouse.Y));
            var previous = _hadMouse ? _previousMouse : default;
            Button(previous.LeftButton, mouse.LeftButton, PointerButton.Primary);
            Button(previous.RightButton, mouse.RightButton, PointerButton.Secondary);
            Button(previous.MiddleButton, mouse.MiddleButton, PointerButton.Middle);
            if (_hadMouse)
            {
                var wheel = mouse.ScrollWheelValue - previous.ScrollWheelValue;
                var sideways = mouse.HorizontalScrollWheelValue - previous.HorizontalScrollWheelValue;
                if (wheel != 0 || sideways != 0)
                {
                    // 120 units a notch, as the wheel reports them.
                    _feed.Scroll(new Vector2(sideways / 120f, wheel / 120f));
                }
            }
        }
        _previousMouse = mouse;
        _hadMouse = true;

        for (var i = 0; i < InputService.MaxGamepads; i++)
        {
            _feed.Gamepad(i, Snapshot(GamePad.GetState(i)));
        }
    }

    private void Button(ButtonState before, ButtonState now, PointerButton button)
    {
        if (before == now)
        {
            return;
        }
        if (now == ButtonState.Pressed)
        {
            _feed.PointerDown(button);
        }
        else
        {
            _feed.PointerUp(button);
        }
    }

    private static GamepadSnapshot Snapshot(in GamePadState pad)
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
        foreach (var (from, to) in PadButtons)
        {
            if (pad.IsButtonDown(from))
            {
                s[to] = true;
            }
        }
        return s;
    }
}
