/*
 * Checks the state that keyboard, pointer, touch, text and gamepads show after each frame. Tests
 * queue events in the feed, and a host step turns all events queued since the last one into a
 * single frame of held states, edges and lists. Held states carry over to the next frame, while
 * edges, deltas, scroll, text and key events start afresh. Several tests therefore step once more
 * without input to see them cleared.
 */
namespace Wordvale.Engine.Tests.Input;

public sealed class DeviceTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    private InputFeed Feed => _host.Input.Feed;

    private Keyboard Keys => _host.Input.Keyboard;

    private Pointer Pointer => _host.Input.Pointer;

    public void Dispose() => _host.Dispose();

    // Each frame's events as a script: "d" down, "u" up; the expected reading is held/pressed/released.
    [Theory]
    [InlineData("d,,u,", "HP-,H--,--R,---")]
    [InlineData("du,", "-PR,---")]
    [InlineData("d,ud,", "HP-,HPR,H--")]
    [InlineData("d,d,dd,u", "HP-,H--,H--,--R")]
    [InlineData("u,", "---,---")]
    public void Key_edges_follow_the_events_of_each_frame(string script, string expected)
    {
        var seen = new List<string>();
        // An empty part of the script is a frame without events, so "d,,u," runs four frames.
        foreach (var frame in script.Split(','))
        {
            foreach (var e in frame)
            {
                if (e == 'd')
                {
                    Feed.KeyDown(Key.Space);
                }
                else
                {
                    Feed.KeyUp(Key.Space);
                }
            }
            _host.Step();
            // In "d,ud," the second frame reads HPR: the key is up and down again within it, so
            // both edges show and it ends held. A second "d" without "u" adds no press, and a lone
            // "u" does nothing.
            seen.Add($"{(Keys.IsHeld(Key.Space) ? 'H' : '-')}{(Keys.WasPressed(Key.Space) ? 'P' : '-')}{(Keys.WasReleased(Key.Space) ? 'R' : '-')}");
        }
        Assert.Equal(expected, string.Join(',', seen));
    }

    [Fact]
    public void Key_down_events_keep_order_and_mark_repeats()
    {
        Feed.KeyDown(Key.LeftShift);
        Feed.KeyDown(Key.A);
        Feed.KeyDown(Key.A);
        Feed.Tap(Key.Backspace);
        _host.Step();

        // The flag marks a down event for a key that is already down. A is listed twice, first as
        // a press and then as a repeat, and the tap's release adds no entry.
        Assert.Equal(
            [new KeyEvent(Key.LeftShift, false), new KeyEvent(Key.A, false), new KeyEvent(Key.A, true), new KeyEvent(Key.Backspace, false)],
            Keys.Events);
        Assert.True(Keys.AnyHeld);

        Feed.KeyDown(Key.A);
        _host.Step();
        Assert.Equal([new KeyEvent(Key.A, true)], Keys.Events);
        // A repeat appears in the event list but does not count as a press.
        Assert.False(Keys.AnyPressed());

        _host.Step();
        Assert.Empty(Keys.Events);
    }

    /// <summary>
    /// The tap is queued before the first step, and the update inside that same step must already
    /// see it. The second frame must not.
    /// </summary>
    [Fact]
    public void Input_of_a_frame_is_what_the_per_frame_steps_of_that_frame_see()
    {
        var probe = new SceneObject("probe").AddComponent<JumpProbe>();
        Feed.Tap(Key.Space);
        _host.Step();
        _host.Step();
        Assert.Equal([true, false], probe.Presses);
    }

    private sealed class JumpProbe : Behaviour
    {
        public List<bool> Presses { get; } = [];

        protected override void OnUpdate() => Presses.Add(InputService.Of(Engine).Actions.WasPressed(InputActionNames.Jump));
    }

    [Fact]
    public void Pointer_reports_movement_press_place_and_scroll_per_frame()
    {
        Feed.PointerMove(new Vector2(100, 200));
        _host.Step();
        Assert.Equal(new Vector2(100, 200), Pointer.Position);
        // The first known position has nothing to be compared with, so it gives no movement
        // instead of a jump from the origin.
        Assert.Equal(Vector2.Zero, Pointer.Delta);

        Feed.PointerMove(new Vector2(110, 195));
        Feed.PointerDown();
        Feed.PointerMove(new Vector2(130, 190));
        Feed.Scroll(new Vector2(0, 1));
        Feed.Scroll(new Vector2(0, 2));
        _host.Step();
        Assert.Equal(new Vector2(130, 190), Pointer.Position);
        // Delta spans the whole frame, from (100, 200) to (130, 190), whatever the stops between.
        Assert.Equal(new Vector2(30, -10), Pointer.Delta);
        // The place of the press is where the pointer was when the button went down, not where the
        // frame ended. Event order within a frame therefore matters.
        Assert.Equal(new Vector2(110, 195), Pointer.PressPosition(PointerButton.Primary));
        Assert.True(Pointer.WasPressed(PointerButton.Primary));
        Assert.False(Pointer.IsHeld(PointerButton.Secondary));
        // Scroll events within a frame add up: 1 + 2 = 3.
        Assert.Equal(new Vector2(0, 3), Pointer.Scroll);

        _host.Step();
        Assert.Equal(Vector2.Zero, Pointer.Delta);
        Assert.Equal(Vector2.Zero, Pointer.Scroll);
        Assert.True(Pointer.IsHeld(PointerButton.Primary));
        Assert.False(Pointer.WasPressed(PointerButton.Primary));
    }

    /// <summary>
    /// Both borders belong to the screen, so 0 and 1280 are inside while -0.5 and 1281 are not.
    /// </summary>
    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(1280, 720, true)]
    [InlineData(1281, 100, false)]
    [InlineData(100, -1, false)]
    [InlineData(-0.5f, 100, false)]
    public void Screen_edges_count_as_inside(float x, float y, bool inside)
    {
        Feed.ScreenSize(new Vector2(1280, 720));
        Feed.PointerMove(new Vector2(x, y));
        _host.Step();
        Assert.Equal(inside, Pointer.IsInsideScreen);
    }

    /// <summary>
    /// No up events can be expected after focus is lost, so the loss itself must release keys,
    /// buttons and touches. The release shows as a normal edge for one frame.
    /// </summary>
    [Fact]
    public void Losing_focus_releases_everything_held()
    {
        Feed.KeyDown(Key.Right);
        Feed.PointerDown();
        Feed.TouchDown(1, new Vector2(5, 5));
        Feed.Gamepad(0, GamepadSnapshot.Connected(GamepadButton.A));
        _host.Step();

        Feed.Focus(false);
        _host.Step();
        Assert.False(_host.Input.HasFocus);
        Assert.True(Keys.WasReleased(Key.Right));
        Assert.False(Keys.IsHeld(Key.Right));
        Assert.True(Pointer.WasReleased(PointerButton.Primary));
        Assert.True(_host.Input.Gamepads[0].WasReleased(GamepadButton.A));
        Assert.All(_host.Input.Touch.Contacts, c => Assert.True(c.Released));

        _host.Step();
        // Released contacts stay listed for the frame of their release and are gone in the next.
        Assert.Empty(_host.Input.Touch.Contacts);
        Assert.Equal(0f, _host.Input.Actions.Value(InputActionNames.MoveX));
    }

    [Fact]
    public void Text_keeps_typed_characters_of_one_frame_without_control_characters()
    {
        // Backspace and carriage return are dropped, and text from several calls in one frame is
        // joined in order.
        Feed.Text("a한\b\r");
        Feed.Text('글');
        _host.Step();
        Assert.Equal("a한글", _host.Input.Text);

        _host.Step();
        Assert.Same(string.Empty, _host.Input.Text);
    }

    /// <summary>
    /// The last two values of a contact tell whether it began and whether it ended in this frame.
    /// The primary pointer takes part as contact 0, so code that reads touches also works with a
    /// mouse.
    /// </summary>
    [Fact]
    public void Touches_are_listed_from_down_to_up_with_the_primary_pointer_as_contact_0()
    {
        Feed.PointerMove(new Vector2(10, 10));
        Feed.PointerDown();
        Feed.TouchDown(1, new Vector2(50, 50));
        _host.Step();
        Assert.Equal(
            [new TouchContact(0, new Vector2(10, 10), true, false), new TouchContact(1, new Vector2(50, 50), true, false)],
            _host.Input.Touch.Contacts);

        Feed.TouchMove(1, new Vector2(60, 50));
        Feed.PointerUp();
        _host.Step();
        Assert.Equal(
            [new TouchContact(0, new Vector2(10, 10), false, true), new TouchContact(1, new Vector2(60, 50), false, false)],
            _host.Input.Touch.Contacts);

        Feed.TouchUp(1, new Vector2(61, 50));
        Feed.TouchDown(2, new Vector2(7, 7));
        // Contact 2 begins and ends within one frame. It must still be listed once, with both
        // flags set, or a quick tap would be lost.
        Feed.TouchUp(2, new Vector2(7, 7));
        _host.Step();
        Assert.Equal(
            [new TouchContact(1, new Vector2(61, 50), false, true), new TouchContact(2, new Vector2(7, 7), true, true)],
            _host.Input.Touch.Contacts);

        _host.Step();
        Assert.Empty(_host.Input.Touch.Contacts);
        // Id 0 is taken by the primary pointer, so a touch may not use it.
        Assert.Throws<ArgumentOutOfRangeException>(() => Feed.TouchDown(0, default));
    }

    [Fact]
    public void Gamepad_clamps_its_axes_counts_triggers_as_buttons_and_rests_when_disconnected()
    {
        var pad = _host.Input.Gamepads[1];
        // Holds one case of each kind: 2 is clamped to 1, NaN becomes 0, and of the triggers 0.6
        // counts as a pressed button while 0.4 does not.
        Feed.Gamepad(1, new GamepadSnapshot { IsConnected = true, LeftStick = new Vector2(2f, float.NaN), LeftTrigger = 0.6f, RightTrigger = 0.4f });
        _host.Step();
        // Slot 0 has no connected pad, so the first gamepad is the one in slot 1. It is the same
        // object that was fetched before it connected.
        Assert.Same(pad, _host.Input.FirstGamepad);
        Assert.Equal(new Vector2(1f, 0f), pad.LeftStick);
        Assert.True(pad.WasPressed(GamepadButton.LeftTrigger));
        Assert.False(pad.IsHeld(GamepadButton.RightTrigger));

        // The snapshot still carries a button and a stick value. Being disconnected must override
        // them, so the stick rests, B is not held, and the trigger held before reports its
        // release.
        var disconnected = GamepadSnapshot.Connected(GamepadButton.B);
        disconnected.IsConnected = false;
        disconnected.LeftStick = new Vector2(1f, 1f);
        Feed.Gamepad(1, disconnected);
        _host.Step();
        Assert.Null(_host.Input.FirstGamepad);
        Assert.Equal(Vector2.Zero, pad.LeftStick);
        Assert.True(pad.WasReleased(GamepadButton.LeftTrigger));
        Assert.False(pad.IsHeld(GamepadButton.B));
        // Slots count from 0, so MaxGamepads is the first index out of range.
        Assert.Throws<ArgumentOutOfRangeException>(() => Feed.Gamepad(InputService.MaxGamepads, default));
    }
}
