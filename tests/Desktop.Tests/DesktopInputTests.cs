/*
 * Checks how DesktopInput turns MonoGame keyboard, mouse, pad, touch and text input into the
 * engine's input state. A test sets the polled state, or calls the On... handlers as window events
 * would, and then runs Frame. Frame polls DesktopInput, which writes to the host's input feed, and
 * steps the host, after which the test reads the result from InputService. Several tests let
 * events and polled state disagree, to pin down which one counts.
 */
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Wordvale.Desktop.Input;
using Vector2 = Wordvale.Engine.Mathematics.Vector2;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Wordvale.Desktop.Tests;

public sealed class DesktopInputTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly DesktopInput _desktop;
    /// <summary>
    /// Polled as it stands by every Frame, so a key stays down until a test assigns a new state.
    /// Events do not change it.
    /// </summary>
    private KeyboardState _keyboard;
    private GamePadState _pad;

    /// <summary>
    /// With no window to raise events, the tests call the handlers themselves.
    /// </summary>
    public DesktopInputTests() => _desktop = new DesktopInput(_host.Input.Feed, window: null);

    public void Dispose() => _host.Dispose();

    private InputService Input => _host.Input;

    /// <summary>
    /// The poll has to come before the step, since the step is what makes the fed input readable
    /// through Input.
    /// </summary>
    private void Frame(MouseState mouse = default, bool active = true)
    {
        _desktop.Poll(active, mouse, _keyboard, [_pad]);
        _host.Step();
    }

    /// <summary>
    /// The wheel is a running total, as MonoGame reports it, not the movement since the last poll.
    /// </summary>
    private static MouseState Mouse(int x, int y, bool left = false, int wheel = 0) =>
        new(x, y, wheel, left ? ButtonState.Pressed : ButtonState.Released, ButtonState.Released, ButtonState.Released, ButtonState.Released, ButtonState.Released);

    /// <summary>
    /// Window rows count down from the top and screen rows up from the bottom, so y becomes 719 -
    /// y: row 360 gives 359.
    /// </summary>
    [Theory]
    [InlineData(0, 719, 0, 0)]
    [InlineData(0, 0, 0, 719)]
    [InlineData(1279, 360, 1279, 359)]
    public void Window_pixels_become_screen_pixels_from_the_bottom_left(int x, int y, float sx, float sy)
    {
        Assert.Equal(new Vector2(sx, sy), ScreenMapping.Window(1280, 720).ToScreen(new Point(x, y)));
    }

    [Fact]
    public void A_letterboxed_screen_maps_its_viewport_onto_its_own_pixels()
    {
        // The 1280×540 viewport shows a 640×270 screen, two window pixels to one. Its top row, 90,
        // becomes 269; row 628 is 538 rows down, or 269 screen rows, and becomes 0.
        var mapping = new ScreenMapping(new Rectangle(0, 90, 1280, 540), 640, 270);
        Assert.Equal(new Vector2(320, 269), mapping.ToScreen(new Point(640, 90)));
        Assert.Equal(new Vector2(0, 0), mapping.ToScreen(new Point(0, 628)));
    }

    [Fact]
    public void The_mouse_reaches_the_pointer_with_presses_and_wheel_notches()
    {
        _desktop.Mapping = ScreenMapping.Window(1280, 720);
        Frame(Mouse(100, 619, wheel: 240));
        Assert.Equal(new Vector2(100, 100), Input.Pointer.Position);
        // The first total, 240, is just the starting point and scrolls nothing. After that 120
        // units make a notch: 240 to 360 is 1, and 360 to 120 is -2.
        Assert.Equal(Vector2.Zero, Input.Pointer.Scroll);
        Assert.Equal(new Vector2(1280, 720), Input.Pointer.ScreenSize);

        Frame(Mouse(100, 619, left: true, wheel: 360));
        Assert.True(Input.Pointer.WasPressed(PointerButton.Primary));
        Assert.Equal(new Vector2(0, 1), Input.Pointer.Scroll);

        Frame(Mouse(100, 619, wheel: 120));
        Assert.True(Input.Pointer.WasReleased(PointerButton.Primary));
        Assert.Equal(new Vector2(0, -2), Input.Pointer.Scroll);
    }

    [Fact]
    public void A_click_that_goes_down_and_up_between_two_polls_clicks_the_button_there()
    {
        Screen.Of(_host.Engine).Resize(1280, 720);
        _desktop.Mapping = ScreenMapping.Window(1280, 720);
        var canvas = SceneObject.CreateUI("canvas").AddComponent<Wordvale.Engine.UI.Canvas>();
        canvas.ScaleMode = Wordvale.Engine.UI.CanvasScaleMode.ConstantPixelSize;
        var box = SceneObject.CreateUI("ok", canvas.Transform);
        // The box is laid out around (100, 100), where the mouse at window pixel (100, 619) lands,
        // since 719 - 619 is 100.
        box.RectTransform!.SetLayout(Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), new Vector2(80, 40), new Vector2(100, 100));
        box.AddComponent<Wordvale.Engine.UI.Image>();
        var clicks = 0;
        box.AddComponent<Wordvale.Engine.UI.Button>().Clicked += () => clicks++;
        new SceneObject("events").AddComponent<Wordvale.Engine.UI.EventSystem>();
        Frame(Mouse(100, 619));

        // A tap on a touch pad: both edges between two polls, and the poll sees the button up.
        _desktop.OnMouseButton(new MouseButtonEvent(PointerButton.Primary, true, new Point(100, 619)));
        _desktop.OnMouseButton(new MouseButtonEvent(PointerButton.Primary, false, new Point(100, 619)));
        Frame(Mouse(100, 619));
        Assert.Equal(1, clicks);

        // An event that went missing is settled by the polled state; a press the events already gave is not given twice.
        _desktop.OnMouseButton(new MouseButtonEvent(PointerButton.Primary, true, new Point(100, 619)));
        // The event and the poll agree on one press. No release event follows, so the next poll,
        // with the button up, has to finish the second click.
        Frame(Mouse(100, 619, left: true));
        Assert.True(Input.Pointer.IsHeld(PointerButton.Primary));
        Frame(Mouse(100, 619));
        Assert.Equal(2, clicks);
        // Here no event came at all, and the polled state alone makes the press.
        Frame(Mouse(100, 619, left: true));
        Assert.True(Input.Pointer.WasPressed(PointerButton.Primary));
    }

    [Fact]
    public void A_key_tapped_between_two_polls_is_still_a_press()
    {
        _desktop.OnKeyDown(Keys.Space);
        _desktop.OnKeyUp(Keys.Space);
        // The polled keyboard is empty, so the press and the release can come from the two events
        // alone, and both show in the same frame.
        Frame();
        Assert.True(Input.Actions.WasPressed(InputActionNames.Jump));
        Assert.True(Input.Actions.WasReleased(InputActionNames.Jump));
    }

    [Fact]
    public void Polling_settles_keys_whose_events_were_lost()
    {
        _desktop.OnKeyDown(Keys.Right);
        _keyboard = new KeyboardState(Keys.Right);
        Frame();
        Assert.Equal(1f, Input.Actions.Value(InputActionNames.MoveX));

        // Let go while another window had the keyboard, and held Space down there.
        _keyboard = new KeyboardState(Keys.Space);
        // No events are raised for this change; the release of Right and the press of Space both
        // come from comparing states.
        Frame();
        Assert.True(Input.Keyboard.WasReleased(Key.Right));
        Assert.True(Input.Keyboard.WasPressed(Key.Space));
    }

    [Fact]
    public void An_inactive_window_lets_go_of_everything_and_a_button_still_held_on_return_presses_again()
    {
        _desktop.OnKeyDown(Keys.X);
        _keyboard = new KeyboardState(Keys.X);
        Frame(Mouse(10, 10, left: true));
        Assert.True(Input.Actions.IsHeld(InputActionNames.Attack));

        // Key and button are still down in the polled state, yet losing focus releases both.
        Frame(Mouse(10, 10, left: true), active: false);
        Assert.False(Input.HasFocus);
        Assert.True(Input.Actions.WasReleased(InputActionNames.Attack));
        Assert.False(Input.Pointer.IsHeld(PointerButton.Primary));

        _keyboard = default;
        // On return the polled state decides: the button is still down and counts as a new press,
        // while X has been let go and stays up.
        Frame(Mouse(10, 10, left: true));
        Assert.True(Input.HasFocus);
        Assert.True(Input.Pointer.WasPressed(PointerButton.Primary));
        Assert.False(Input.Keyboard.IsHeld(Key.X));
    }

    [Fact]
    public void Pads_map_buttons_sticks_and_triggers()
    {
        _pad = new GamePadState(new XnaVector2(-1f, 0.5f), XnaVector2.Zero, 0.8f, 0f, [Buttons.A, Buttons.DPadUp, Buttons.Start]);
        Frame();
        var pad = Input.Gamepads[0];
        Assert.True(pad.IsConnected);
        Assert.True(pad.IsHeld(GamepadButton.A) && pad.IsHeld(GamepadButton.DPadUp) && pad.IsHeld(GamepadButton.Start));
        // The trigger is an analogue value; at 0.8 it counts as a held button.
        Assert.True(pad.IsHeld(GamepadButton.LeftTrigger));
        Assert.False(pad.IsHeld(GamepadButton.B));
        Assert.Equal(-1f, Input.Actions.Value(InputActionNames.MoveX));
        // The stick is only half way up, but with DPadUp held as well the action reads the full 1.
        Assert.Equal(1f, Input.Actions.Value(InputActionNames.MoveY));
        Assert.True(Input.Actions.WasPressed(InputActionNames.Pause));
    }

    [Fact]
    public void Fingers_become_touches_except_the_one_that_also_moves_the_mouse()
    {
        var fingers = new List<TouchFinger>();
        // This test needs its own DesktopInput, because the finger source is given to the
        // constructor. The callback copies the list at that moment, so a test step edits fingers
        // and then polls.
        var desktop = new DesktopInput(_host.Input.Feed, window: null, readFingers: into => into.AddRange(fingers))
        {
            Mapping = ScreenMapping.Window(1000, 500),
            WindowSize = new Point(1000, 500),
        };
        void Poll(MouseState mouse)
        {
            desktop.Poll(true, mouse, default, []);
            _host.Step();
        }

        // SDL moves the mouse with the first finger; the second is a touch of its own.
        fingers.AddRange([new TouchFinger(77, 0.1f, 0.9f), new TouchFinger(78, 0.5f, 0.5f)]);
        Poll(Mouse(100, 450, left: true));
        // Finger 77 is at 0.1 × 1000 and 0.9 × 500, the same pixel (100, 450) as the mouse, so two
        // fingers and a pressed mouse make two contacts, not three. The flags mark a contact's
        // first and last frame.
        Assert.Equal(
            [new TouchContact(0, new Vector2(100, 49), true, false), new TouchContact(1, new Vector2(500, 249), true, false)],
            Input.Touch.Contacts);

        fingers[1] = new TouchFinger(78, 0.6f, 0.5f);
        Poll(Mouse(100, 450, left: true));
        Assert.Equal(new TouchContact(1, new Vector2(600, 249), false, false), Input.Touch.Contacts[1]);

        fingers.Clear();
        Poll(Mouse(100, 450));
        // Lifted fingers are reported for one more frame, at their last positions.
        Assert.Equal(
            [new TouchContact(0, new Vector2(100, 49), false, true), new TouchContact(1, new Vector2(600, 249), false, true)],
            Input.Touch.Contacts);

        fingers.Add(new TouchFinger(79, 0.2f, 0.2f));
        Poll(Mouse(100, 450));
        // The ended contacts are gone, and the new finger gets id 2 instead of reusing 0 or 1.
        Assert.Equal([new TouchContact(2, new Vector2(200, 399), true, false)], Input.Touch.Contacts);
    }

    [Fact]
    public void Reading_fingers_from_sdl_without_a_touch_screen_finds_none()
    {
        var fingers = new List<TouchFinger>();
        // Checked first, so that an empty list below cannot come from a missing SDL library. The
        // test expects a machine without a touch screen.
        Assert.True(SdlTouch.IsAvailable);
        SdlTouch.Read(fingers);
        Assert.Empty(fingers);
    }

    [Fact]
    public void Typed_characters_arrive_without_the_control_characters_that_also_come_as_keys()
    {
        foreach (var c in "가\bA\r")
        {
            _desktop.OnTextInput(c);
        }
        Frame();
        // Backspace and carriage return are dropped, while the Hangul syllable and the letter keep
        // their order.
        Assert.Equal("가A", Input.Text);
    }
}
