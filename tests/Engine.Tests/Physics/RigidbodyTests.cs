/*
 * Checks how rigid bodies answer gravity, forces, impulses, contacts and changes made from code. A
 * typical test builds boxes through the fixture, sets body properties, steps the host a counted
 * number of 0.02 s frames and compares positions or velocities with values worked out by hand.
 * Tests of plain motion switch gravity off first, so that only the effect in question moves the
 * body. Several tests change a body's state halfway, by disabling it, changing its type or waking
 * it, and check what carries over.
 */
namespace Wordvale.Engine.Tests.Physics;

public sealed class RigidbodyTests : PhysicsFixture
{
    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    [InlineData(2f)]
    [InlineData(-0.5f)]
    public void Gravity_scale_multiplies_the_fall(float scale)
    {
        // The two boxes stand 20 units apart so that they cannot touch. Comparing them with each
        // other keeps the test free of the exact value of gravity.
        var reference = Box("reference", new Vector2(-10f, 0f), Vector2.One, RigidbodyType2D.Dynamic);
        var scaled = Box("scaled", new Vector2(10f, 0f), Vector2.One, RigidbodyType2D.Dynamic);
        scaled.GetComponent<Rigidbody2D>()!.GravityScale = scale;

        Host.Step(25);

        var referenceDrop = -reference.Transform.Position.y;
        var scaledDrop = -scaled.Transform.Position.y;
        // Guards the ratio below: had nothing fallen, 0 = scale × 0 would pass for every case. A
        // scale of -0.5 must give a negative drop, half as far upwards.
        Assert.True(referenceDrop > 1f);
        Assert.Equal(scale * referenceDrop, scaledDrop, 3);
    }

    [Fact]
    public void A_continuous_force_acts_only_in_the_steps_it_is_applied_and_divides_by_mass()
    {
        World.Gravity = Vector2.Zero;
        var light = Box("light", new Vector2(0f, 0f), Vector2.One, RigidbodyType2D.Dynamic).GetComponent<Rigidbody2D>()!;
        var heavy = Box("heavy", new Vector2(5f, 0f), Vector2.One, RigidbodyType2D.Dynamic).GetComponent<Rigidbody2D>()!;
        heavy.Mass = 2f;

        // One step turns force into speed as force × time / mass: 400 × 0.02 / 1 = 8 for the light
        // body and 400 × 0.02 / 2 = 4 for the heavy one.
        light.AddForce(new Vector2(0f, 400f));
        heavy.AddForce(new Vector2(0f, 400f));
        Host.Step();
        Assert.Equal(8f, light.Velocity.y, 3);
        Assert.Equal(4f, heavy.Velocity.y, 3);

        // Five more steps without a new force must leave the speed at 8, which shows that the
        // force was dropped after its step.
        Host.Step(5);
        Assert.Equal(8f, light.Velocity.y, 3);

        // The force has to be added again before each step. Three steps of 100 × 0.02 = 2 add up
        // to 6.
        for (var i = 0; i < 3; i++)
        {
            light.AddForce(new Vector2(100f, 0f));
            Host.Step();
        }
        Assert.Equal(6f, light.Velocity.x, 3);
    }

    [Fact]
    public void An_impulse_changes_the_velocity_at_once_and_only_dynamic_bodies_take_it()
    {
        World.Gravity = Vector2.Zero;
        var dynamic = Box("d", Vector2.Zero, Vector2.One, RigidbodyType2D.Dynamic).GetComponent<Rigidbody2D>()!;
        var kinematic = Box("k", new Vector2(5f, 0f), Vector2.One, RigidbodyType2D.Kinematic).GetComponent<Rigidbody2D>()!;
        dynamic.Mass = 2f;

        // An impulse is not multiplied by the step time: 4 / 2 = 2. The velocities are read with
        // no step in between, so the change has to happen inside AddForce.
        dynamic.AddForce(new Vector2(4f, 0f), ForceMode2D.Impulse);
        kinematic.AddForce(new Vector2(4f, 0f), ForceMode2D.Impulse);

        Assert.Equal(2f, dynamic.Velocity.x, 4);
        Assert.Equal(0f, kinematic.Velocity.x);
    }

    [Fact]
    public void A_dynamic_body_lands_on_static_ground_and_physics_writes_its_pose_into_the_transform()
    {
        Box("ground", new Vector2(0f, -0.5f), new Vector2(20f, 1f));
        var crate = Box("crate", new Vector2(0f, 3f), Vector2.One, RigidbodyType2D.Dynamic);

        Host.Step(150);

        // The ground's top is at -0.5 + 0.5 = 0, so a unit crate rests with its centre at 0.5. The
        // tolerance of one decimal leaves room for a slight overlap at the contact.
        Assert.Equal(0.5f, crate.Transform.Position.y, 1);
        Assert.Equal(0f, crate.GetComponent<Rigidbody2D>()!.Velocity.y, 2);
    }

    [Theory]
    [InlineData("moved up")]
    [InlineData("gravity turned round")]
    public void A_body_asleep_on_the_ground_wakes_when_code_changes_what_holds_it(string change)
    {
        Box("ground", new Vector2(0f, -0.5f), new Vector2(20f, 1f));
        var crate = Box("crate", new Vector2(0f, 0.5f), Vector2.One, RigidbodyType2D.Dynamic);
        var rb = crate.GetComponent<Rigidbody2D>()!;
        Host.Step(100);
        // The crate starts in its resting place and has two seconds to fall asleep. Without this
        // check the test could pass on a body that never slept.
        Assert.False(rb.IsAwake);

        if (change == "moved up")
        {
            rb.MovePosition(new Vector2(0f, 5f));
        }
        else
        {
            rb.GravityScale = -1f;
        }
        var from = crate.Transform.Position.y;
        Host.Step(30);

        // The absolute difference serves both cases: the body moved up falls back, the one with
        // gravity reversed rises. A body still asleep would stay where it was.
        Assert.True(MathF.Abs(crate.Transform.Position.y - from) > 1f, $"still at {crate.Transform.Position.y}");
    }

    [Fact]
    public void Moving_the_transform_teleports_the_body_and_a_kinematic_body_follows_its_velocity()
    {
        World.Gravity = Vector2.Zero;
        var crate = Box("crate", Vector2.Zero, Vector2.One, RigidbodyType2D.Dynamic);
        var lift = Box("lift", new Vector2(0f, -5f), Vector2.One, RigidbodyType2D.Kinematic);
        lift.GetComponent<Rigidbody2D>()!.Velocity = new Vector2(0f, 2f);

        // The z of 3 has no meaning for 2D physics and must survive when the pose is written back.
        // With gravity off the crate then stays at x = 7, while the lift covers 2 units in one
        // second, from -5 to -3.
        crate.Transform.Position = new Vector3(7f, 1f, 3f);
        Host.Step(50);

        Assert.Equal(7f, crate.GetComponent<Rigidbody2D>()!.Position.x, 4);
        Assert.Equal(3f, crate.Transform.Position.z);
        Assert.Equal(-3f, lift.Transform.Position.y, 3);
    }

    [Fact]
    public void Freeze_rotation_keeps_a_body_upright_when_it_lands_on_a_corner()
    {
        Box("ledge", new Vector2(-1f, -0.5f), new Vector2(2f, 1f));
        // The ledge ends at x = 0 and the box spans -0.3 to 0.7, so its centre hangs past the edge
        // and contact tips it over unless rotation is frozen.
        var free = Box("free", new Vector2(0.2f, 2f), Vector2.One, RigidbodyType2D.Dynamic);
        var frozen = Box("frozen", new Vector2(0.2f, 2f), Vector2.One, RigidbodyType2D.Dynamic, layer: 1);
        frozen.GetComponent<Rigidbody2D>()!.FreezeRotation = true;
        // Both boxes start in the same place. Keeping layers 0 and 1 apart stops them from pushing
        // each other, which is why the frozen box needs a ledge of its own on layer 1.
        World.Layers.SetCollides(0, 1, false);
        Box("ledge-1", new Vector2(-1f, -0.5f), new Vector2(2f, 1f), layer: 1);

        Host.Step(60);

        Assert.NotEqual(0f, free.Transform.EulerAngles.z, 1);
        Assert.Equal(Quaternion.Identity, frozen.Transform.Rotation);
    }

    [Fact]
    public void Disabling_a_rigid_body_makes_its_colliders_static_and_enabling_it_again_keeps_its_velocity()
    {
        World.Gravity = Vector2.Zero;
        var o = Box("o", Vector2.Zero, Vector2.One, RigidbodyType2D.Dynamic);
        var rb = o.GetComponent<Rigidbody2D>()!;
        var collider = o.GetComponent<BoxCollider2D>()!;
        rb.Velocity = new Vector2(1f, 0f);

        // Disabling removes only the moving body. The collider stays in the world with no body
        // attached, so ten steps leave the object at x = 0 despite its velocity of 1.
        rb.Enabled = false;
        Assert.Null(collider.AttachedRigidbody);
        Assert.True(collider.IsInWorld);
        Host.Step(10);
        Assert.Equal(0f, o.Transform.Position.x);

        rb.Enabled = true;
        Assert.Same(rb, collider.AttachedRigidbody);
        // The body must come back once and not beside a leftover. Its kept velocity then gives 10
        // × 0.02 × 1 = 0.2.
        Assert.Equal(1, World.BodyCount);
        Host.Step(10);
        Assert.Equal(0.2f, o.Transform.Position.x, 3);
    }

    [Fact]
    public void A_body_added_above_takes_the_colliders_below_whose_own_body_is_disabled()
    {
        var cart = new SceneObject("cart");
        var wheel = SceneObject.Create("wheel", cart.Transform);
        // The wheel's body is switched off before the box is added, so the box starts without a
        // body and is free for one higher up the hierarchy.
        wheel.AddComponent<Rigidbody2D>().Enabled = false;
        var box = wheel.AddComponent<BoxCollider2D>();
        Assert.Null(box.AttachedRigidbody);

        var rb = cart.AddComponent<Rigidbody2D>();

        Assert.Same(rb, box.AttachedRigidbody);
        Assert.Equal(1, World.BodyCount);
    }

    [Fact]
    public void A_body_made_kinematic_stops_falling_and_made_dynamic_again_falls()
    {
        var o = Box("o", new Vector2(0f, 10f), Vector2.One, RigidbodyType2D.Dynamic);
        var rb = o.GetComponent<Rigidbody2D>()!;
        Host.Step(10);

        rb.BodyType = RigidbodyType2D.Kinematic;
        // A kinematic body follows its velocity, so the speed gathered while falling must be
        // cleared or the body would keep sinking.
        rb.Velocity = Vector2.Zero;
        var held = o.Transform.Position.y;
        Host.Step(20);
        Assert.Equal(held, o.Transform.Position.y);

        rb.BodyType = RigidbodyType2D.Dynamic;
        Host.Step(20);
        Assert.True(o.Transform.Position.y < held - 0.5f);
    }

    [Theory]
    [InlineData(0f, 0.5f, 0.6f)]
    [InlineData(0.9f, 2.5f, 4f)]
    public void Bounciness_decides_how_high_a_dropped_ball_comes_back(float bounciness, float lowest, float highest)
    {
        Box("ground", new Vector2(0f, -0.5f), new Vector2(20f, 1f));
        var ball = new SceneObject("ball");
        ball.Transform.Position = new Vector2(0f, 4f);
        var rb = ball.AddComponent<Rigidbody2D>();
        ball.AddComponent<CircleCollider2D>().Bounciness = bounciness;

        // Down to the ground, then the highest point of the way back up.
        var steps = 0;
        // Waits for the ball to come near the ground; the count ends the loop after 200 steps if
        // it never does. The peak is measured only from here, so the starting height of 4 is not
        // taken for a bounce.
        while (ball.Transform.Position.y > 0.6f && steps++ < 200)
        {
            Host.Step();
        }
        var peak = 0f;
        for (var i = 0; i < 100; i++)
        {
            Host.Step();
            peak = MathF.Max(peak, ball.Transform.Position.y);
        }

        // A ball at rest has its centre near 0.5. Keeping 0.9 of the speed gives back 0.81 of the
        // 3.5 unit fall, a centre near 3.3, well inside 2.5 to 4.
        Assert.InRange(peak, lowest, highest);
    }
}
