/*
 * Drives on-screen buttons and a joystick through a headless host and checks both the controls and
 * the input actions bound to them. Each test sends pointer or touch events through Feed, or
 * presses a control by hand, then calls Step and reads state only after that, so edge flags
 * describe the latest step. xUnit builds a new instance of the class for each test, so the host,
 * controls and bindings start fresh.
 */
namespace Wordvale.Engine.Tests.Input;

public sealed class OnScreenControlTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly OnScreenButton _left = new(new Rect(0, 0, 100, 100));
    private readonly OnScreenButton _right = new(new Rect(100, 0, 100, 100));
    private readonly OnScreenButton _jump = new(new Rect(1100, 0, 100, 100));
    private readonly OnScreenJoystick _stick = new(new Rect(0, 200, 200, 200));

    public OnScreenControlTests()
    {
        // The stick is added last; it still claims its finger before any button looks.
        foreach (var c in new OnScreenControl[] { _left, _right, _jump, _stick })
        {
            _host.Input.AddOnScreenControl(c);
        }
        var actions = _host.Input.Actions;
        // MoveX has two sources, the button pair (left gives -1, right 1) and the stick, whereas
        // MoveY listens to the stick alone.
        actions[InputActionNames.MoveX].Bind(AxisBinding.OnScreen(_left, _right)).Bind(AxisBinding.Joystick(_stick));
        actions[InputActionNames.MoveY].Bind(AxisBinding.Joystick(_stick, vertical: true));
        actions[InputActionNames.Jump].Bind(ButtonBinding.OnScreen(_jump));
    }

    private InputFeed Feed => _host.Input.Feed;

    private InputActionMap Actions => _host.Input.Actions;

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_pointer_sliding_across_buttons_moves_the_hold_from_one_to_the_next()
    {
        Feed.PointerMove(new Vector2(50, 50));
        Feed.PointerDown();
        _host.Step();
        Assert.True(_left.Pressed);
        Assert.Equal(-1f, Actions.Value(InputActionNames.MoveX));

        Feed.PointerMove(new Vector2(150, 50));
        _host.Step();
        // The slide produces both edges in one step, so MoveX swings from -1 to 1 with no frame at
        // 0 between.
        Assert.True(_left.Released);
        Assert.True(_right.Pressed);
        Assert.Equal(1f, Actions.Value(InputActionNames.MoveX));

        Feed.PointerMove(new Vector2(500, 500));
        _host.Step();
        Assert.False(_right.Held);
        Assert.Equal(0f, Actions.Value(InputActionNames.MoveX));
    }

    [Fact]
    public void A_click_inside_one_frame_presses_and_releases_the_button()
    {
        Feed.Click(new Vector2(1150, 50));
        _host.Step();
        Assert.True(Actions.WasPressed(InputActionNames.Jump));
        Assert.True(Actions.WasReleased(InputActionNames.Jump));
        Assert.False(_jump.Held);
    }

    [Fact]
    public void The_stick_keeps_its_finger_while_another_finger_jumps()
    {
        Feed.TouchDown(1, new Vector2(100, 300));
        _host.Step();
        Assert.True(_stick.IsHeld);
        Assert.Equal(Vector2.Zero, _stick.Value);

        // Far past the rim and over the left button: full travel, and the button stays up.
        Feed.TouchMove(1, new Vector2(-400, 300));
        Feed.TouchDown(2, new Vector2(1150, 50));
        _host.Step();
        Assert.Equal(-1f, Actions.Value(InputActionNames.MoveX), 4);
        Assert.False(_left.Held);
        Assert.True(Actions.WasPressed(InputActionNames.Jump));

        // Ten units off centre reads as zero. The figures fit a 100-unit radius with a 0.15 dead
        // zone: 57.5 units give (0.575 - 0.15) / (1 - 0.15) = 0.5.
        Feed.TouchMove(1, new Vector2(100, 310));
        _host.Step();
        Assert.Equal(Vector2.Zero, _stick.Value);
        Feed.TouchMove(1, new Vector2(100, 300 - 57.5f));
        _host.Step();
        Assert.Equal(-0.5f, Actions.Value(InputActionNames.MoveY), 3);

        Feed.TouchUp(1, new Vector2(100, 300));
        _host.Step();
        Assert.False(_stick.IsHeld);
        Assert.Equal(Vector2.Zero, _stick.Value);
        // Finger 2 was never lifted, so releasing the stick leaves the jump held.
        Assert.True(Actions.IsHeld(InputActionNames.Jump));
    }

    [Fact]
    public void A_finger_that_goes_down_outside_the_stick_is_not_taken_when_it_slides_in()
    {
        Feed.TouchDown(1, new Vector2(500, 300));
        _host.Step();
        // (150, 300) lies inside the stick's rect, so only the place of the initial press rules
        // the finger out. Buttons, by contrast, do pick up a sliding pointer.
        Feed.TouchMove(1, new Vector2(150, 300));
        _host.Step();
        Assert.False(_stick.IsHeld);
    }

    [Fact]
    public void Floating_sticks_centre_on_the_press_and_disabled_controls_read_as_released()
    {
        _stick.Floating = true;
        Feed.TouchDown(1, new Vector2(20, 220));
        _host.Step();
        Feed.TouchMove(1, new Vector2(120, 220));
        _host.Step();
        // The rect's own centre is (100, 300); a floating stick takes the press point instead, and
        // 100 units to its right is full travel.
        Assert.Equal(new Vector2(20, 220), _stick.Center);
        Assert.Equal(1f, _stick.Value.x, 4);

        // Finger 1 stays down and the jump is pressed by hand, so only Enabled being false
        // explains the released readings.
        _stick.Enabled = false;
        _jump.Press();
        _jump.Enabled = false;
        _host.Step();
        Assert.Equal(Vector2.Zero, _stick.Value);
        Assert.False(_jump.Held);
    }

    [Fact]
    public void A_widget_can_drive_a_button_by_hand()
    {
        _jump.Press();
        _jump.Release();
        _host.Step();
        // A press and release between two steps must both show in the next one, or a quick tap
        // would be lost.
        Assert.True(_jump.Pressed && _jump.Released);

        _jump.Press();
        _host.Step();
        // The second step clears Pressed, which lasts one step, while Held stays until Release.
        _host.Step();
        Assert.True(_jump.Held && !_jump.Pressed);
        _jump.Release();
        _host.Step();
        Assert.True(Actions.WasReleased(InputActionNames.Jump));
    }
}
