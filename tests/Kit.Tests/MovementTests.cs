/*
 * Plays characters and moving platforms through a world advanced in fixed steps and checks where
 * they end up: jumps, walking, ledges, one-way shelves, rides, platform paths, patrols and touch
 * controls. A test builds its scene with the inherited helpers, sets input or platform values,
 * advances Host, then reads positions, velocities and states. Waits are counted in steps, and the
 * expected distances rest on 0.02 s a step: 50 steps carry a platform at 2 units/s over 2 units.
 * Changing the step length or the default movement numbers therefore shifts many of the expected
 * values.
 */
namespace Wordvale.Kit.Tests;

public sealed class MovementTests : KitFixture
{
    /// <summary>
    /// The cases vary height, gravity and fall multiplier so that the flight has to follow the
    /// formulas below; with a multiplier of 1, rise and fall take equally long.
    /// </summary>
    [Theory]
    [InlineData(3f, 40f, 1.7f)]
    [InlineData(2f, 30f, 1f)]
    [InlineData(3.5f, 40f, 2f)]
    public void A_held_jump_reaches_its_height_with_the_air_time_its_gravity_gives(float height, float gravity, float fallMultiplier)
    {
        Floor();
        var player = Player(Vector2.Zero);
        var motor = player.Motor!;
        motor.Gravity = gravity;
        motor.FallGravityMultiplier = fallMultiplier;
        player.GetComponent<CharacterJump>()!.JumpHeight = height;
        Host.Step(5);
        Assert.True(motor.IsGrounded);

        Hold(Key.Space);
        Host.Step();
        var apex = 0f;
        // Starts at 1 because the step just taken is already part of the flight.
        var airSteps = 1;
        var apexStep = 0;
        // The cap turns a jump that never lands into a failed assertion instead of an endless
        // loop.
        while (!motor.IsGrounded && airSteps < 500)
        {
            Host.Step();
            airSteps++;
            if (player.Transform.Position.y > apex)
            {
                apex = player.Transform.Position.y;
                apexStep = airSteps;
            }
        }

        // From h = g·t²/2 comes t = sqrt(2h/g), with the multiplied gravity on the way down.
        // Height 3, gravity 40 and multiplier 1.7 give 0.387 s up and 0.297 s down, 0.684 s in all
        // or about 34 steps.
        var rise = MathF.Sqrt(2f * height / gravity);
        var fall = MathF.Sqrt(2f * height / (gravity * fallMultiplier));
        // The tolerances allow for motion in whole steps: 0.03 s is one and a half steps, 0.05 s
        // two and a half.
        Assert.Equal(height, apex, 0.06f);
        Assert.Equal(rise, apexStep * Step, 0.03f);
        Assert.Equal(rise + fall, airSteps * Step, 0.05f);
        Assert.Equal(0f, player.Transform.Position.y, 3);
    }

    [Theory]
    [InlineData(Key.Space)]
    [InlineData(Key.Z)]
    [InlineData(Key.Up)]
    [InlineData(Key.W)]
    public void Each_jump_key_jumps_the_full_height(Key key)
    {
        Floor();
        var player = Player(Vector2.Zero);
        Host.Step(5);

        Hold(key);
        var apex = 0f;
        // The key stays down for all 60 steps (1.2 s), so nothing cuts the rise, and keeping the
        // maximum makes it harmless that the player lands within the loop.
        for (var i = 0; i < 60; i++)
        {
            Host.Step();
            apex = MathF.Max(apex, player.Transform.Position.y);
        }

        Assert.Equal(3f, apex, 0.06f);
    }

    [Fact]
    public void Letting_go_of_jump_while_rising_cuts_the_jump_short()
    {
        Floor();
        var player = Player(Vector2.Zero);
        Host.Step(5);

        Hold(Key.Space);
        // Three steps are 0.06 s, so the key comes up while the player is still rising.
        Host.Step(3);
        Release(Key.Space);
        var apex = 0f;
        for (var i = 0; i < 60; i++)
        {
            Host.Step();
            apex = MathF.Max(apex, player.Transform.Position.y);
        }

        // A full jump reaches 3. The lower bound shows that letting go shortens the rise but does
        // not stop it dead.
        Assert.InRange(apex, 0.5f, 1.5f);
    }

    [Fact]
    public void A_motor_added_in_code_before_its_box_moves_by_that_box()
    {
        Floor();
        var o = new SceneObject("tall");
        o.Transform.Position = new Vector2(0f, 1f);
        // The order matters here: the motor is added while the object has no box, so it has to
        // pick up the box that comes after it.
        var motor = o.AddComponent<CharacterMotor2D>();
        var box = o.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(0.5f, 3f);
        // Half the height of 3, so the bottom of the box lies at the object's position (1.5 - 3/2
        // = 0) and landing on the floor leaves that position at 0.
        box.Offset = new Vector2(0f, 1.5f);
        o.AddComponent<Character>().Type = CharacterType.AI;

        StepUntil(() => motor.IsGrounded);

        Assert.Equal(new Vector2(0.5f, 3f), motor.Bounds.Size);
        Assert.Equal(0f, o.Transform.Position.y, 2);
    }

    [Fact]
    public void A_character_whose_motor_is_disabled_stands_where_it_is()
    {
        Floor();
        var player = Player(Vector2.Zero);
        Hold(Key.Right);
        Host.Step(10);
        player.Motor!.Enabled = false;
        // Read after the motor is disabled, with Right still held, so any movement the key still
        // caused would show.
        var at = player.Transform.Position;

        Host.Step(10);

        Assert.Equal(at, player.Transform.Position);
    }

    [Theory]
    [InlineData(3, true)]
    [InlineData(8, false)]
    public void A_jump_pressed_shortly_after_running_off_a_ledge_still_jumps(int stepsAfterLeaving, bool jumps)
    {
        Block("ledge", -20f, -1f, 0f, 0f);
        var player = Player(new Vector2(-1f, 0f));
        Host.Step(3);
        Hold(Key.Right);
        StepUntil(() => !player.Motor!.IsGrounded);
        // The last step of StepUntil is the first one off the ledge, hence the minus one. With 3,
        // two more steps make 0.06 s in the air before the press; with 8 it is 0.16 s. The grace
        // time has to end between the two.
        Host.Step(stepsAfterLeaving - 1);

        Input.PressJump();
        Host.Step();

        Assert.Equal(jumps, player.Motor!.Velocity.y > 0f);
        Assert.Equal(jumps ? CharacterMovementState.Jumping : CharacterMovementState.Falling, player.MovementState);
    }

    [Theory]
    [InlineData(4, true)]
    [InlineData(9, false)]
    public void A_jump_pressed_shortly_before_landing_jumps_on_landing(int stepsBeforeLanding, bool jumps)
    {
        Floor();
        var player = Player(Vector2.Zero);
        var motor = player.Motor!;
        Host.Step(3);
        Input.PressJump();
        Host.Step();
        // The first jump only measures the flight. Adding 1 counts the step taken just above, so
        // airSteps runs from the press to the landing.
        var airSteps = StepUntil(() => motor.IsGrounded) + 1;
        Host.Step(3);

        // The same jump again, with a second press the given number of steps before it lands.
        Input.PressJump();
        Host.Step();
        // One step of this flight is already taken, so this leaves exactly stepsBeforeLanding to
        // go. A flight of 34 with 4 to go takes 1 + 29 = 30 steps here.
        Host.Step(airSteps - 1 - stepsBeforeLanding);
        // Guards the count above: a press made on the ground would be an ordinary jump and prove
        // nothing about remembering it.
        Assert.False(motor.IsGrounded);
        Input.PressJump();
        StepUntil(() => motor.IsGrounded);
        // Gives a remembered press time to lift the player off again. A press 4 steps (0.08 s)
        // early must still count, one 9 steps (0.18 s) early must have lapsed.
        Host.Step(2);

        Assert.Equal(jumps, !motor.IsGrounded && motor.Velocity.y > 0f);
    }

    [Fact]
    public void Walking_reaches_full_speed_quickly_turns_at_once_and_stops_at_a_wall_without_sticking()
    {
        Floor();
        Block("wall", 5f, 0f, 6f, 10f);
        var player = Player(Vector2.Zero);
        var motor = player.Motor!;
        Host.Step(2);

        Hold(Key.Right);
        Host.Step(6);
        Assert.Equal(6f, motor.Velocity.x, 3);
        Assert.Equal(CharacterMovementState.Walking, player.MovementState);

        // Turning brakes and accelerates at once: full speed one way to the other in a few steps.
        Release(Key.Right);
        Hold(Key.Left);
        Host.Step(3);
        Assert.True(motor.Velocity.x < -2f);
        Assert.False(player.IsFacingRight);
        Release(Key.Left);

        Hold(Key.Right);
        // At 6 units/s, 80 steps could cover 9.6 units, far more than the way to the wall at 5, so
        // the player ends up pressed against it.
        Host.Step(80);
        // The player's box reaches 0.35 to either side of its position, so it touches the wall at
        // 4.65.
        Assert.Equal(5f - 0.35f, player.Transform.Position.x, 2);
        Assert.True(motor.CollidingRight);

        // Jumping along the wall while still pushing into it rises freely.
        Input.HoldJump();
        Host.Step(10);
        Assert.True(player.Transform.Position.y > 1.5f);
        Assert.Equal(5f - 0.35f, player.Transform.Position.x, 2);
    }

    [Fact]
    public void A_one_way_platform_holds_from_above_lets_a_jump_through_from_below_and_drops_on_down_and_jump()
    {
        Floor();
        // The top at 2 lies below the jump's apex of 3, so the feet clear the shelf and come down
        // on it within the 60 steps.
        Block("shelf", -3f, 1.9f, 3f, 2f, KitLayers.OneWayPlatform);
        var player = Player(Vector2.Zero);
        Host.Step(3);

        Input.HoldJump();
        Host.Step(60);
        Input.ReleaseJump();
        Assert.True(player.Motor!.IsGrounded);
        Assert.Equal(2f, player.Transform.Position.y, 2);

        Hold(Key.Down);
        Input.PressJump();
        Host.Step(40);
        // Down is let go before the next jump, which has to be a plain one and not another drop.
        Release(Key.Down);
        Assert.Equal(0f, player.Transform.Position.y, 2);

        // The drop lasts a moment only: jumping back up, the shelf holds again.
        Input.HoldJump();
        Host.Step(60);
        Input.ReleaseJump();
        Assert.Equal(2f, player.Transform.Position.y, 2);

        // Falls at the same x where the first player stands, yet comes to rest at 2: the shelf
        // holds it, not the other character.
        var faller = Player(new Vector2(0f, 5f), "faller");
        Host.Step(60);
        Assert.Equal(2f, faller.Transform.Position.y, 2);
    }

    [Theory]
    [InlineData(4f, 0f)]
    [InlineData(0f, 3f)]
    [InlineData(0f, -3f)]
    public void A_rider_moves_with_its_platform_and_stays_on_it(float dx, float dy)
    {
        var platformObject = Block("platform", -1.5f, 4.8f, 1.5f, 5f);
        var body = platformObject.AddComponent<Rigidbody2D>();
        body.BodyType = RigidbodyType2D.Kinematic;
        var platform = platformObject.AddComponent<MovingPlatform>();
        // Waypoints are offsets from where the platform starts, which is why the rider is expected
        // at its old place plus (dx, dy).
        platform.Waypoints = [Vector2.Zero, new Vector2(dx, dy)];
        platform.Speed = 2f;
        platform.WaitAtWaypoints = 1f;
        // Kept still until the rider has dropped the half unit onto it, so that the ride starts
        // from a known place.
        platform.Moving = false;
        var player = Player(new Vector2(0.5f, 5.5f));
        Host.Step(30);
        Assert.Same(platform, player.Motor!.Platform);

        platform.Moving = true;
        // One of dx and dy is zero in each case, so the absolute sum is the distance: 4 units at 2
        // units/s take 2 s or 100 steps. The 10 extra steps fall within the 1 s wait, before the
        // platform turns back.
        var travel = MathF.Abs(dx + dy) / platform.Speed;
        Host.Step((int)MathF.Round(travel / Step) + 10);

        Assert.Equal(0.5f + dx, player.Transform.Position.x, 2);
        Assert.Equal(5f + dy, player.Transform.Position.y, 2);
        Assert.True(player.Motor.IsGrounded);
        // Being carried must not count as walking.
        Assert.Equal(CharacterMovementState.Idle, player.MovementState);
    }

    // The platform moves before its riders; carried, a rider must still count as standing when its
    // jump looks, long after the coyote time of one carry would have run out.
    [Theory]
    [InlineData(6f, 0f)]
    [InlineData(0f, 6f)]
    [InlineData(0f, -6f)]
    public void A_rider_can_jump_off_its_platform_while_it_moves(float dx, float dy)
    {
        var platformObject = Block("platform", -1.5f, 4.8f, 1.5f, 5f);
        platformObject.AddComponent<Rigidbody2D>().BodyType = RigidbodyType2D.Kinematic;
        var platform = platformObject.AddComponent<MovingPlatform>();
        platform.Waypoints = [Vector2.Zero, new Vector2(dx, dy)];
        platform.Speed = 2f;
        platform.Moving = false;
        var player = Player(new Vector2(0.5f, 5.5f));
        Host.Step(30);
        platform.Moving = true;
        // Fifty steps cover 2 of the 6 units, so the platform is still under way when the jump
        // comes.
        Host.Step(50);
        Assert.Same(platform, player.Motor!.Platform);

        Input.PressJump();
        Host.Step(12);

        // The object's position is the centre of a block 0.2 thick, so its top is 0.1 higher. It
        // is read after the jump because the platform has moved on meanwhile.
        var top = platform.Transform.Position.y + 0.1f;
        Assert.True(player.Transform.Position.y - top > 1.5f, $"it jumped: feet {player.Transform.Position.y}, platform top {top}");
        Assert.Null(player.Motor.Platform);
    }

    [Fact]
    public void A_ping_pong_platform_comes_back_and_a_loop_goes_on_round()
    {
        Vector2[] square = [Vector2.Zero, new Vector2(2f, 0f), new Vector2(2f, 2f), new Vector2(0f, 2f)];
        // Cycle is left at its default here, which goes back and forth. Neither object has a
        // collider or a body: only the path is tested.
        var pingPong = new SceneObject("ping").AddComponent<MovingPlatform>();
        pingPong.Waypoints = [.. square];
        var loop = new SceneObject("loop").AddComponent<MovingPlatform>();
        loop.Waypoints = [.. square];
        loop.Cycle = PlatformCycle.Loop;

        // Eight units at 2 units/s: the loop is round and home, ping-pong went out six and back two.
        Host.Step(200);
        AssertAt(loop, 0f, 0f);
        AssertAt(pingPong, 2f, 2f);

        // One unit more: the loop sets out again along its first side, while ping-pong carries on
        // back down from (2, 2).
        Host.Step(25);
        AssertAt(loop, 1f, 0f);
        AssertAt(pingPong, 2f, 1f);

        static void AssertAt(MovingPlatform p, float x, float y)
        {
            Assert.Equal(x, p.Transform.Position.x, 3);
            Assert.Equal(y, p.Transform.Position.y, 3);
        }
    }

    [Fact]
    public void A_platform_waits_at_a_waypoint_and_then_goes_on()
    {
        var platform = new SceneObject("lift").AddComponent<MovingPlatform>();
        platform.Waypoints = [Vector2.Zero, new Vector2(2f, 0f)];
        platform.Speed = 2f;
        platform.WaitAtWaypoints = 0.5f;

        // Out in 1 s, then half a second still, then back.
        Host.Step(60);
        Assert.Equal(2f, platform.Transform.Position.x, 3);
        // 100 steps in all make 2 s: 1 s out, 0.5 s still and 0.5 s back, which is 1 unit from 2
        // to 1.
        Host.Step(40);
        Assert.InRange(platform.Transform.Position.x, 0.95f, 1.05f);
    }

    [Fact]
    public void A_platform_placed_in_code_after_it_was_added_follows_its_path_from_where_it_starts()
    {
        var platform = new SceneObject("lift").AddComponent<MovingPlatform>();
        // Set after the component is added but before the first step. A path measured from the
        // place at adding would end at 1 instead of 11.
        platform.Transform.Position = new Vector2(10f, 0f);

        Host.Step(25);

        Assert.Equal(11f, platform.Transform.Position.x, 3);
    }

    [Fact]
    public void A_platform_whose_path_is_cut_short_under_way_goes_on_along_what_is_left()
    {
        var platform = new SceneObject("lift").AddComponent<MovingPlatform>();
        platform.Waypoints = [Vector2.Zero, new Vector2(2f, 0f), new Vector2(2f, 2f), new Vector2(0f, 2f)];
        // Three units along, the platform is at (2, 1) and heading for the third waypoint, which
        // the shorter path no longer has.
        Host.Step(75);

        platform.Waypoints = [Vector2.Zero, new Vector2(2f, 0f)];
        // Two units more: one down to (2, 0), then one back towards the start, ending at (1, 0).
        Host.Step(50);

        Assert.Equal(1f, platform.Transform.Position.x, 3);
        Assert.Equal(0f, platform.Transform.Position.y, 3);
    }

    [Fact]
    public void Patrols_turn_at_a_ledge_and_at_a_wall()
    {
        Block("island", -4f, -1f, 4f, 0f);
        Block("wall", 10f, 0f, 11f, 3f);
        Block("strip", 5f, -1f, 20f, 0f);
        var onIsland = Enemy(Vector2.Zero, "island-walker");
        var nearWall = Enemy(new Vector2(8f, 0f), "wall-walker");
        var islandTurns = 0;
        var wallTurns = 0;
        onIsland.GetComponent<PatrolBrain>()!.Turned += () => islandTurns++;
        nearWall.GetComponent<PatrolBrain>()!.Turned += () => wallTurns++;

        var maxX = 0f;
        var minX = 0f;
        for (var i = 0; i < 300; i++)
        {
            Host.Step();
            maxX = MathF.Max(maxX, onIsland.Transform.Position.x);
            minX = MathF.Min(minX, onIsland.Transform.Position.x);
            Assert.True(onIsland.Motor!.IsGrounded, "the patrol never walks off its island");
            // The wall's face less half the walker's width, with a thousandth of slack for
            // rounding.
            Assert.True(nearWall.Transform.Position.x <= 10f - 0.35f + 1e-3f);
        }

        // Both extremes are needed: a walker that only turned on the spot would pass the grounded
        // check as well.
        Assert.InRange(maxX, 3.2f, 4f);
        Assert.InRange(minX, -4f, -3.2f);
        Assert.True(islandTurns >= 2);
        Assert.True(wallTurns >= 1);
        Assert.True(nearWall.Transform.Position.x > 5f);
    }

    [Fact]
    public void On_screen_controls_walk_and_jump_the_player_with_a_hold_that_decides_the_height()
    {
        Floor();
        var player = Player(Vector2.Zero);
        var stick = new OnScreenJoystick(new Rect(0f, 0f, 200f, 200f));
        var jump = new OnScreenButton(new Rect(1000f, 0f, 200f, 200f));
        Input.BindOnScreen(jump: jump, stick: stick);
        var feed = Host.Input.Feed;
        Host.Step(3);

        // The finger lands on the stick's centre and moves to its right edge only after a step,
        // which makes a full tilt and full speed.
        feed.TouchDown(1, new Vector2(100f, 100f));
        Host.Step();
        feed.TouchMove(1, new Vector2(200f, 100f));
        Host.Step(30);
        Assert.Equal(6f, player.Motor!.Velocity.x, 2);

        // A second finger, while the first keeps the stick tilted. It stays down for all 40 steps,
        // so the rise is not cut.
        feed.TouchDown(2, new Vector2(1100f, 100f));
        var apex = 0f;
        for (var i = 0; i < 40; i++)
        {
            Host.Step();
            apex = MathF.Max(apex, player.Transform.Position.y);
        }
        feed.TouchUp(2, new Vector2(1100f, 100f));
        Assert.Equal(3f, apex, 0.06f);
    }
}
