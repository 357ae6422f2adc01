/*
 * Checks how raw device input becomes named actions: default bindings, press and release edges,
 * axis values and changes to the map. Tests push events into the feed, step the host once to turn
 * them into a frame's state, and then read the actions. Events have no effect on the actions until
 * that step, and edges such as Pressed describe only the latest frame.
 */
namespace Wordvale.Engine.Tests.Input;

public sealed class ActionTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    private InputFeed Feed => _host.Input.Feed;

    private InputActionMap Actions => _host.Input.Actions;

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(InputActionNames.Jump, Key.Space)]
    [InlineData(InputActionNames.Jump, Key.Z)]
    [InlineData(InputActionNames.Attack, Key.X)]
    [InlineData(InputActionNames.Attack, Key.LeftControl)]
    [InlineData(InputActionNames.Pause, Key.Escape)]
    [InlineData(InputActionNames.Pause, Key.P)]
    [InlineData(InputActionNames.Confirm, Key.Enter)]
    [InlineData(InputActionNames.Back, Key.Backspace)]
    public void Default_keys_drive_their_actions(string action, Key key)
    {
        Feed.KeyDown(key);
        _host.Step();
        Assert.True(Actions[action].Pressed);
        Assert.True(Actions.IsHeld(action));
        // Looks at the other actions too: a button action held by this key but missing from its
        // list in Held fails the test. Space, for example, may hold Jump and Confirm and nothing
        // else.
        Assert.All(Actions.Actions.Where(a => a.Kind == InputActionKind.Button && a.Held), a => Assert.Contains(a.Name, Held(key)));
    }

    // The button actions each key of the default map holds.
    private static string[] Held(Key key) => key switch
    {
        Key.Space => [InputActionNames.Jump, InputActionNames.Confirm],
        Key.Escape => [InputActionNames.Pause, InputActionNames.Back],
        Key.Z => [InputActionNames.Jump],
        Key.X or Key.LeftControl => [InputActionNames.Attack],
        Key.P => [InputActionNames.Pause],
        Key.Enter => [InputActionNames.Confirm],
        Key.Backspace => [InputActionNames.Back],
        _ => [],
    };

    /// <summary>
    /// Uses slot 3 with the lower slots left unconnected, so a binding that read only the first
    /// slot would fail.
    /// </summary>
    [Theory]
    [InlineData(InputActionNames.Jump, GamepadButton.A)]
    [InlineData(InputActionNames.Attack, GamepadButton.X)]
    [InlineData(InputActionNames.Pause, GamepadButton.Start)]
    [InlineData(InputActionNames.Back, GamepadButton.B)]
    public void Default_pad_buttons_drive_their_actions_on_any_slot(string action, GamepadButton button)
    {
        Feed.Gamepad(3, GamepadSnapshot.Connected(button));
        _host.Step();
        Assert.True(Actions.WasPressed(action));
    }

    /// <summary>
    /// An action with several sources is held while at least one of them is. Key, pad and second
    /// key overlap here, so only the first press and the last release may show as edges.
    /// </summary>
    [Fact]
    public void Handing_a_hold_from_key_to_pad_is_one_press_and_one_release()
    {
        var jump = Actions[InputActionNames.Jump];
        var log = new List<string>();
        // Feeds one frame's events, steps, and logs the flags in the order held, pressed,
        // released, with a dash for each one that is off.
        void Frame(Action feed)
        {
            feed();
            _host.Step();
            log.Add($"{(jump.Held ? 'H' : '-')}{(jump.Pressed ? 'P' : '-')}{(jump.Released ? 'R' : '-')}");
        }

        Frame(() => Feed.KeyDown(Key.Space));
        Frame(() => Feed.Gamepad(0, GamepadSnapshot.Connected(GamepadButton.A)));
        Frame(() => Feed.KeyUp(Key.Space));
        Frame(() => Feed.KeyDown(Key.Z));
        // An empty connected snapshot lets go of A, but Z still holds the action, so no release is
        // reported until Z goes up.
        Frame(() => Feed.Gamepad(0, GamepadSnapshot.Connected()));
        Frame(() => Feed.KeyUp(Key.Z));
        Frame(() => { });
        Assert.Equal(["HP-", "H--", "H--", "H--", "H--", "--R", "---"], log);
    }

    [Fact]
    public void A_tap_inside_one_frame_and_a_repress_of_a_held_key_both_count_as_presses()
    {
        var jump = Actions[InputActionNames.Jump];
        Feed.Tap(Key.Space);
        _host.Step();
        // Down and up in the same frame give both edges although the action is not held at the
        // end, so a quick tap is not lost.
        Assert.True(jump.Pressed && jump.Released && !jump.Held);

        Feed.KeyDown(Key.Space);
        _host.Step();
        Feed.KeyUp(Key.Space);
        Feed.KeyDown(Key.Space);
        _host.Step();
        // The key was held before and after this frame, so comparing held states alone would see
        // no change. The press has to come from the events between.
        Assert.True(jump.Pressed && jump.Held);
    }

    /// <summary>
    /// Values up to 0.25 give 0, and the rest is stretched to the full range: (0.625 - 0.25) / 0.75
    /// = 0.5. Input beyond 1 is clamped to 1.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 0f)]
    [InlineData(0.25f, 0f)]
    [InlineData(0.625f, 0.5f)]
    [InlineData(-1f, -1f)]
    [InlineData(1.5f, 1f)]
    public void Stick_values_are_rescaled_past_the_dead_zone(float stick, float expected)
    {
        Feed.Gamepad(0, new GamepadSnapshot { IsConnected = true, LeftStick = new Vector2(stick, 0f) });
        _host.Step();
        Assert.Equal(expected, Actions.Value(InputActionNames.MoveX), 4);
    }

    /// <summary>
    /// The source with the largest magnitude wins, sign included: the Left key's -1 beats the
    /// stick's 1/3, which is (0.5 - 0.25) / 0.75.
    /// </summary>
    [Fact]
    public void An_axis_takes_its_largest_source_and_opposite_keys_cancel()
    {
        Feed.Gamepad(0, new GamepadSnapshot { IsConnected = true, LeftStick = new Vector2(0.5f, -0.4f) });
        Feed.KeyDown(Key.Left);
        _host.Step();
        Assert.Equal(-1f, Actions.Value(InputActionNames.MoveX));
        Assert.True(Actions[InputActionNames.MoveX].Pressed);

        Feed.KeyDown(Key.Right);
        _host.Step();
        // With Left and Right both down the keys cancel to 0, which leaves the stick's 1/3 as the
        // largest source. That is too little to keep the axis pressed, so it also reports a
        // release.
        Assert.Equal(1f / 3f, Actions.Value(InputActionNames.MoveX), 4);
        Assert.True(Actions[InputActionNames.MoveX].Released);
        Assert.Equal(-0.2f, Actions.Value(InputActionNames.MoveY), 4);

        Feed.KeyDown(Key.W);
        Feed.Gamepad(0, GamepadSnapshot.Connected(GamepadButton.DPadDown));
        _host.Step();
        // W and the pad's down button arrive in the same frame. The result must be the full 1 and
        // not the 0 that adding opposed sources would give.
        Assert.Equal(1f, Actions.Value(InputActionNames.MoveY));
    }

    [Fact]
    public void Maps_reject_unknown_names_duplicates_and_sources_of_the_wrong_kind()
    {
        var missing = Assert.Throws<KeyNotFoundException>(() => Actions["Fly"]);
        Assert.Contains("'Fly'", missing.Message);
        Assert.Throws<ArgumentException>(() => Actions.Add(InputActionNames.Jump, InputActionKind.Button));
        // A button action takes only button sources and an axis only axis sources, so a wrong
        // pairing fails when it is bound and not later when it is read.
        Assert.Throws<ArgumentException>(() => Actions[InputActionNames.Jump].Bind(AxisBinding.Keys(Key.A, Key.B)));
        Assert.Throws<ArgumentException>(() => Actions[InputActionNames.MoveX].Bind(ButtonBinding.Key(Key.A)));
    }

    [Fact]
    public void Rebinding_and_custom_actions_take_effect_in_the_next_frame()
    {
        var jump = Actions[InputActionNames.Jump];
        jump.ClearBindings();
        jump.Bind(ButtonBinding.Pointer(PointerButton.Secondary));
        // Bind returns the action itself, which lets a new action be added, bound and kept in one
        // expression.
        var dash = Actions.Add("Dash", InputActionKind.Button).Bind(ButtonBinding.Key(Key.LeftShift));

        Feed.KeyDown(Key.Space);
        Feed.KeyDown(Key.LeftShift);
        Feed.PointerDown(PointerButton.Secondary);
        _host.Step();
        Assert.True(jump.Pressed);
        Assert.True(dash.Pressed);

        Feed.PointerUp(PointerButton.Secondary);
        _host.Step();
        // Space is still down here. Jump being released proves that the cleared default binding no
        // longer holds it.
        Assert.True(jump.Released);
    }

    /// <summary>
    /// Escape drives both Pause and Back. Consuming one action hides only its own press, so Back
    /// still reports the same key.
    /// </summary>
    [Fact]
    public void Consume_hides_a_handled_press_for_the_rest_of_the_frame()
    {
        Feed.Tap(Key.Escape);
        _host.Step();
        var pause = Actions[InputActionNames.Pause];
        pause.Consume();
        Assert.False(Actions.WasPressed(InputActionNames.Pause));
        Assert.True(Actions.WasPressed(InputActionNames.Back));
    }
}
