/*
 * Tests what surrounds the characters in a level: the start and spawn, pausing, the event channel,
 * checkpoint flags, the health display, input timing and the cameras. Scenes are built in code and
 * advanced by the host, whose frame length can be set where the relation of frames to fixed steps
 * matters. Several tests add components in an awkward order, or leave one out, to show that
 * lookups and errors are handled. The small behaviours at the end count steps, presses and
 * pickups, so that the tests can read what happened in between.
 */
using System.Collections;

namespace Wordvale.Kit.Tests;

/// <summary>
/// xUnit does not run classes of one collection in parallel, which keeps the log captures here
/// apart from those of other classes in the collection.
/// </summary>
[Collection(EngineLogCollection.Name)]
public sealed class LevelTests : KitFixture
{
    [Fact]
    public void The_level_start_comes_after_the_spawn_and_its_listeners_reach_the_player_through_the_manager()
    {
        Floor();
        var level = new SceneObject("level");
        var manager = level.AddComponent<LevelManager>();
        var start = SceneObject.Create("start", level.Transform);
        start.Transform.Position = new Vector2(3f, 1f);
        manager.StartPoint = start.Transform;
        var cameraObject = new SceneObject("camera");
        cameraObject.AddComponent<Camera>();
        var follow = cameraObject.AddComponent<FollowCamera>();
        // The factory puts the player at the origin, so finding it at x = 3 proves that the
        // manager has moved it to the start point.
        manager.PlayerFactory = _ => Player(Vector2.Zero).SceneObject;
        var seen = new List<string>();
        // The text is built inside the event, so it records what a listener can reach at that very
        // moment. Checking the manager after the step would not prove the order.
        var listener = new Listener(e =>
        {
            var player = manager.FirstPlayer;
            seen.Add($"{e.Type} {player?.Name} at {player?.Transform.Position.x} camera {player?.SceneCamera == follow}");
        });
        KitEventChannel.Of(Host.Engine).StartListening(listener);
        // Nothing is spawned when the manager is added; that waits for the first step.
        Assert.Empty(manager.Players);

        Host.Step();

        Assert.Equal(["LevelStart player at 3 camera True"], seen);
        Assert.Same(manager.FirstPlayer!.Transform, follow.Target);
        Assert.True(manager.HasStarted);
    }

    [Fact]
    public void A_level_without_a_start_point_spawns_the_player_at_the_origin_with_a_warning()
    {
        Floor();
        var manager = new SceneObject("level").AddComponent<LevelManager>();
        // With no factory or template given, the manager takes over this player already in the
        // scene and moves it from (7, 3) to the origin.
        var player = Player(new Vector2(7f, 3f));
        using var log = new LogCapture();

        Host.Step();

        Assert.Same(player, manager.FirstPlayer);
        Assert.Equal(Vector3.Zero, player.Transform.Position);
        Assert.Contains(log.Warnings, w => w.Contains("no start point"));
    }

    [Fact]
    public void A_player_template_without_a_character_is_reported_and_the_level_still_starts()
    {
        var folder = Directory.CreateTempSubdirectory("wv-kit-templates-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(folder, "Prop.template"), """{ "name": "Prop" }""");
            using var host = new HeadlessHost(folder);
            // New scene objects go to the current engine, so this has to come before the level is
            // made; otherwise it would land in the fixture's scene.
            host.Engine.MakeCurrent();
            var manager = new SceneObject("level").AddComponent<LevelManager>();
            manager.PlayerTemplate = host.Engine.Resources.Load<Template>("Prop");
            using var log = new LogCapture();

            host.Step();

            Assert.Contains(log.Errors, e => e.Contains("player template 'Prop.template'") && e.Contains("no Character"));
            Assert.True(manager.HasStarted);
            Assert.Null(manager.FirstPlayer);
        }
        finally
        {
            // The host and the log are declared inside the try block, so both are disposed before
            // the folder is deleted.
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_character_without_a_motor_logs_an_error_and_the_frame_goes_on()
    {
        var broken = new SceneObject("broken");
        broken.AddComponent<Character>();
        broken.AddComponent<CharacterJump>();
        var ticks = new SceneObject("other").AddComponent<Ticker>();
        using var log = new LogCapture();

        // Gives the jump component a reason to act, which is where a missing motor would be felt.
        Input.PressJump();
        Host.Step(3);

        Assert.Single(log.Errors, e => e.Contains("'broken'") && e.Contains("no CharacterMotor2D"));
        // A behaviour on another object got all three fixed steps, so the broken character did not
        // cut the frame short.
        Assert.Equal(3, ticks.Steps);
    }

    [Fact]
    public void A_character_placed_with_its_object_reports_a_missing_motor_at_creation_once()
    {
        // In a detached tree the components are added without their creation steps, so the whole
        // set is present before any of them looks for a motor.
        var tree = Host.Engine.CreateDetached("broken");
        tree.AddComponent<Character>();
        tree.AddComponent<CharacterJump>();
        using var log = new LogCapture();

        // Placing runs the creation steps, as instantiating a template does.
        Host.Engine.Place(tree, parent: null);
        Assert.Single(log.Errors, e => e.Contains("'broken'") && e.Contains("no CharacterMotor2D"));

        Input.PressJump();
        Host.Step(3);
        // Unfiltered, unlike the check above: neither the press nor the steps may add an error of
        // any kind.
        Assert.Single(log.Errors);
    }

    [Fact]
    public void Pausing_freezes_characters_platforms_and_game_time_routines_and_un_pausing_resumes_them()
    {
        Floor();
        // Placed high up so that it is still falling when the pause comes; a frozen fall is easy
        // to tell from a player at rest.
        var player = Player(new Vector2(0f, 10f));
        var platform = new SceneObject("platform").AddComponent<MovingPlatform>();
        var ticks = new SceneObject("clock").AddComponent<Ticker>();
        Host.Step(10);
        var pause = PauseFacility.Of(Host.Engine);
        var fallingAt = player.Transform.Position;
        var platformAt = platform.Transform.Position;
        var routineTicks = ticks.RoutineTicks;

        pause.PauseWithoutMenu();
        // Pressed during the pause; if it were kept, the player could move upwards after the
        // un-pause instead of falling on.
        Input.PressJump();
        Host.Step(100);

        Assert.True(player.IsFrozen);
        Assert.True(player.GetComponent<CharacterPause>()!.IsPaused);
        Assert.Equal(fallingAt, player.Transform.Position);
        Assert.Equal(platformAt, platform.Transform.Position);
        Assert.Equal(routineTicks, ticks.RoutineTicks);
        Assert.Equal(0f, Host.Engine.Time.TimeScale);

        pause.UnPause();
        Host.Step(5);
        Assert.Equal(1f, Host.Engine.Time.TimeScale);
        Assert.False(player.IsFrozen);
        Assert.True(player.Transform.Position.y < fallingAt.y, "it falls on where it was");
        Assert.True(player.Motor!.Velocity.y < 0f, "the press made while paused was dropped");
        Assert.NotEqual(platformAt, platform.Transform.Position);
        // The routine ticks once per 0.1 s of game time, so five steps may be too few to show one;
        // thirty more are plenty.
        Host.Step(30);
        Assert.True(ticks.RoutineTicks > routineTicks);
    }

    [Fact]
    public void Characters_read_the_pause_so_one_made_during_it_waits_and_one_paused_by_itself_stays_paused_after_it()
    {
        Floor();
        var held = Player(new Vector2(0f, 0f), "held");
        Host.Step(5);
        var pause = PauseFacility.Of(Host.Engine);
        pause.PauseWithoutMenu();
        // Two pauses now overlap on this player, the kit's and its own, and lifting the first must
        // leave the second in place.
        held.GetComponent<CharacterPause>()!.PauseCharacter();
        // Created while the pause is on, so it has received no pause event and can only learn of
        // it by reading the state.
        var late = Enemy(new Vector2(4f, 0f), "late");
        Host.Step(5);
        Assert.True(late.IsFrozen);

        pause.UnPause();
        Host.Step(20);
        Assert.False(late.IsFrozen);
        Assert.NotEqual(4f, late.Transform.Position.x);
        Assert.True(held.GetComponent<CharacterPause>()!.IsPaused, "the kit's un-pause does not undo a character's own pause");
        Hold(Key.Right);
        Host.Step(10);
        // Compared exactly: ten steps with the key held must not move the player at all.
        Assert.Equal(0f, held.Transform.Position.x);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void On_screen_controls_over_the_player_at_its_spawn_are_reported(bool overSpawn)
    {
        Floor();
        var cameraObject = new SceneObject("camera");
        cameraObject.Transform.Position = new Vector3(0f, 0f, -10f);
        cameraObject.AddComponent<Camera>();
        cameraObject.AddComponent<FollowCamera>();
        var manager = new SceneObject("level").AddComponent<LevelManager>();
        // Made by the factory, so the player appears only when the level starts, and its place on
        // the screen can be checked only from then on.
        manager.PlayerFactory = _ => Player(Vector2.Zero).SceneObject;
        var canvas = SceneObject.CreateUI("hud");
        canvas.AddComponent<Wordvale.Engine.UI.Canvas>();
        var controls = SceneObject.CreateUI("touch", canvas.Transform).AddComponent<TouchControls>();
        controls.ShowAtStart = true;
        // Stretches the controls over the whole canvas, so the stick's anchors below are measured
        // against the full screen.
        controls.SceneObject.RectTransform!.SetLayout(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var stick = SceneObject.CreateUI("stick", controls.Transform);
        // The camera centres the player: a box across the middle of the screen covers it, one in a corner does not.
        var middle = new Vector2(0.5f, 0.5f);
        // In the corner case the box is 200 by 200 with its middle 100 in from the corner, so it
        // covers 0 to 200 on both axes, away from the centre.
        stick.RectTransform!.SetLayout(overSpawn ? middle : Vector2.Zero, overSpawn ? middle : Vector2.Zero, middle, overSpawn ? new Vector2(600f, 400f) : new Vector2(200f, 200f), overSpawn ? Vector2.Zero : new Vector2(100f, 100f));
        using var log = new LogCapture();

        Host.Step(2);

        Assert.Equal(overSpawn, controls.ControlOverSpawn() is not null);
        // Two steps have run, yet the warning may appear only once.
        Assert.Equal(overSpawn ? 1 : 0, log.Warnings.Count(w => w.Contains("'hud/touch/stick' covers the player at its spawn")));
    }

    [Fact]
    public void The_pause_button_toggles_the_pause_when_the_level_allows_it_and_its_press_does_not_leak()
    {
        Floor();
        var manager = new SceneObject("level").AddComponent<LevelManager>();
        manager.PauseWithButton = true;
        Player(Vector2.Zero);
        var events = new List<KitEventType>();
        KitEventChannel.Of(Host.Engine).StartListening(new Listener(e => events.Add(e.Type)));
        Host.Step(2);
        var pause = PauseFacility.Of(Host.Engine);

        Host.Input.Feed.Tap(Key.Escape);
        Host.Step();
        Assert.True(pause.IsPaused);
        // A second pause key, pressed while time stands still: input has to be read during the
        // pause, or the level could never be resumed.
        Host.Input.Feed.Tap(Key.P);
        Host.Step();
        Assert.False(pause.IsPaused);

        // The full sequence shows one toggle per press; a press seen twice would add a further
        // pair of events.
        Assert.Equal([KitEventType.LevelStart, KitEventType.Pause, KitEventType.UnPause], events);
    }

    [Fact]
    public void A_flag_added_in_code_before_its_checkpoint_and_picture_still_goes_up()
    {
        var sheet = Texture.Solid(1, 1, new Color32(255, 255, 255, 255));
        var up = Sprite.FromTexture(sheet, pixelsPerUnit: 1f);
        var post = Block("post", -0.5f, 0f, 0.5f, 2f, layer: 0);
        // Neither the checkpoint nor the picture exists yet, so the flag must look for both after
        // its creation.
        var flag = post.AddComponent<CheckpointFlag>();
        flag.UpSprite = up;
        var picture = SceneObject.Create("art", post.Transform).AddComponent<SpriteRenderer>();
        post.GetComponent<BoxCollider2D>()!.IsTrigger = true;
        post.AddComponent<Checkpoint>();
        Floor();
        // The post spans -0.5 to 0.5, so the player at the origin touches it without having to
        // walk.
        Player(Vector2.Zero);

        Host.Step(3);

        Assert.True(post.GetComponent<Checkpoint>()!.IsReached);
        Assert.Same(up, picture.Sprite);
    }

    [Fact]
    public void A_pause_press_is_forgotten_once_devices_are_no_longer_read()
    {
        var pause = PauseFacility.Of(Host.Engine);
        Host.Input.Feed.Tap(Key.Escape);
        Host.Step();
        Assert.True(Input.PausePressed);

        Input.ReadDevices = false;
        Host.Step();
        // Switched on only now, after the press: had the press been kept when the devices were cut
        // off, this step would pause the game.
        pause.TogglesOnPauseButton = true;
        Host.Step();

        Assert.False(Input.PausePressed);
        Assert.False(pause.IsPaused);
    }

    [Fact]
    public void A_listener_that_stops_listening_hears_no_more()
    {
        var channel = KitEventChannel.Of(Host.Engine);
        var heard = 0;
        var listener = new Listener(_ => heard++);
        channel.StartListening(listener);
        // Registering the same listener twice counts once: one event is heard once, and a single
        // StopListening empties the channel.
        channel.StartListening(listener);

        channel.Trigger(new KitEvent(KitEventType.Pause));
        channel.StopListening(listener);
        channel.Trigger(new KitEvent(KitEventType.UnPause));

        Assert.Equal(1, heard);
        Assert.Equal(0, channel.ListenerCount);
    }

    [Fact]
    public void A_dropped_item_thrown_up_by_a_force_is_collected_by_the_player_only_once_its_trigger_is_on()
    {
        Floor();
        // Keeps the solid child from pushing against the player. The trigger sits on the root,
        // which is not on the item layer, and can still meet it.
        World.Layers.SetCollides(KitLayers.Item, KitLayers.Player, false);
        var player = Player(new Vector2(0.3f, 0f));
        var item = new SceneObject("item");
        item.Transform.Position = new Vector2(0f, 0.5f);
        var body = item.AddComponent<Rigidbody2D>();
        body.FreezeRotation = true;
        body.Mass = 4f;
        // The solid part lands on the ground; only the trigger on the root meets the player.
        var solid = SceneObject.Create("solid", item.Transform);
        solid.Layer = KitLayers.Item;
        solid.AddComponent<CircleCollider2D>().Radius = 0.25f;
        var trigger = item.AddComponent<BoxCollider2D>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector2(0.6f, 0.6f);
        // Added last because Pickup fetches the box in OnCreate and the body in OnStart, and
        // assumes that both are there.
        var pickup = item.AddComponent<Pickup>();

        // Stays just short of the half second after which the trigger comes on; the three steps
        // further down carry it past that.
        Host.Step(24);
        // A force acts for one step, so the speed gained is force times step over mass: with a
        // step of 0.02 s, 400 × 0.02 / 4 = 2. The tolerance allows for what gravity takes away.
        Assert.Equal(400f * Step / body.Mass, pickup.PeakSpeed, 0.25f);
        Assert.Empty(pickup.CollectedBy);
        // The item overlaps the player all along, so the pickup must come from enabling the
        // trigger in place and not from a new approach.
        Assert.True(item.Transform.Position.y < 1.4f, "the item stays inside the player's box");

        Host.Step(3);
        Assert.Equal(["player"], pickup.CollectedBy);
        Assert.False(item.IsAlive);
    }

    [Fact]
    public void The_health_display_writes_current_over_maximum_when_it_changes()
    {
        Floor();
        var manager = new SceneObject("level").AddComponent<LevelManager>();
        var player = Player(Vector2.Zero);
        var hp = SceneObject.CreateUI("hp");
        var text = hp.AddComponent<Wordvale.Engine.UI.Text>();
        var display = hp.AddComponent<HealthDisplay>();
        var shown = new List<string>();
        display.TextChanged += shown.Add;
        Host.Step(2);

        player.Health!.Damage(1);
        Host.Step(2);
        player.Health.MaximumHealth = 10;
        Host.Step();

        Assert.Same(player, manager.FirstPlayer);
        // Three entries over five steps: the event is raised when the text changes, not on every
        // step. Raising the maximum leaves the current health at 2.
        Assert.Equal(["3/3", "2/3", "2/10"], shown);
        Assert.Equal("2/10", display.Text);
        Assert.Equal("2/10", text.Value);
    }

    [Fact]
    public void A_health_display_waiting_for_a_level_shows_each_level_that_starts_later()
    {
        Floor();
        var hp = SceneObject.CreateUI("hp");
        var display = hp.AddComponent<HealthDisplay>();
        // Runs the display with no level in the scene, so it must keep waiting and not give up
        // after its start.
        Host.Step(3);
        Assert.Equal(string.Empty, display.Text);

        var first = Player(Vector2.Zero);
        var level = new SceneObject("level").AddComponent<LevelManager>();
        Host.Step(2);
        Assert.Equal("3/3", display.Text);

        SceneObject.Destroy(level.SceneObject);
        SceneObject.Destroy(first.SceneObject);
        // Destruction is carried out later than the call, so a step is needed before the second
        // level is built; otherwise the old player could still be found.
        Host.Step();
        var second = Player(Vector2.Zero);
        // Set before this player's first step, after which the display reads 5/5 without a Revive;
        // on the running player of the test above, raising the maximum did not fill the health.
        second.Health!.MaximumHealth = 5;
        new SceneObject("level 2").AddComponent<LevelManager>();
        Host.Step(2);

        Assert.Equal("5/5", display.Text);
    }

    [Fact]
    public void A_health_display_added_in_code_before_its_text_writes_into_it()
    {
        var health = new SceneObject("crate").AddComponent<Health>();
        var hp = SceneObject.CreateUI("hp");
        // With a target set directly, the display needs no level manager.
        hp.AddComponent<HealthDisplay>().Target = health;
        var text = hp.AddComponent<Wordvale.Engine.UI.Text>();

        Host.Step();

        Assert.Equal("3/3", text.Value);
    }

    [Fact]
    public void A_press_reaches_exactly_one_fixed_step_whether_a_frame_has_none_or_several()
    {
        var counter = new SceneObject("counter").AddComponent<PressCounter>();
        Host.Input.Feed.Tap(Key.Space);
        // A frame of 0.005 s is shorter than a fixed step, so none runs and the press has to be
        // kept. Three more such frames make 0.02 s, enough for exactly one step.
        Host.Step(1, 0.005f);
        Assert.Equal(0, counter.Seen);
        Host.Step(3, 0.005f);
        Assert.Equal(1, counter.Seen);

        Host.Input.Feed.Tap(Key.X);
        // One long frame holds several fixed steps, and only one of them may see the press.
        Host.Step(1, 0.1f);
        Assert.Equal(1, counter.Shots);
        Assert.Equal(1, counter.Seen);
    }

    [Fact]
    public void The_follow_camera_keeps_still_inside_its_dead_zone_follows_outside_it_and_stays_in_the_level()
    {
        var cameraObject = new SceneObject("camera");
        cameraObject.AddComponent<Camera>().OrthographicSize = 5f;
        var follow = cameraObject.AddComponent<FollowCamera>();
        follow.LookAhead = 0f;
        follow.VerticalOffset = 0f;
        follow.Smoothing = 0f;
        // Smoothing and pixel snapping are off so that positions can be compared with exact
        // numbers.
        follow.SnapToPixels = false;
        follow.DeadZone = new Vector2(2f, 2f);
        var target = new SceneObject("target");
        target.Transform.Position = new Vector2(20f, 5f);
        follow.Target = target.Transform;
        Host.Step();
        // The first step centres the camera on the target; had only the dead zone been applied, it
        // would have stopped at 19.
        Assert.Equal(20f, cameraObject.Transform.Position.x, 4);

        target.Transform.Position = new Vector2(20.8f, 5f);
        Host.Step();
        // The dead zone is 2 wide, so the target may stray 1 to either side; 0.8 is inside it.
        Assert.Equal(20f, cameraObject.Transform.Position.x, 4);

        target.Transform.Position = new Vector2(24f, 5f);
        Host.Step();
        // The camera moves just enough to put the target on the edge of the zone: 24 - 1 = 23.
        Assert.Equal(23f, cameraObject.Transform.Position.x, 4);

        follow.LevelBounds = new Rect(0f, 0f, 25f, 12f);
        Host.Step();
        var half = follow.HalfView;
        Assert.Equal(25f - half.x, cameraObject.Transform.Position.x, 4);
        // The level is 12 high and half the view is 5, so the centre may lie between 5 and 7, and
        // 5 is still allowed.
        Assert.Equal(5f, cameraObject.Transform.Position.y, 4);
    }

    [Fact]
    public void A_parallax_layer_takes_its_share_of_the_camera_motion_in_the_same_frame_in_whole_pixels()
    {
        var cameraObject = new SceneObject("camera");
        cameraObject.AddComponent<Camera>().OrthographicSize = 5.625f;
        var follow = cameraObject.AddComponent<FollowCamera>();
        follow.LookAhead = 0f;
        follow.VerticalOffset = 0f;
        follow.Smoothing = 0f;
        follow.DeadZone = Vector2.Zero;
        var target = new SceneObject("target");
        follow.Target = target.Transform;
        var hills = new SceneObject("hills");
        hills.Transform.Position = new Vector3(1f, 2f, 5f);
        var parallax = hills.AddComponent<Parallax>();
        parallax.Factor = new Vector2(0.5f, 0.25f);
        // Lets the camera settle on the target at the origin, so that the layer's share is
        // measured from there.
        Host.Step();

        target.Transform.Position = new Vector2(10f, 4f);
        Host.Step();
        // Half of x = 10 and a quarter of y = 4, from where the layer stood; the camera is 64 pixels a unit at 720 rows.
        Assert.Equal(new Vector3(6f, 3f, 5f), hills.Transform.Position);

        target.Transform.Position = new Vector2(10.3f, 4f);
        Host.Step();
        // 1 + 10.3 / 2 = 6.15 units is 393.6 pixels, which rounds to 394, or 6.15625 units.
        Assert.Equal(MathF.Round(6.15f * 64f) / 64f, hills.Transform.Position.x, 5);

        // An inactive layer must keep its last position while the camera moves on.
        hills.SetActive(false);
        target.Transform.Position = new Vector2(20f, 4f);
        Host.Step();
        Assert.Equal(MathF.Round(6.15f * 64f) / 64f, hills.Transform.Position.x, 5);
    }

    private sealed class Listener(Action<KitEvent> action) : IKitEventListener
    {
        public void OnKitEvent(KitEvent e) => action(e);
    }

    /// <summary>
    /// Counts two clocks side by side: fixed steps, and a routine that runs on game time and so
    /// stands still during a pause.
    /// </summary>
    private sealed class Ticker : Behaviour
    {
        public int Steps { get; private set; }

        public int RoutineTicks { get; private set; }

        protected override void OnStart() => StartRoutine(Tick());

        protected override void OnFixedStep() => Steps++;

        private IEnumerator Tick()
        {
            while (true)
            {
                // Waits before counting, so the first tick comes after 0.1 s and not at the start.
                yield return Wait.Seconds(0.1f);
                RoutineTicks++;
            }
        }
    }

    private sealed class PressCounter : Behaviour
    {
        public int Seen { get; private set; }

        public int Shots { get; private set; }

        protected override void OnFixedStep()
        {
            var input = KitInputManager.Of(Engine);
            // Adds at most one per fixed step, so a total of 2 would mean that two steps saw the
            // same press.
            Seen += input.JumpPressed ? 1 : 0;
            Shots += input.ShootPressed ? 1 : 0;
        }
    }

    /// <summary>Thrown up once when it appears, collectable after half a second, by a player only.</summary>
    private sealed class Pickup : Behaviour, ITriggerEnter2D
    {
        private BoxCollider2D? _trigger;

        public List<string> CollectedBy { get; } = [];

        public float PeakSpeed { get; private set; }

        protected override void OnCreate()
        {
            _trigger = GetComponent<BoxCollider2D>();
            // Off from the start, so that a player already standing there cannot collect the item
            // before Arm has run.
            _trigger!.Enabled = false;
        }

        protected override void OnStart()
        {
            GetComponent<Rigidbody2D>()!.AddForce(new Vector2(0f, 400f));
            StartRoutine(Arm());
        }

        /// <summary>
        /// Starts from 0, so only upward speed counts and the later fall does not change it.
        /// </summary>
        protected override void OnFixedStep() => PeakSpeed = MathF.Max(PeakSpeed, GetComponent<Rigidbody2D>()!.Velocity.y);

        public void OnTriggerEnter2D(Collider2D other)
        {
            // The pattern also turns away colliders with no Character above them. Destruction is
            // delayed, so the last two tests stop a second collider from collecting the same item
            // again.
            if (other.GetComponentInParent<Character>() is not { Type: CharacterType.Player } || !SceneObject.IsAlive || SceneObject.IsDestroyPending)
            {
                return;
            }
            CollectedBy.Add(other.Name);
            SceneObject.Destroy(SceneObject);
        }

        /// <summary>
        /// Started in OnStart together with the throw, so the half second runs from the moment the
        /// item appears.
        /// </summary>
        private IEnumerator Arm()
        {
            yield return Wait.Seconds(0.5f);
            _trigger!.Enabled = true;
        }
    }
}
