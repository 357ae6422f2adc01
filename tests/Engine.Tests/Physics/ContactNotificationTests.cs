/*
 * Tests which contact notifications a physics step sends, to whom and in what order, for
 * collisions and for triggers. A typical test places boxes through the fixture, attaches a
 * ContactProbe, advances the world with Host.Step and compares the strings the probe has written.
 * Take empties the probe's list, so each later comparison sees just what was heard since the one
 * before. Many tests set gravity to zero so that bodies move only by their given velocity or
 * force. The later tests change objects, or throw, from inside a notification.
 */
namespace Wordvale.Engine.Tests.Physics;

public sealed class ContactNotificationTests : PhysicsFixture
{
    [Fact]
    public void A_falling_body_hears_collision_enter_with_a_normal_towards_the_ground_and_exit_when_lifted()
    {
        // The ground is 1 high and centred at -0.5, so its top lies at y = 0 and a unit crate
        // rests with its centre at 0.5.
        var ground = Box("ground", new Vector2(0f, -0.5f), new Vector2(20f, 1f));
        var crate = Box("crate", new Vector2(0f, 2f), Vector2.One, RigidbodyType2D.Dynamic);
        var crateProbe = Probe(crate);
        var groundProbe = Probe(ground);

        Host.Step(60);
        // The probe does not listen for collision stays, so a resting crate adds no entries after
        // the enter.
        Assert.Equal(["collision-enter:ground"], crateProbe.Take());
        Assert.Equal(["collision-enter:crate"], groundProbe.Take());
        var hit = crateProbe.Collisions.Single();
        // The normal points from the listener towards the other object, so crate and ground
        // receive opposite signs for the same contact.
        Assert.Equal(-1f, hit.Normal.y, 3);
        Assert.True(hit.RelativeVelocity.y > 1f, "the ground moves up relative to the falling crate");
        Assert.Equal(1f, groundProbe.Collisions.Single().Normal.y, 3);

        // Setting the position lifts the crate clear at once, and three steps are too few for it
        // to fall back and enter again.
        crate.Transform.Position = new Vector3(0f, 5f, 0f);
        Host.Step(3);
        Assert.Equal(["collision-exit:ground"], crateProbe.Take());
        Assert.Equal(["collision-exit:crate"], groundProbe.Take());
    }

    /// <summary>
    /// A null second argument builds the trigger without a rigid body.
    /// </summary>
    [Theory]
    [InlineData(RigidbodyType2D.Dynamic, null)]
    [InlineData(RigidbodyType2D.Kinematic, null)]
    [InlineData(RigidbodyType2D.Kinematic, RigidbodyType2D.Kinematic)]
    [InlineData(RigidbodyType2D.Dynamic, RigidbodyType2D.Dynamic)]
    public void A_body_passing_a_trigger_hears_enter_then_stays_then_exit(RigidbodyType2D type, RigidbodyType2D? triggerBody)
    {
        World.Gravity = Vector2.Zero;
        var coin = Box("coin", new Vector2(3f, 0f), Vector2.One, triggerBody, trigger: true);
        var runner = Box("runner", Vector2.Zero, Vector2.One, type);
        runner.GetComponent<Rigidbody2D>()!.Velocity = new Vector2(5f, 0f);
        var runnerProbe = Probe(runner);
        var coinProbe = Probe(coin);

        // The facing edges are 2 units apart, so the overlap starts after 0.4 s and ends after 0.8
        // s; the steps must run beyond that for the exit to be heard.
        Host.Step(60);

        var heard = runnerProbe.Take();
        Assert.Equal("trigger-enter:coin", heard[0]);
        Assert.Equal("trigger-exit:coin", heard[^1]);
        Assert.All(heard[1..^1], h => Assert.Equal("trigger-stay:coin", h));
        // Two unit boxes overlap over two units of travel: 0.4 s at 5 units/s.
        Assert.InRange(heard.Count - 2, 18, 21);
        // Both sides must hear the same sequence, with the same number of stays and only the names
        // exchanged.
        Assert.Equal(heard.Select(h => h.Replace("coin", "runner")), coinProbe.Take());
    }

    [Fact]
    public void Switching_a_trigger_on_over_a_body_already_inside_raises_enter_and_switching_it_off_raises_exit()
    {
        World.Gravity = Vector2.Zero;
        var zone = Box("zone", Vector2.Zero, new Vector2(4f, 4f), trigger: true);
        var trigger = zone.GetComponent<BoxCollider2D>()!;
        // Switched off before the first step, so that the bodies are already inside when it comes
        // on.
        trigger.Enabled = false;
        var player = Box("player", Vector2.Zero, Vector2.One, RigidbodyType2D.Kinematic);
        var item = Box("item", new Vector2(1f, 0f), new Vector2(0.5f, 0.5f), RigidbodyType2D.Dynamic);
        var probe = Probe(zone);
        var itemProbe = Probe(item);
        Host.Step(5);
        Assert.Empty(probe.Take());

        trigger.Enabled = true;
        Host.Step();
        // Both enters fall in the same step, so they are sorted and the test does not depend on
        // their order.
        Assert.Equal(["trigger-enter:item", "trigger-enter:player"], probe.Take().Order());

        // Nothing moves here: losing the collider alone must end the overlap.
        trigger.Enabled = false;
        Host.Step();
        Assert.Equal(["trigger-exit:item", "trigger-exit:player"], probe.Take().Order());
        // The item's left edge is at 0.75 and the player's right edge at 0.5, so the zone is the
        // only thing the item touches.
        Assert.Equal(["trigger-enter:zone", "trigger-exit:zone"], itemProbe.Take().Where(h => !h.Contains("stay")));
    }

    [Fact]
    public void Turning_a_touching_collider_into_a_trigger_and_back_swaps_the_kind_of_touch()
    {
        Box("ground", new Vector2(0f, -0.5f), new Vector2(20f, 1f));
        var crate = Box("crate", new Vector2(0f, 1f), Vector2.One, RigidbodyType2D.Dynamic);
        var probe = Probe(crate);
        Host.Step(50);
        Assert.Equal(["collision-enter:ground"], probe.Take());

        // Held in place, sunk a little into the ground's top.
        crate.GetComponent<Rigidbody2D>()!.BodyType = RigidbodyType2D.Kinematic;
        // The crate's bottom is now at -0.1, below the ground's top, so the overlap is certain and
        // does not hang on a bare touch.
        crate.Transform.Position = new Vector3(0f, 0.4f, 0f);
        var box = crate.GetComponent<BoxCollider2D>()!;
        box.IsTrigger = true;
        Host.Step(3);
        // The first step ends the collision and opens the trigger contact, in that order; the
        // other two steps each add a stay.
        Assert.Equal(["collision-exit:ground", "trigger-enter:ground", "trigger-stay:ground", "trigger-stay:ground"], probe.Take());

        box.IsTrigger = false;
        crate.GetComponent<Rigidbody2D>()!.BodyType = RigidbodyType2D.Dynamic;
        Host.Step(3);
        Assert.Equal(["trigger-exit:ground", "collision-enter:ground"], probe.Take());
    }

    [Fact]
    public void A_body_asleep_inside_a_trigger_still_stays_in_it()
    {
        Box("ground", new Vector2(0f, -0.5f), new Vector2(20f, 1f));
        var zone = Box("zone", new Vector2(0f, 1f), new Vector2(3f, 3f), trigger: true);
        var crate = Box("crate", new Vector2(0f, 0.5f), Vector2.One, RigidbodyType2D.Dynamic);
        var probe = Probe(zone);

        Host.Step(100);

        // Sleep has to be confirmed first, since stays from a body that is awake would prove
        // nothing here.
        Assert.False(crate.GetComponent<Rigidbody2D>()!.IsAwake);
        // The zone also overlaps the ground, but neither has a rigid body, so the ground is not
        // reported.
        Assert.Equal(["trigger-enter:crate"], probe.Heard.Distinct().Where(h => !h.Contains("stay")));
        Assert.Equal("trigger-stay:crate", probe.Heard[^1]);
    }

    [Fact]
    public void Layers_that_do_not_collide_pass_through_each_other_without_notifications()
    {
        // Boxes made without a layer are on layer 0. The pair is set once as (0, 3) and must read
        // the same as (3, 0) below.
        World.Layers.SetCollides(0, 3, false);
        Box("ground", new Vector2(0f, -0.5f), new Vector2(20f, 1f));
        Box("zone", new Vector2(0f, -1f), new Vector2(4f, 4f), trigger: true);
        var ghost = Box("ghost", new Vector2(0f, 2f), Vector2.One, RigidbodyType2D.Dynamic, layer: 3);
        var probe = Probe(ghost);

        Host.Step(60);

        Assert.True(ghost.Transform.Position.y < -2f);
        Assert.Empty(probe.Heard);
        Assert.False(World.Layers.Collides(3, 0));
        Assert.True(World.Layers.Collides(3, 3));
    }

    [Fact]
    public void Changing_an_objects_layer_at_run_time_applies_the_matrix_from_the_next_step()
    {
        World.Layers.SetCollides(0, 2, false);
        Box("ground", new Vector2(0f, -0.5f), new Vector2(20f, 1f));
        var crate = Box("crate", new Vector2(0f, 1f), Vector2.One, RigidbodyType2D.Dynamic);
        Host.Step(50);
        // Shows that the ground held the crate before the change, so the later fall comes from the
        // new layer.
        Assert.Equal(0.5f, crate.Transform.Position.y, 1);

        // The crate is already resting, so the change must end an existing contact and let the
        // body move again, not merely filter new ones.
        crate.Layer = 2;
        Host.Step(30);
        Assert.True(crate.Transform.Position.y < -1f);
    }

    [Fact]
    public void Listeners_may_create_and_destroy_bodies_inside_a_notification()
    {
        World.Gravity = Vector2.Zero;
        var pickup = Box("pickup", Vector2.Zero, Vector2.One, trigger: true);
        var spawned = new List<SceneObject>();
        Probe(pickup).OnEnter = other =>
        {
            // The drop appears inside the pickup and raises an enter of its own. Without this
            // check each drop would be destroyed and replaced by another one.
            if (other.Name != "collector")
            {
                return;
            }
            SceneObject.Destroy(other.SceneObject);
            other.Enabled = false;
            var drop = Box("drop", new Vector2(0.2f, 0f), new Vector2(0.5f, 0.5f), RigidbodyType2D.Dynamic);
            drop.GetComponent<Rigidbody2D>()!.AddForce(new Vector2(0f, 400f));
            spawned.Add(drop);
        };
        using var log = new LogCapture();
        Box("collector", new Vector2(0.5f, 0f), Vector2.One, RigidbodyType2D.Kinematic);

        Host.Step(10);

        Assert.Empty(log.Errors);
        var drop = Assert.Single(spawned);
        // The drop is 0.5 high and leaves the pickup once its centre passes y = 0.75, so a height
        // above 1 goes with the exit expected below.
        Assert.True(drop.Transform.Position.y > 1f);
        // Probe must return the probe already on the pickup here, because the entries it heard
        // earlier are read.
        Assert.Equal(["trigger-enter:collector", "trigger-exit:collector", "trigger-enter:drop", "trigger-exit:drop"], Probe(pickup).Take().Where(h => !h.Contains("stay")));
        Assert.Null(_ = Host.Engine.FindObject("collector"));
    }

    [Fact]
    public void An_object_that_destroys_itself_on_a_touch_hears_no_second_touch_in_the_same_step()
    {
        World.Gravity = Vector2.Zero;
        var pickup = Box("pickup", Vector2.Zero, Vector2.One, trigger: true);
        var touches = 0;
        Probe(pickup).OnEnter = _ =>
        {
            touches++;
            SceneObject.Destroy(pickup);
        };
        var collector = Box("collector", new Vector2(0.3f, 0f), Vector2.One, RigidbodyType2D.Kinematic);
        // The collector now has two colliders that both overlap the pickup in the first step, so a
        // second enter would be due if the pickup had not destroyed itself.
        collector.AddComponent<CircleCollider2D>().Radius = 0.4f;

        Host.Step(3);

        Assert.Equal(1, touches);
        Assert.False(pickup.IsAlive);
    }

    [Fact]
    public void A_listener_that_throws_is_logged_and_the_others_still_hear()
    {
        World.Gravity = Vector2.Zero;
        var zone = Box("zone", Vector2.Zero, Vector2.One, trigger: true);
        // Added before the probe, so if listeners are called in the order they were added, the
        // exception comes ahead of the probe's turn.
        zone.AddComponent<Thrower>();
        var probe = Probe(zone);
        using var log = new LogCapture();
        Box("body", Vector2.Zero, Vector2.One, RigidbodyType2D.Dynamic);

        Host.Step(2);

        // The log entry must name both the listener's type and the notification, so that the
        // failing handler can be found.
        Assert.Contains(log.Errors, e => e.Contains("Thrower") && e.Contains("TriggerEnter"));
        Assert.Equal("trigger-enter:body", probe.Heard[0]);
    }

    private sealed class Thrower : Behaviour, ITriggerEnter2D
    {
        public void OnTriggerEnter2D(Collider2D other) => throw new InvalidOperationException("boom");
    }
}
