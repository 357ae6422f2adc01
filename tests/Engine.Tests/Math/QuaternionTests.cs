/*
 * Checks rotations held as quaternions: conversion to and from Euler angles, turning vectors,
 * composing, aiming and blending. Angles are in degrees, the frame is left-handed and a product
 * applies its right operand first. Because q and -q are the same rotation, many results are judged
 * by the turn between them or by where they send vectors, and components are compared where an
 * exact value is expected. Some cases have no unique answer, such as poles, opposite directions
 * and zero vectors, and there the tests check only what is determined.
 */
namespace Wordvale.Engine.Tests.Math;

public sealed class QuaternionTests
{
    /// <summary>
    /// The three axes and one skewed vector; rotations that move these alike are the same rotation.
    /// </summary>
    private static readonly Vector3[] Probes = [Vector3.Right, Vector3.Up, Vector3.Forward, new(0.3f, -2f, 1.5f)];

    [Theory]
    // x within (-90, 90) written in [0, 360): the canonical form EulerAngles returns.
    [InlineData(0f, 0f, 0f)]
    [InlineData(10f, 20f, 30f)]
    [InlineData(45f, 90f, 0f)]
    [InlineData(80f, 350f, 190f)]
    [InlineData(300f, 45f, 270f)]
    [InlineData(0f, 180f, 0f)]
    [InlineData(359f, 1f, 359.5f)]
    [InlineData(89f, 123f, 321f)]
    [InlineData(271f, 200f, 10f)]
    public void Euler_angles_round_trip_in_canonical_form(float x, float y, float z)
    {
        var angles = Quaternion.Euler(x, y, z).EulerAngles;

        MathAssert.SameAngle(x, angles.x);
        MathAssert.SameAngle(y, angles.y);
        MathAssert.SameAngle(z, angles.z);
        for (var i = 0; i < 3; i++)
        {
            Assert.InRange(angles[i], 0f, 359.99999f);
        }
    }

    /// <summary>
    /// Pitch past 90 has a twin inside the range: (120, 10, 20) is the same rotation as (60, 190,
    /// 200). So the test compares rotations and checks that pitch lands within 90 degrees of level.
    /// </summary>
    [Theory]
    [InlineData(120f, 10f, 20f)]
    [InlineData(-30f, -40f, -50f)]
    [InlineData(200f, 400f, 720f)]
    [InlineData(-1e-6f, -1e-6f, -1e-6f)]
    public void Euler_angles_outside_the_canonical_form_give_the_same_rotation(float x, float y, float z)
    {
        var q = Quaternion.Euler(x, y, z);
        var angles = q.EulerAngles;

        MathAssert.SameRotation(q, Quaternion.Euler(angles));
        Assert.True(angles.x <= 90f || angles.x >= 270f, $"pitch {angles.x}");
        for (var i = 0; i < 3; i++)
        {
            Assert.InRange(angles[i], 0f, 359.99999f);
        }
    }

    /// <summary>
    /// At pitch 90 or -90, yaw and roll turn about the same line, so only their combination is
    /// defined. Roll comes back as 0 and yaw takes the rest: (90, 30, 40) has yaw 30 - 40 = -10, or
    /// 350, and (-90, 30, 40) has 30 + 40 = 70.
    /// </summary>
    [Theory]
    [InlineData(90f, 0f, 0f, 90f)]
    [InlineData(90f, 30f, 40f, 90f)]
    [InlineData(-90f, 30f, 40f, 270f)]
    [InlineData(270f, 123f, 0f, 270f)]
    [InlineData(90f, 0f, 75f, 90f)]
    [InlineData(89.9999f, 10f, 20f, 90f)]
    public void Pitch_at_the_poles_puts_the_turn_in_yaw_and_keeps_the_rotation(float x, float y, float z, float expectedPitch)
    {
        var q = Quaternion.Euler(x, y, z);
        var angles = q.EulerAngles;

        MathAssert.SameAngle(expectedPitch, angles.x, 0.01f);
        // Exactly 0 even for 89.9999, so the pole case covers a small band around 90.
        Assert.Equal(0f, angles.z);
        Assert.False(float.IsNaN(angles.y));
        var back = Quaternion.Euler(angles);
        foreach (var probe in Probes)
        {
            MathAssert.Near(q * probe, back * probe, 1e-3f);
        }
    }

    [Theory]
    [InlineData(10f, 20f, 30f)]
    [InlineData(-75f, 140f, 260f)]
    public void Euler_applies_z_then_x_then_y(float x, float y, float z)
    {
        // The rightmost factor acts first, so this product spells the order z, x, y.
        var composed = Quaternion.AngleAxis(y, Vector3.Up) * Quaternion.AngleAxis(x, Vector3.Right) * Quaternion.AngleAxis(z, Vector3.Forward);

        MathAssert.SameRotation(composed, Quaternion.Euler(x, y, z), 1e-3f);
        MathAssert.SameRotation(composed, Quaternion.Euler(new Vector3(x, y, z)), 1e-3f);
    }

    /// <summary>
    /// 120 degrees about (1, 1, 1) cycles the axes, x to y to z. An axis of length 5 must behave
    /// like a unit one, and a zero axis gives no turn.
    /// </summary>
    public static TheoryData<Quaternion, Vector3, Vector3> Rotations => new()
    {
        // The handedness: z turns x towards y, y turns forward towards right, x turns forward down.
        { Quaternion.Euler(0f, 0f, 90f), Vector3.Right, Vector3.Up },
        { Quaternion.Euler(0f, 90f, 0f), Vector3.Forward, Vector3.Right },
        { Quaternion.Euler(90f, 0f, 0f), Vector3.Forward, Vector3.Down },
        { Quaternion.Euler(0f, 180f, 0f), new Vector3(1f, 2f, 3f), new Vector3(-1f, 2f, -3f) },
        { Quaternion.AngleAxis(120f, new Vector3(1f, 1f, 1f)), Vector3.Right, Vector3.Up },
        { Quaternion.AngleAxis(90f, new Vector3(0f, 0f, 5f)), new Vector3(2f, 0f, 7f), new Vector3(0f, 2f, 7f) },
        { Quaternion.AngleAxis(45f, Vector3.Zero), new Vector3(1f, 2f, 3f), new Vector3(1f, 2f, 3f) },
        { Quaternion.Identity, new Vector3(1f, 2f, 3f), new Vector3(1f, 2f, 3f) },
    };

    [Theory]
    [MemberData(nameof(Rotations))]
    public void Rotates_vectors(Quaternion rotation, Vector3 vector, Vector3 expected)
    {
        MathAssert.Near(expected, rotation * vector);
    }

    [Fact]
    public void Rotates_a_2d_vector_counter_clockwise_through_the_3d_form()
    {
        // The 2D vector is widened for the product and narrowed on assignment; the expected y is 2
        // * sin(30°) = 1.
        Vector2 turned = Quaternion.Euler(0f, 0f, 30f) * new Vector2(2f, 0f);

        MathAssert.Near(new Vector3(2f * MathF.Cos(FloatMath.Deg2Rad * 30f), 1f, 0f), turned);
    }

    [Fact]
    public void Composition_applies_the_right_operand_first_and_inverse_undoes_it()
    {
        var a = Quaternion.Euler(30f, 0f, 0f);
        var b = Quaternion.Euler(0f, 0f, 70f);
        var v = new Vector3(0.5f, -1f, 2f);

        MathAssert.Near(a * (b * v), a * b * v);
        // Shows that these two turns do not commute; otherwise the line above would hold for
        // either order.
        Assert.False(Vector3.Approximately(a * (b * v), b * (a * v), 1e-3f));
        MathAssert.Near(v, Quaternion.Inverse(a * b) * (a * b * v));
        MathAssert.SameRotation(Quaternion.Identity, b * Quaternion.Inverse(b), 1e-3f);
        // A scaled quaternion still inverts to the reciprocal.
        var scaled = new Quaternion(0f, 0f, 0f, 2f);
        // The conjugate is divided by the squared length, 2 / 4 = 0.5; the conjugate alone would
        // give 2.
        Assert.Equal(new Quaternion(0f, 0f, 0f, 0.5f), Quaternion.Inverse(scaled));
    }

    /// <summary>
    /// Neither vector needs unit length, nor must the two be at right angles, but no pair is
    /// parallel, since the expected up and right would then be zero.
    /// </summary>
    public static TheoryData<Vector3, Vector3> LookCases => new()
    {
        { Vector3.Forward, Vector3.Up },
        { Vector3.Right, Vector3.Up },
        { Vector3.Back, Vector3.Up },
        { new Vector3(1f, 2f, 3f), Vector3.Up },
        { new Vector3(-4f, 0.5f, -1f), new Vector3(0f, 5f, 0f) },
        { Vector3.Right, Vector3.Forward },
        { new Vector3(0f, 0f, 2f), new Vector3(1f, 1f, 0f) },
        { Vector3.Forward, new Vector3(0.2f, 1f, 0.9f) },
    };

    [Theory]
    [MemberData(nameof(LookCases))]
    public void LookRotation_points_forward_and_keeps_up_as_close_as_it_can(Vector3 forward, Vector3 up)
    {
        var q = Quaternion.LookRotation(forward, up);
        var f = forward.Normalized;

        MathAssert.Near(f, q * Vector3.Forward);
        // Closest up: the component of `up` at right angles to forward, and right completes a left-handed frame.
        MathAssert.Near(Vector3.ProjectOnPlane(up, f).Normalized, q * Vector3.Up);
        MathAssert.Near(Vector3.Cross(up, f).Normalized, q * Vector3.Right);
        MathAssert.Near(1f, Quaternion.Dot(q, q));
    }

    [Fact]
    public void LookRotation_of_degenerate_input()
    {
        Assert.Equal(Quaternion.Identity, Quaternion.LookRotation(Vector3.Zero));
        Assert.Equal(Quaternion.Identity, Quaternion.LookRotation(Vector3.Zero, Vector3.Right));
        // Up along forward: forward still has to be met.
        MathAssert.Near(Vector3.Up, Quaternion.LookRotation(new Vector3(0f, 3f, 0f)) * Vector3.Forward);
        // With up parallel to forward or zero there is no sideways direction to derive, so only
        // forward is checked.
        MathAssert.Near(Vector3.Down, Quaternion.LookRotation(Vector3.Down, Vector3.Up) * Vector3.Forward);
        MathAssert.Near(Vector3.Left, Quaternion.LookRotation(Vector3.Left, Vector3.Zero) * Vector3.Forward);
        MathAssert.SameRotation(Quaternion.Euler(0f, 90f, 0f), Quaternion.LookRotation(Vector3.Right));
    }

    /// <summary>
    /// Opposite directions, as in (1, 0, 0) to (-3, 0, 0), have a zero cross product and so no
    /// given axis; a half turn about any perpendicular one is right.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 0f, 1f, 0f)]
    [InlineData(0f, 0f, 1f, 0f, 0f, -1f)]
    [InlineData(1f, 0f, 0f, -3f, 0f, 0f)]
    [InlineData(0f, 2f, 0f, 0f, -1f, 0f)]
    [InlineData(1f, 2f, 3f, -2f, 0.5f, 4f)]
    [InlineData(1f, 1f, 1f, 1f, 1f, 1.00001f)]
    public void FromToRotation_is_the_shortest_turn_between_directions(float fx, float fy, float fz, float tx, float ty, float tz)
    {
        var from = new Vector3(fx, fy, fz);
        var to = new Vector3(tx, ty, tz);
        var q = Quaternion.FromToRotation(from, to);

        MathAssert.Near(to.Normalized, q * from.Normalized);
        // Meeting the target alone would allow extra twist; an angle equal to that between the
        // vectors rules it out.
        MathAssert.Near(Vector3.Angle(from, to), Quaternion.Angle(Quaternion.Identity, q), 0.01f);
    }

    [Fact]
    public void Slerp_meets_its_endpoints_and_halves_the_angle()
    {
        var a = Quaternion.Euler(10f, 20f, 30f);
        var b = Quaternion.Euler(-40f, 100f, 5f);
        var full = Quaternion.Angle(a, b);

        MathAssert.SameRotation(a, Quaternion.Slerp(a, b, 0f));
        MathAssert.SameRotation(b, Quaternion.Slerp(a, b, 1f));
        var mid = Quaternion.Slerp(a, b, 0.5f);
        MathAssert.Near(full / 2f, Quaternion.Angle(a, mid), 0.01f);
        MathAssert.Near(full / 2f, Quaternion.Angle(mid, b), 0.01f);
        // A normalised straight blend would also pass at 0.5, by symmetry. The quarter point is
        // what shows an even turning speed.
        MathAssert.Near(full / 4f, Quaternion.Angle(a, Quaternion.Slerp(a, b, 0.25f)), 0.01f);

        MathAssert.SameRotation(b, Quaternion.Slerp(a, b, 2f));
        MathAssert.SameRotation(a, Quaternion.Slerp(a, b, -1f));
        // Angle reports at most 180, so this check needs full to stay within 90; here it is about
        // 89.
        MathAssert.Near(full * 2f, Quaternion.Angle(a, Quaternion.SlerpUnclamped(a, b, 2f)), 0.01f);
    }

    [Fact]
    public void Slerp_and_Lerp_take_the_short_way_round()
    {
        var a = Quaternion.Identity;
        var b = Quaternion.AngleAxis(100f, Vector3.Up);
        var negB = new Quaternion(-b.x, -b.y, -b.z, -b.w);

        // Against negB the dot product is negative. Unless one sign is flipped, the blend takes
        // the 260 degree way round and misses 50.
        foreach (var mid in new[] { Quaternion.Slerp(a, negB, 0.5f), Quaternion.Lerp(a, negB, 0.5f) })
        {
            MathAssert.SameRotation(Quaternion.AngleAxis(50f, Vector3.Up), mid);
            MathAssert.Near(1f, Quaternion.Dot(mid, mid));
        }
        // Nearly equal rotations take the straight-blend branch and still come out unit length.
        var c = Quaternion.AngleAxis(0.01f, Vector3.Right);
        var near = Quaternion.Slerp(a, c, 0.5f);
        // Tighter than the default 0.01 degrees, which would accept a result that had not moved at
        // all.
        MathAssert.SameRotation(Quaternion.AngleAxis(0.005f, Vector3.Right), near, 1e-4f);
        MathAssert.Near(1f, Quaternion.Dot(near, near));
    }

    [Fact]
    public void Angle_is_exact_for_small_turns_and_ignores_the_sign_of_the_quaternion()
    {
        // The cosine of half this angle rounds to 1 in float, so an arccosine of the dot product
        // would give 0 here.
        Assert.Equal(0.01f, Quaternion.Angle(Quaternion.Identity, Quaternion.AngleAxis(0.01f, Vector3.Up)), 1e-5f);
        MathAssert.Near(90f, Quaternion.Angle(Quaternion.Euler(0f, 45f, 0f), Quaternion.Euler(0f, -45f, 0f)));
        var q = Quaternion.Euler(10f, 20f, 30f);
        Assert.Equal(0f, Quaternion.Angle(q, new Quaternion(-q.x, -q.y, -q.z, -q.w)), 1e-3f);
    }

    [Fact]
    public void RotateTowards_steps_by_at_most_the_limit_and_lands_on_the_target()
    {
        var from = Quaternion.Euler(0f, 10f, 0f);
        var to = Quaternion.Euler(0f, 100f, 0f);

        // The gap is 90 degrees. A step of 30 goes from 10 to 40, while a limit of 200 returns the
        // target itself with no overshoot.
        MathAssert.SameRotation(Quaternion.Euler(0f, 40f, 0f), Quaternion.RotateTowards(from, to, 30f));
        Assert.Equal(to, Quaternion.RotateTowards(from, to, 200f));
        Assert.Equal(to, Quaternion.RotateTowards(to, to, 5f));
    }

    [Fact]
    public void Normalized_scales_to_unit_length_and_zero_becomes_identity()
    {
        // The length is 5, from 3 and 4, which gives 0.6 and 0.8. The default quaternion is all
        // zeros and cannot be scaled to unit length, so it becomes identity.
        Assert.Equal(new Quaternion(0f, 0.6f, 0f, 0.8f), new Quaternion(0f, 3f, 0f, 4f).Normalized);
        Assert.Equal(Quaternion.Identity, default(Quaternion).Normalized);
        var q = new Quaternion(0f, 3f, 0f, 4f);
        q.Normalize();
        Assert.Equal(new Quaternion(0f, 0.6f, 0f, 0.8f), q);
    }

    [Fact]
    public void EulerAngles_setter_sets_the_rotation()
    {
        var q = Quaternion.Identity;
        q.EulerAngles = new Vector3(0f, 90f, 0f);

        // A yaw of 90 turns forward into right, which the starting identity would not do.
        MathAssert.Near(Vector3.Right, q * Vector3.Forward);
    }
}
