/*
 * Runs the level in a headless host at 60 steps a second and checks what a player would see and
 * hear: the start, a run across the level, fighting, touch controls, pausing, patrols and the
 * camera. xunit creates a new instance for each test, so the constructor loads a fresh level and
 * Dispose ends the log capture and the host. The tests feed keys and touches or press actions,
 * advance the host, then read components, recorded sounds and captured log lines. Many expected
 * numbers come from the content, so editing the level or a template can break a test with no code
 * changed.
 */
namespace Wordvale.Kit.Tests;

/// <summary>The sandbox as shipped: the scene file and templates under the repository's content folder.</summary>
[Collection(EngineLogCollection.Name)]
public sealed class SandboxFileTests : IDisposable
{
    private readonly HeadlessHost _host = SandboxContent.Host();
    /// <summary>
    /// Field initialisers run before the constructor body, so the capture is already on while the
    /// scene loads and warnings raised by loading count too.
    /// </summary>
    private readonly LogCapture _log = new();

    public SandboxFileTests()
    {
        SandboxContent.Load(_host);
        _host.Step(2);
    }

    /// <summary>
    /// Searched for on each read, and Player goes through it, so tests do not hold on to a
    /// character across a death and a return.
    /// </summary>
    private LevelManager Manager => _host.Engine.FindObjectOfType<LevelManager>()!;

    private Character Player => Manager.FirstPlayer!;

    private KitInputManager Input => KitInputManager.Of(_host.Engine);

    public void Dispose()
    {
        _log.Dispose();
        _host.Dispose();
    }

    [Fact]
    public void It_starts_the_templated_player_with_three_patrolling_slimes_music_and_the_health_shown()
    {
        Assert.Equal(new Vector2(6f, 2f), (Vector2)Player.Transform.Position);
        Assert.True(Player.Motor!.IsGrounded);
        Assert.Equal("idle", Player.GetComponent<CharacterAnimation>()!.ShownClip);
        var slimes = _host.Engine.FindObjectsOfType<Character>().Where(c => c.Type == CharacterType.AI).ToList();
        Assert.Equal(3, slimes.Count);
        Assert.All(slimes, s => Assert.Equal(2, s.Health!.CurrentHealth));
        Assert.Equal(-1f, slimes.Single(s => s.Name == "Slime1").GetComponent<PatrolBrain>()!.Direction);

        // ToArray matters: a lazy Select would read the positions only after the steps below and
        // find no distance walked.
        var spawns = slimes.Select(s => s.Transform.Position.x).ToArray();
        _host.Step(60);
        Assert.All(slimes.Zip(spawns), p => Assert.True(MathF.Abs(p.First.Transform.Position.x - p.Second) > 1f, $"{p.First.Name} patrols"));
        // Music is told from effects by not being a one-shot; Single also fails if a second such
        // sound has started.
        var music = _host.AudioRecorder.Started.Single(r => !r.OneShot);
        Assert.True(music.Voice.Loop);
        Assert.InRange(music.Volume, 0.1f, 0.5f);
        Assert.Equal("3/3", _host.Engine.FindObjectOfType<HealthDisplay>()!.Text);
        Assert.Empty(_log.Errors);
        Assert.Empty(_log.Warnings);
    }

    [Fact]
    public void The_player_runs_at_six_tiles_a_second_jumps_the_pit_raises_the_flag_and_comes_back_to_it()
    {
        var feed = _host.Input.Feed;
        var recorder = _host.AudioRecorder;
        var slime1 = _host.Engine.FindObjectsOfType<Character>().Single(c => c.Name == "Slime1");
        // The first slime is out of the way for this run.
        slime1.Health!.Kill();
        feed.KeyDown(Key.Right);
        Run(() => Player.Transform.Position.x > 8f);
        Assert.Equal(6f, Player.Motor!.Velocity.x, 2);
        Assert.Equal("walk", Player.GetComponent<CharacterAnimation>()!.ShownClip);
        // The jump has to start close to the pit's edge; at 6 units/s the player covers 0.1 units
        // a step, so it begins at most about that far beyond 18.6.
        Run(() => Player.Transform.Position.x > 18.6f);
        Input.PressJump();
        _host.Step(2);
        Assert.Contains(recorder.Started, r => r.OneShot && r.Clip.Name == "Sfx_Jump");
        Assert.Equal("jump", Player.GetComponent<CharacterAnimation>()!.ShownClip);
        Run(() => Player.Transform.Position.x > 25.5f);
        feed.KeyUp(Key.Right);
        _host.Step(30);

        var checkpoint = Manager.Checkpoints.Single();
        Assert.Same(checkpoint, Manager.CurrentCheckpoint);
        Assert.Equal("flag_up", checkpoint.GetComponent<SpriteRenderer>()!.Sprite!.Name);
        Assert.Contains(recorder.Started, r => r.OneShot && r.Clip.Name == "Sfx_Pickup");

        // Running back without a jump is what kills the player, after the checkpoint has been
        // taken.
        feed.KeyDown(Key.Left);
        _host.Step(3);
        var art = Player.GetComponentInChildren<SpriteRenderer>()!;
        Assert.True(art.FlipX, "the picture faces the way the player runs");
        Run(() => Player.IsDead, 400);
        // One more step lets the animation show the death that the last step brought.
        _host.Step();
        Assert.Equal("dead", Player.GetComponent<CharacterAnimation>()!.ShownClip);
        // Must come before the return: with Left still held, the player would run away from the
        // checkpoint and not be found at x = 25.
        feed.KeyUp(Key.Left);
        Run(() => !Player.IsDead, 400);
        Assert.Equal(25f, Player.Transform.Position.x, 3);
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void Swings_hurt_and_end_a_slime_with_the_hit_sound_and_a_slime_hurts_the_player()
    {
        var slime = _host.Engine.FindObjectsOfType<Character>().Single(c => c.Name == "Slime1");
        var recorder = _host.AudioRecorder;
        // Slime1 walks left from x = 14 towards the player at x = 3; swing when it is in reach.
        Run(() => slime.Transform.Position.x - Player.Transform.Position.x < 1.2f, 600);
        Input.PressShoot();
        _host.Step(2);
        Assert.Equal("attack", Player.GetComponent<CharacterAnimation>()!.ShownClip);
        Assert.Equal(1, slime.Health!.CurrentHealth);
        Assert.Contains(recorder.Started, r => r.OneShot && r.Clip.Name == "Sfx_Hit");
        Assert.Equal("hurt", slime.GetComponent<CharacterAnimation>()!.ShownClip);
        // The hit box is live for 0.1 s; the swing's three pictures show for longer.
        _host.Step(8);
        // Ten steps after the press, 0.167 s, the hit is over but the picture is not; after ten
        // more, 0.333 s, the picture has ended too.
        Assert.False(Player.FindAbility<CharacterMeleeAttack>()!.IsAttacking);
        Assert.Equal("attack", Player.GetComponent<CharacterAnimation>()!.ShownClip);
        _host.Step(10);
        Assert.NotEqual("attack", Player.GetComponent<CharacterAnimation>()!.ShownClip);

        // Left alone, the slime comes back and touches the player.
        Run(() => Player.Health!.CurrentHealth < 3, 600);
        Assert.Contains(recorder.Started, r => r.OneShot && r.Clip.Name == "Sfx_Hurt");
        _host.Step();
        Assert.Equal("hurt", Player.GetComponent<CharacterAnimation>()!.ShownClip);
        Assert.Equal("2/3", _host.Engine.FindObjectOfType<HealthDisplay>()!.Text);
    }

    [Fact]
    public void Its_touch_controls_show_from_the_first_finger_clear_of_the_spawn_follow_their_images_and_walk_jump_and_pause_the_player()
    {
        var feed = _host.Input.Feed;
        var controls = _host.Engine.FindObjectOfType<TouchControls>()!;
        Assert.False(controls.IsShown);
        // The buttons cannot be found while the controls are hidden, so they are looked up only
        // after the first touch.
        Assert.Empty(_host.Engine.FindObjectsOfType<TouchButton>());
        feed.Click(new Vector2(640f, 360f));
        _host.Step(2);
        Assert.False(controls.IsShown, "a mouse click is no touch");
        feed.TouchDown(9, new Vector2(640f, 360f));
        _host.Step();
        feed.TouchUp(9, new Vector2(640f, 360f));
        _host.Step();
        Assert.True(controls.IsShown);
        Assert.Null(controls.ControlOverSpawn());
        Assert.DoesNotContain(_log.Warnings, w => w.Contains("covers the player"));

        TouchButton Button(string action) => _host.Engine.FindObjectsOfType<TouchButton>().Single(b => b.Action == action);
        var stick = _host.Engine.FindObjectOfType<TouchJoystick>()!;
        var jump = Button(InputActionNames.Jump);
        // Laid out for the 1280×720 screen: the stick bottom left, jump bottom right, pause top right.
        Assert.InRange(stick.Stick.Area.Center.x, 0f, 400f);
        Assert.InRange(jump.Button.Area.Center.x, 900f, 1280f);
        // Screen y grows upwards, so the top of the 720 high screen has the large values.
        Assert.InRange(Button(InputActionNames.Pause).Button.Area.Center.y, 500f, 720f);

        var centre = stick.Stick.Area.Center;
        feed.TouchDown(1, centre);
        _host.Step();
        // Moving by the full radius tilts the stick all the way, which gives the running speed of
        // 6.
        feed.TouchMove(1, centre + new Vector2(stick.Stick.Radius, 0f));
        _host.Step(20);
        Assert.Equal(6f, Player.Motor!.Velocity.x, 2);
        var knob = stick.Knob!;
        Assert.True(knob.AnchoredPosition.x > 10f, "the knob follows the thumb");

        feed.TouchDown(2, jump.Button.Area.Center);
        _host.Step(10);
        // The ground is at 2, so this asks for more than one unit of rise, with the first finger
        // still on the stick.
        Assert.True(Player.Transform.Position.y > 3f);
        feed.TouchUp(2, jump.Button.Area.Center);
        feed.TouchUp(1, centre);
        _host.Step();
        Assert.Equal(Vector2.Zero, knob.AnchoredPosition);

        var pause = Button(InputActionNames.Pause).Button.Area.Center;
        feed.TouchDown(3, pause);
        _host.Step(2);
        feed.TouchUp(3, pause);
        _host.Step();
        Assert.True(PauseFacility.Of(_host.Engine).IsPaused);

        // The game is still paused here, so the controls have to give way to a key even then.
        feed.KeyDown(Key.Right);
        _host.Step();
        Assert.False(controls.IsShown, "back at the keys, the controls go");
    }

    [Fact]
    public void A_pause_by_the_player_shows_the_paused_notice_and_one_made_in_code_does_not()
    {
        var notice = _host.Engine.FindObjectOfType<PauseNotice>()!;
        var pause = PauseFacility.Of(_host.Engine);
        // Scans the texts anew on each call and keeps only those of the notice, so other texts on
        // screen do not disturb the comparison.
        string[] Shown() => [.. _host.Engine.FindObjectsOfType<Wordvale.Engine.UI.Text>().Select(t => t.Value).Where(v => v.Contains("Paused") || v.Contains("play on"))];
        Assert.Empty(Shown());

        foreach (var key in (Key[])[Key.Escape, Key.P])
        {
            // Each press is released again with a step in between, so that the next KeyDown counts
            // as a new press. A round pauses and resumes, leaving the game running for the next
            // key.
            _host.Input.Feed.KeyDown(key);
            _host.Step();
            _host.Input.Feed.KeyUp(key);
            _host.Step(3);
            Assert.True(pause.IsPaused);
            Assert.True(notice.IsShown);
            Assert.Equal(["Paused", "Press Esc or P to play on"], Shown());

            _host.Input.Feed.KeyDown(key);
            _host.Step();
            _host.Input.Feed.KeyUp(key);
            _host.Step();
            Assert.False(pause.IsPaused);
            Assert.Empty(Shown());
        }

        pause.PauseWithoutMenu();
        _host.Step(3);
        Assert.False(notice.IsShown, "the game's own pause has screens of its own");
    }

    [Fact]
    public void Its_patrols_keep_to_their_ground_and_the_camera_stays_in_the_level()
    {
        var slimes = _host.Engine.FindObjectsOfType<Character>().Where(c => c.Type == CharacterType.AI).ToList();
        // Taken as an array before any step, so that later heights are compared with those at the
        // start.
        var heights = slimes.Select(e => e.Transform.Position.y).ToArray();
        var camera = _host.Engine.FindObjectOfType<FollowCamera>()!;
        var bounds = Manager.LevelBounds!.Value;
        _host.Input.Feed.KeyDown(Key.Right);

        // 900 steps are 15 s with Right held, which takes the camera along with the player.
        for (var i = 0; i < 900; i++)
        {
            _host.Step();
            for (var e = 0; e < slimes.Count; e++)
            {
                // A slime that has died is left out; only living ones must keep their height.
                if (slimes[e].IsAlive && !slimes[e].IsDead)
                {
                    Assert.Equal(heights[e], slimes[e].Transform.Position.y, 2);
                }
            }
            var view = camera.HalfView;
            var at = camera.Transform.Position;
            // The camera's position is the centre of its view, so it must stay half a view inside
            // each edge: with an edge at 0 and a half width of 10, x may not go below 10. The 0.01
            // allows for rounding.
            Assert.InRange(at.x, bounds.XMin + view.x - 0.01f, bounds.XMax - view.x + 0.01f);
            Assert.InRange(at.y, bounds.YMin + view.y - 0.01f, bounds.YMax - view.y + 0.01f);
        }
        Assert.Empty(_log.Errors);
    }

    /// <summary>
    /// Turns a wait that runs out into a failed test, so the lines after it can rely on the
    /// condition. The default 300 frames are 5 s.
    /// </summary>
    private void Run(Func<bool> condition, int maxFrames = 300) =>
        Assert.True(_host.RunUntil(condition, maxFrames), "the condition did not hold in time");
}
