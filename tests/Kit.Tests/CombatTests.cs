/*
 * Plays out melee swings, touch damage, invulnerability, death and respawn in a simulated scene
 * that is advanced step by step. A test builds its objects with the helpers of KitFixture, steps
 * the host so that the components start, then feeds keys or calls Health directly and checks
 * counters, velocities and events. Characters begin with 3 health, and a swing or touch takes 1,
 * which is where most of the expected values come from. xUnit makes a new instance for each case,
 * so no scene carries over to the next.
 */
namespace Wordvale.Kit.Tests;

public sealed class CombatTests : KitFixture
{
    [Fact]
    public void A_swing_hurts_an_enemy_in_front_once_notifies_the_hit_and_waits_for_its_cooldown()
    {
        Floor();
        var player = Player(Vector2.Zero);
        var enemy = Enemy(new Vector2(1f, 0f), patrol: false);
        var behind = Enemy(new Vector2(-1f, 0f), "behind", patrol: false);
        var health = enemy.Health!;
        health.MaximumHealth = 5;
        // Raising the maximum does not fill the current health, so Revive brings it to 5; one hit
        // must then leave 4.
        health.Revive();
        // With no window after a hit, only the attack's own cooldown can hold back a second hit.
        health.InvulnerabilityDuration = 0f;
        var hits = 0;
        health.OnHit += () => hits++;
        var attack = player.GetComponent<CharacterMeleeAttack>()!;
        Host.Step(3);

        Hold(Key.X);
        Host.Step(8);

        Assert.Equal(1, hits);
        Assert.Equal(4, health.CurrentHealth);
        // Still at the default 3: the swing reaches only the side the player faces.
        Assert.Equal(3, behind.Health!.CurrentHealth);
        Assert.Same(player.SceneObject, health.LastInstigator);
        Assert.True(enemy.Motor!.Velocity.x >= 0f, "the enemy is thrown away from the attacker");

        // Held, the button does not swing again; a new press after the cooldown does.
        Host.Step(20);
        Assert.Equal(1, hits);
        Release(Key.X);
        // The release needs a step of its own to be seen; otherwise the next Hold would look like
        // the same long press.
        Host.Step();
        Hold(Key.X);
        Host.Step(8);
        Assert.Equal(2, hits);

        // A press inside the cooldown does nothing.
        Release(Key.X);
        Host.Step();
        Hold(Key.X);
        Host.Step();
        // One step after the press no swing has begun, so the press was ignored and not merely
        // slow to land.
        Assert.False(attack.IsAttacking);
        Assert.Equal(2, hits);
    }

    [Theory]
    [InlineData(-1f)]
    // Standing in the same place, only the facing says which way the enemy goes.
    [InlineData(0f)]
    public void Facing_left_the_swing_hits_on_the_left_and_throws_the_enemy_further_left(float enemyX)
    {
        Floor();
        var player = Player(Vector2.Zero);
        var ahead = Enemy(new Vector2(enemyX, 0f), "ahead", patrol: false);
        var behind = Enemy(new Vector2(1.5f, 0f), "behind", patrol: false);
        // Two units wide, the box can reach an enemy one unit ahead as well as one on the player's
        // own spot, yet must still miss the one at 1.5 behind.
        player.GetComponent<CharacterMeleeAttack>()!.HitBoxSize = new Vector2(2f, 0.8f);
        Host.Step(3);

        player.Face(-1f);
        Hold(Key.X);
        Host.Step(8);

        Assert.Equal(2, ahead.Health!.CurrentHealth);
        Assert.Equal(3, behind.Health!.CurrentHealth);
        Assert.True(ahead.Motor!.Velocity.x < 0f, $"thrown to the left, not at {ahead.Motor.Velocity.x}");
    }

    [Fact]
    public void The_attacking_state_lasts_the_swing()
    {
        Floor();
        var player = Player(Vector2.Zero);
        var states = new List<CharacterMovementState>();
        // Subscribed before the first step, so a stray state change while the player settles on
        // the floor would also show up in the list and fail the test.
        player.MovementStateChanged += (_, next) => states.Add(next);
        Host.Step(3);

        Input.PressShoot();
        Host.Step(10);

        Assert.Equal([CharacterMovementState.Attacking, CharacterMovementState.Idle], states);
    }

    [Fact]
    public void After_a_hit_further_hits_do_nothing_until_the_invulnerability_ends()
    {
        var o = new SceneObject("target");
        var health = o.AddComponent<Health>();
        health.InvulnerabilityDuration = 1f;
        var hits = 0;
        health.OnHit += () => hits++;

        Assert.True(health.Damage(1));
        // The window of 1 s is bracketed: 45 steps must fall short of it and 55 must pass it,
        // which fits a step of about 0.02 s (0.9 s and 1.1 s).
        Host.Step(45);
        Assert.True(health.IsInvulnerable);
        Assert.False(health.Damage(1));
        Host.Step(10);
        Assert.False(health.IsInvulnerable);
        Assert.True(health.Damage(1));

        // The refused hit raised no OnHit and cost nothing: 3 - 1 - 1 = 1.
        Assert.Equal(2, hits);
        Assert.Equal(1, health.CurrentHealth);
    }

    [Fact]
    public void The_player_blinks_through_the_window_after_a_hit_and_shows_again_after_it()
    {
        var player = Player(Vector2.Zero);
        var body = SceneObject.Create("art", player.Transform).AddComponent<SpriteRenderer>();
        player.SceneObject.AddComponent<InvulnerabilityBlink>();
        Host.Step(2);

        player.Health!.Damage(1);
        var hidden = 0;
        for (var i = 0; i < 40; i++)
        {
            Host.Step();
            // Counts the steps in which the picture is off. A steady blink hides it for about half
            // of the 40, and the range of 12 to 28 leaves room for the blink's rhythm.
            hidden += body.Enabled ? 0 : 1;
        }
        // Runs past the end of the window, to show that the blink does not leave the picture
        // hidden when it stops.
        Host.Step(20);

        Assert.InRange(hidden, 12, 28);
        Assert.True(body.Enabled);
    }

    [Fact]
    public void A_blink_added_in_code_before_the_health_still_blinks()
    {
        var o = new SceneObject("crate");
        var art = SceneObject.Create("art", o.Transform).AddComponent<SpriteRenderer>();
        // No Health exists yet at this point, so a blink that looked for it only at its own
        // creation would never react.
        o.AddComponent<InvulnerabilityBlink>();
        var health = o.AddComponent<Health>();
        Host.Step();

        health.Damage(1);
        var hidden = 0;
        for (var i = 0; i < 20; i++)
        {
            Host.Step();
            hidden += art.Enabled ? 0 : 1;
        }

        Assert.InRange(hidden, 5, 15);
    }

    [Fact]
    public void Lowering_the_maximum_below_the_current_health_lowers_the_current_too()
    {
        var health = new SceneObject("crate").AddComponent<Health>();
        health.MaximumHealth = 5;
        health.Revive();
        health.Damage(1);

        // Current health goes 5, then 4 after the hit, then is cut to 2; raising the maximum to 6
        // afterwards gives nothing back.
        health.MaximumHealth = 2;
        Assert.Equal(2, health.CurrentHealth);
        health.MaximumHealth = 6;
        Assert.Equal(2, health.CurrentHealth);
    }

    [Fact]
    public void Sounds_added_in_code_before_the_health_still_play_the_hurt()
    {
        var o = new SceneObject("crate");
        o.AddComponent<AudioChannel>();
        var hurt = new AudioClip(new short[100], 1, 22050);
        // Added ahead of Health, so the sounds have to find it later than at their own creation.
        o.AddComponent<CharacterSounds>().HurtSound = hurt;
        var health = o.AddComponent<Health>();
        Host.Step();

        health.Damage(1);

        Assert.Contains(Host.AudioRecorder.Started, r => r.OneShot && r.Clip == hurt);
    }

    [Fact]
    public void The_last_hit_kills_once_and_revive_restores_full_health()
    {
        var o = new SceneObject("target");
        var health = o.AddComponent<Health>();
        // Below the default of 3, so the current health drops to 2 with it and no Revive is
        // needed.
        health.MaximumHealth = 2;
        // Without a window, the refusal of the later Damage(1) can only come from the target being
        // dead.
        health.InvulnerabilityDuration = 0f;
        var deaths = 0;
        var revives = 0;
        health.OnDeath += () => deaths++;
        health.OnRevive += () => revives++;

        // More than is left: health stops at 0 and does not go negative.
        health.Damage(5);
        Assert.True(health.IsDead);
        Assert.Equal(0, health.CurrentHealth);
        Assert.False(health.Damage(1));
        // Killing what is already dead must not raise OnDeath a second time.
        health.Kill();
        Assert.Equal(1, deaths);

        health.Revive();
        Assert.False(health.IsDead);
        Assert.Equal(2, health.CurrentHealth);
        Assert.Equal(1, revives);
    }

    [Fact]
    public void Touch_damage_added_in_code_before_its_box_hurts_over_that_box()
    {
        Floor();
        var player = Player(new Vector2(1.5f, 0f));
        var spikes = new SceneObject("spikes");
        spikes.Transform.Position = new Vector2(0f, 0.5f);
        spikes.AddComponent<DamageOnTouch>();
        // Centred at x = 0 and 4 wide, the box spans -2 to 2, so the player at 1.5 stands in it.
        // The damage component was added first and must still use this box.
        spikes.AddComponent<BoxCollider2D>().Size = new Vector2(4f, 1f);

        Host.Step(2);

        Assert.Equal(2, player.Health!.CurrentHealth);
    }

    [Fact]
    public void Touching_an_enemy_hurts_and_throws_the_player_back_and_up_then_the_window_protects_it()
    {
        Floor();
        var player = Player(Vector2.Zero);
        var enemy = Enemy(new Vector2(3f, 0f), patrol: false);
        enemy.SceneObject.AddComponent<DamageOnTouch>();
        var hurt = 0;
        player.Health!.OnHit += () => hurt++;
        Host.Step(3);

        Hold(Key.Right);
        // Stops on the step of the hit itself, so the velocities below are read before gravity or
        // the player's control can change them.
        StepUntil(() => hurt > 0, 100);
        Assert.True(player.Motor!.Velocity.x < -5f);
        Assert.True(player.Motor.Velocity.y > 5f);
        Host.Step();
        Assert.Equal(CharacterMovementState.Hurt, player.MovementState);
        Assert.Equal(2, player.Health.CurrentHealth);

        // Controls come back after the lock; walking straight back in is harmless during the window.
        Host.Step(30);
        Assert.NotEqual(CharacterMovementState.Hurt, player.MovementState);
        Assert.Equal(1, hurt);

        // Standing in the enemy is hurt again once the window is over: touches are tested every step.
        Release(Key.Right);
        player.RespawnAt(new Vector2(3f, 0f));
        player.Health.InvulnerabilityDuration = 0.5f;
        Host.Step(2);
        Assert.Equal(2, hurt);
        // Only two steps after the second hit, well inside its 0.5 s window, the player is hurt
        // again; the respawn therefore has to end a running window.
        player.RespawnAt(new Vector2(3f, 0f));
        Host.Step(2);
        Assert.Equal(3, hurt);
    }

    [Fact]
    public void A_dead_player_goes_on_the_event_channel_and_comes_back_at_the_last_checkpoint()
    {
        Floor();
        var level = new SceneObject("level");
        var manager = level.AddComponent<LevelManager>();
        manager.RespawnDelay = 1f;
        var start = SceneObject.Create("start", level.Transform);
        manager.StartPoint = start.Transform;
        // The block spans x from 4 to 5, and the player comes back at its middle, 4.5.
        var checkpoint = Block("checkpoint", 4f, 0f, 5f, 2f, layer: 0);
        checkpoint.Transform.SetParent(level.Transform);
        // As a trigger, the block can be walked through and still notices the touch.
        checkpoint.GetComponent<BoxCollider2D>()!.IsTrigger = true;
        checkpoint.AddComponent<Checkpoint>();
        var player = Player(Vector2.Zero);
        var events = new Recorder();
        // Listening starts before the first step because LevelStart is sent during it.
        KitEventChannel.Of(Host.Engine).StartListening(events);
        Host.Step(2);

        Hold(Key.Right);
        StepUntil(() => player.Transform.Position.x > 6f);
        Release(Key.Right);
        Assert.Same(checkpoint.GetComponent<Checkpoint>(), manager.CurrentCheckpoint);

        player.Health!.Kill();
        Host.Step(10);
        Assert.Equal(CharacterMovementState.Dead, player.MovementState);
        // With the 10 steps above this makes 55, enough to pass the respawn delay of 1 s.
        Host.Step(45);

        Assert.Equal([KitEventType.LevelStart, KitEventType.PlayerDeath, KitEventType.Respawn], events.Types);
        Assert.Equal(4.5f, player.Transform.Position.x, 3);
        Assert.Equal(3, player.Health.CurrentHealth);
    }

    [Fact]
    public void Touching_an_earlier_checkpoint_does_not_move_the_respawn_point_back()
    {
        Floor();
        var level = new SceneObject("level");
        var manager = level.AddComponent<LevelManager>();
        manager.StartPoint = SceneObject.Create("start", level.Transform).Transform;
        var first = CheckpointAt(level, 3f, order: 0);
        var second = CheckpointAt(level, 7f, order: 1);
        var player = Player(Vector2.Zero);
        Host.Step(2);

        Hold(Key.Right);
        StepUntil(() => player.Transform.Position.x > 9f);
        Release(Key.Right);
        Assert.Same(second, manager.CurrentCheckpoint);

        Hold(Key.Left);
        // The way back crosses both checkpoints again, the later one first, so the lower order of
        // the other is what keeps it from taking over.
        StepUntil(() => player.Transform.Position.x < 1f);
        Release(Key.Left);

        Assert.Same(second, manager.CurrentCheckpoint);
        Assert.True(first.IsReached);
    }

    [Fact]
    public void Two_enemies_touching_at_once_take_one_health_and_the_next_touch_lands_only_after_the_window()
    {
        Floor();
        var player = Player(Vector2.Zero);
        player.Health!.InvulnerabilityDuration = 1.5f;
        foreach (var x in new[] { 0.3f, -0.3f })
        {
            // Without knockback the player stays between the two enemies and keeps touching both,
            // so the timing of the hits depends on the window alone.
            Enemy(new Vector2(x, 0f), "animal" + x, patrol: false).SceneObject.AddComponent<DamageOnTouch>().Knockback = Vector2.Zero;
        }
        var hitAt = new List<double>();
        player.Health.OnHit += () => hitAt.Add(Host.Engine.Time.Time);

        StepUntil(() => hitAt.Count == 2, 200);

        Assert.Equal(2, hitAt.Count);
        // The second hit may not come before 1.5 s, and has two steps to spare for rounding to
        // whole steps.
        Assert.InRange(hitAt[1] - hitAt[0], 1.5, 1.5 + 2.0 * Step);
        Assert.Equal(1, player.Health.CurrentHealth);
    }

    [Theory]
    // A pit costs one health and puts the player back with a fresh window, even right after a hit ...
    [InlineData(3, true, 2)]
    [InlineData(2, false, 1)]
    // ... but the last health is the end.
    [InlineData(1, false, 0)]
    public void A_fall_into_a_pit_costs_one_health_and_brings_the_player_back_at_the_checkpoint(int health, bool hitJustBefore, int left)
    {
        // The floor ends at x = 6, so walking on to the right leads into the pit; the checkpoint
        // at 3 to 4 lies before it.
        Floor(-50f, 6f);
        var level = new SceneObject("level");
        var manager = level.AddComponent<LevelManager>();
        manager.KillHeight = -3f;
        manager.PitDamage = 1;
        manager.RespawnDelay = -1f;
        manager.StartPoint = SceneObject.Create("start", level.Transform).Transform;
        CheckpointAt(level, 3f, order: 0);
        var player = Player(Vector2.Zero);
        player.Health!.InvulnerabilityDuration = 1.5f;
        var events = new Recorder();
        KitEventChannel.Of(Host.Engine).StartListening(events);
        Host.Step(2);
        player.Health.MaximumHealth = 3;
        player.Health.Revive();
        for (var i = health; i < 3; i++)
        {
            // A zero window lets these hits land directly after one another. For a starting health
            // of 1 the loop runs twice: 3, 2, 1.
            player.Health.Damage(1, invulnerability: 0f);
        }
        if (hitJustBefore)
        {
            player.Health.Damage(1);
            // Gives the lost point back, so that all that remains of the hit is its open window;
            // the pit has to take its point in spite of it.
            player.Health.Heal(1);
        }

        Hold(Key.Right);
        StepUntil(() => player.Transform.Position.x > 7f);
        Release(Key.Right);
        // Ends at death or at the return. The fall begins beyond x = 7, so being left of 6 and
        // above -1 is possible only after a respawn.
        StepUntil(() => player.IsDead || player.Transform.Position.y > -1f && player.Transform.Position.x < 6f, 300);

        Assert.Equal(left, player.Health.CurrentHealth);
        if (left == 0)
        {
            Assert.True(player.IsDead);
            Assert.Contains(KitEventType.PlayerDeath, events.Types);
            return;
        }
        Assert.Equal(3.5f, player.Transform.Position.x, 3);
        Assert.True(player.Health.IsInvulnerable);
        Assert.Equal(KitEventType.Respawn, events.Types[^1]);
        // 1.4 s is just short of the 1.5 s window, so a window counted from an earlier moment,
        // such as the hit before the fall, would be over by now.
        Host.Step((int)(1.4f / Step));
        Assert.True(player.Health.IsInvulnerable, "the window runs from the respawn");
    }

    /// <summary>
    /// Makes a walk-through checkpoint one unit wide whose left edge is at x, so a player brought
    /// back to it stands at x + 0.5. A higher order counts as further along the level.
    /// </summary>
    private static Checkpoint CheckpointAt(SceneObject level, float x, int order)
    {
        var block = Block("checkpoint" + order, x, 0f, x + 1f, 2f, layer: 0);
        block.Transform.SetParent(level.Transform);
        block.GetComponent<BoxCollider2D>()!.IsTrigger = true;
        var checkpoint = block.AddComponent<Checkpoint>();
        checkpoint.Order = order;
        return checkpoint;
    }

    /// <summary>
    /// Keeps the event types in the order they arrive, so that a test can compare the whole
    /// sequence and notice an extra event.
    /// </summary>
    private sealed class Recorder : IKitEventListener
    {
        public List<KitEventType> Types { get; } = [];

        public void OnKitEvent(KitEvent e) => Types.Add(e.Type);
    }
}
