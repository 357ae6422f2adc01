/*
 * Checks the scalar, angle, vector, collision, colour and random helpers of VUtil against values
 * worked out by hand. The tests call static methods and share only a tolerance and AssertClose, so
 * they can run in any order and need no engine set-up. Many expected values pin down edge
 * behaviour: results that are not clamped, angles corrected by a single turn, outputs left alone
 * on failure. A change that looks like a tidy-up in VUtil can therefore fail here because callers
 * would see different numbers.
 */
using Wordvale.Engine;

namespace Velnix.Tests.Util;

public sealed class VUtilMathTests
{
    /// <summary>
    /// Absolute, not relative. The largest angles compared with it are near 190, where neighbouring
    /// floats lie about 0.000015 apart, so rounding stays well inside it.
    /// </summary>
    private const float Tolerance = 1e-4f;

    /// <summary>
    /// Both interpolations run past their ends: 1.5 of the way from 0 to 10 is 15, and 5 in the
    /// range 2 to 4 is 1.5. A range of no width (2 to 2) gives 0 instead of dividing by zero.
    /// </summary>
    [Theory]
    [InlineData("Lerp", 0f, 10f, 1.5f, 15f)]
    [InlineData("Lerp", 10f, 0f, 0.25f, 7.5f)]
    [InlineData("InverseLerp", 2f, 2f, 7f, 0f)]
    [InlineData("InverseLerp", 2f, 4f, 5f, 1.5f)]
    [InlineData("Toward", 0f, 5f, 0.5f, 1f)] // the step 2.5 passes the target 1
    [InlineData("Toward", 0f, 1f, 0.5f, 0.5f)] // target 10: half a unit on
    [InlineData("TowardDown", 3f, 1f, 0.5f, 2.5f)]
    [InlineData("TowardEqual", 3f, 1f, 0.5f, 3f)]
    public void Scalar_helpers(string op, float a, float b, float c, float expected)
    {
        // The rows have room for three inputs only, so the fourth argument, the target, is chosen
        // here. "Toward" uses 10 for the row with b = 1 and c = 0.5, and 1 otherwise; a new
        // "Toward" row has to take this condition into account. The step is b × c in either
        // direction: from 3 toward −5 it gives 3 − 0.5 = 2.5.
        var value = op switch
        {
            "Lerp" => VUtil.Lerp(a, b, c),
            "InverseLerp" => VUtil.InverseLerp(a, b, c),
            "Toward" => VUtil.IncrementValueTowardTarget(a, b, c, c == 0.5f && b == 1f ? 10f : 1f),
            "TowardDown" => VUtil.IncrementValueTowardTarget(a, b, c, -5f),
            "TowardEqual" => VUtil.IncrementValueTowardTarget(a, b, c, 3f),
            _ => throw new ArgumentOutOfRangeException(nameof(op)),
        };
        Assert.Equal(expected, value, Tolerance);
    }

    [Fact]
    public void Smooth_curves_keep_their_radian_arguments()
    {
        // 90 × t radians, not degrees: sin(45) is about 0.85.
        Assert.Equal(MathF.Sin(45f), VUtil.SmoothLerp(0.5f), Tolerance);
        Assert.Equal(0f, VUtil.SmoothLerp(MathF.PI / 90f * 1.5f), Tolerance); // sin(1.5π) = −1 clamps to 0
        Assert.Equal(0.5f, VUtil.SmoothLerp2(0.5f), Tolerance);
        Assert.Equal(1f, VUtil.Sin01(MathF.PI / 2f), Tolerance);
    }

    /// <summary>
    /// Compared without a tolerance because 30 / 30 and 45 / 30 are exact in binary floating point.
    /// The same row is checked both ways, so the two conversions must undo each other.
    /// </summary>
    [Theory]
    [InlineData(30, 1f)]
    [InlineData(45, 1.5f)]
    public void Frames_and_times_at_30_per_second(int frame, float time)
    {
        Assert.Equal(time, VUtil.FrameToTime(frame));
        Assert.Equal(frame, VUtil.TimeToFrame(time));
    }

    [Fact]
    public void Frame_helpers_truncate_and_include_their_ends()
    {
        // 0.999 × 30 = 29.97 becomes 29, so a frame counts only once it is complete.
        Assert.Equal(29, VUtil.TimeToFrame(0.999f));
        // −0.05 × 30 = −1.5 becomes −1: the fraction is cut toward zero, where rounding down would
        // give −2.
        Assert.Equal(-1, VUtil.TimeToFrame(-0.05f));
        // The optional last argument replaces the rate of 30: 0.5 × 24 = 12.
        Assert.Equal(12, VUtil.TimeToFrame(0.5f, 24f));
        Assert.Equal(0.5f, VUtil.FrameToTime(12, 24f));
        Assert.True(VUtil.InRangeFrame(3, 5, 3));
        Assert.True(VUtil.InRangeFrame(3, 5, 5));
        Assert.False(VUtil.InRangeFrame(3, 5, 6));
    }

    /// <summary>
    /// The search starts from a maximum of 0 at index 0 and replaces it only with something
    /// strictly greater. A tie therefore keeps the earlier index (1, not 2, when nothing is
    /// skipped), and { −3, 0 } still reports index 0. Skipping the sole element leaves 0 and 0,
    /// which looks the same as a real maximum of 0 at the front. A skip index past the end, such as
    /// 99, skips nothing.
    /// </summary>
    [Theory]
    [InlineData(new[] { 3, 9, 9 }, 1, 9, 2)]
    [InlineData(new[] { 3, 9, 9 }, 99, 9, 1)]
    [InlineData(new[] { -3, 0 }, 99, 0, 0)]
    [InlineData(new[] { 4 }, 0, 0, 0)]
    public void GetMax_skips_the_checked_position(int[] values, int cheak, int max, int index)
    {
        Assert.Equal(max, VUtil.GetMax(values, out var at, cheak));
        Assert.Equal(index, at);
    }

    /// <summary>
    /// The step is (remaining angle + 45) × speed × dt, so 0 to 90 at speed 1 for half a second
    /// moves 135 × 0.5 = 67.5. The result is not wrapped: going from 10 to 350 ends at −10, the
    /// same direction in the turn the movement was already in.
    /// </summary>
    [Theory]
    [InlineData(10f, 350f, 0.1f, 1f, 3.5f)] // the short way is down through 0, with a 45° lead: 10 − 65 × 0.1
    [InlineData(10f, 350f, 90f, 1f, -10f)] // a full step passes the target: land on it
    [InlineData(0f, 90f, 1f, 0.5f, 67.5f)]
    [InlineData(0f, 20f, 10f, 1f, 20f)] // the step would pass the target: land on it
    [InlineData(40f, 40f, 10f, 1f, 40f)]
    public void LerpAngle_turns_the_short_way_and_stops_at_the_target(float current, float target, float speed, float dt, float expected) =>
        Assert.Equal(expected, VUtil.LerpAngle(current, target, speed, dt), Tolerance);

    /// <summary>
    /// One full turn is added or taken away when the angle lies beyond ±360 for RestrictAngle, or
    /// beyond ±180 for RestrictInnerAngle. That is why 200 stays 200 in the first and becomes −160
    /// in the second, and why −800 is still out of range afterwards.
    /// </summary>
    [Theory]
    [InlineData(-400f, -40f, -40f)]
    [InlineData(-800f, -440f, -440f)] // one correction only
    [InlineData(370f, 10f, 10f)]
    [InlineData(200f, 200f, -160f)]
    [InlineData(-200f, -200f, 160f)]
    public void Restricting_angles_corrects_once(float angle, float restricted, float inner)
    {
        Assert.Equal(restricted, VUtil.RestrictAngle(angle));
        Assert.Equal(inner, VUtil.RestrictInnerAngle(angle));
    }

    /// <summary>
    /// The limits are offsets from the current angle, not absolute angles. At 170 with −30 and 30
    /// the arc is 140 to 200, and −170 is the same direction as 190, which lies inside it.
    /// </summary>
    [Theory]
    [InlineData(0f, 50f, -30f, 30f, 30f)]
    [InlineData(0f, -50f, -30f, 30f, -30f)]
    [InlineData(0f, 10f, -30f, 30f, 10f)]
    [InlineData(170f, -170f, -30f, 30f, 190f)] // the arc crosses 180: the angle is moved onto it
    public void RestrictAngleBetween_keeps_the_angle_in_the_arc(float current, float angle, float first, float second, float expected) =>
        Assert.Equal(expected, VUtil.RestrictAngleBetween(current, angle, first, second), Tolerance);

    [Fact]
    public void ClampAngle_corrects_then_clamps()
    {
        // 380 − 360 = 20, already between −10 and 30. Clamping before the correction would give
        // 30.
        Assert.Equal(20f, VUtil.ClampAngle(380f, -10f, 30f));
        // −380 + 360 = −20, which is then raised to the lower limit of −10.
        Assert.Equal(-10f, VUtil.ClampAngle(-380f, -10f, 30f));
    }

    [Fact]
    public void Angles_between_vectors()
    {
        Assert.Equal(90f, VUtil.Angle(Vector3.Right, Vector3.Up), Tolerance);
        Assert.Equal(180f, VUtil.Angle(Vector3.Left), Tolerance);
        // A zero vector has no direction; the answer is 0, not NaN.
        Assert.Equal(0f, VUtil.Angle(Vector3.Zero, Vector3.Up));
        // Left gives 90 and right 270, so the angle covers the full circle starting from up. An
        // unsigned angle would give 90 for both.
        Assert.Equal(90f, VUtil.Angle360(Vector3.Zero, Vector3.Left), Tolerance);
        Assert.Equal(270f, VUtil.Angle360(Vector3.Zero, Vector3.Right), Tolerance);
    }

    /// <summary>
    /// Yaw comes back in x and pitch in y. Pitch is measured from straight up: 0 is up, 90 is level
    /// and 180 is down. Length does not matter, as (0, −2, 0) shows, and a vertical vector, which
    /// has no heading, gets yaw 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, 0f, 90f)]
    [InlineData(1f, 0f, 0f, 90f, 90f)]
    [InlineData(-1f, 0f, 0f, 270f, 90f)]
    [InlineData(0f, 1f, 0f, 0f, 0f)]
    [InlineData(0f, -2f, 0f, 0f, 180f)]
    public void VectorToEuler_gives_yaw_and_pitch(float x, float y, float z, float yaw, float pitch)
    {
        var e = VUtil.VectorToEuler(new Vector3(x, y, z));
        Assert.Equal(yaw, e.x, Tolerance);
        Assert.Equal(pitch, e.y, Tolerance);
    }

    [Fact]
    public void AngleToDirection_turns_forward()
    {
        AssertClose(new Vector3(1f, 0f, 0f), VUtil.AngleToDirection(90f));
        // Here pitch 90 points forward straight down and 0 is level, unlike the pitch of
        // VectorToEuler, where level is 90. The two can't be chained without converting.
        AssertClose(new Vector3(0f, -1f, 0f), VUtil.AngleToDirection(0f, 90f));
    }

    [Fact]
    public void Directions_and_planar_distances()
    {
        AssertClose(new Vector3(0f, 1f, 0f), VUtil.MakeDirection(new Vector3(1f, 1f, 1f), new Vector3(1f, 4f, 1f)));
        // The last argument turns normalising off, so the plain difference of length 3 comes back.
        AssertClose(new Vector3(0f, 3f, 0f), VUtil.MakeDirection(new Vector3(1f, 1f, 1f), new Vector3(1f, 4f, 1f), false));
        // Points this close together give exactly zero, which keeps rounding noise from being
        // blown up into a unit vector.
        Assert.Equal(Vector3.Zero, VUtil.MakeDirection(Vector3.One, Vector3.One + new Vector3(1e-6f, 0f, 0f)));
        AssertClose(new Vector3(0.6f, 0f, 0.8f), VUtil.MakeDirectionXZ(Vector3.Zero, new Vector3(3f, 9f, 4f)));
        AssertClose(new Vector3(3f, 0f, 4f), VUtil.MakeDirectionXZ(new Vector3(3f, 9f, 4f), false));
        // The height difference of 100 is ignored: only 3 and 4 count, giving 5, or 25 in the
        // squared form.
        Assert.Equal(5f, VUtil.DistanceXZ(Vector3.Zero, new Vector3(3f, 100f, 4f)));
        Assert.Equal(25f, VUtil.DistanceXZSquare(Vector3.Zero, new Vector3(3f, 100f, 4f)));
        Assert.Equal(5f, VUtil.Distance2d(Vector2.Zero, new Vector2(3f, 4f)));
        Assert.Equal(2f, VUtil.DistanceToLine(new Ray(Vector3.Zero, Vector3.Right), new Vector3(5f, 2f, 0f)), Tolerance);
        // The segment form keeps its projection rule: 1 in from the start, 3 from the end.
        Assert.Equal(1f, VUtil.DistanceToLine(Vector3.Zero, new Vector3(4f, 0f, 0f), new Vector3(1f, 7f, 0f)), Tolerance);
        AssertClose(new Vector3(2f, 6f, 12f), VUtil.Times(new Vector3(1f, 2f, 3f), new Vector3(2f, 3f, 4f)));
        // Uniform means equal within a small tolerance, so rounding in a scale does not make it
        // uneven.
        Assert.True(VUtil.IsUniform(new Vector3(2f, 2f, 2.000001f)));
        Assert.False(VUtil.IsUniform(new Vector3(2f, 2f, 2.1f)));
    }

    [Fact]
    public void Transform_helpers_are_inverse_pairs()
    {
        // A quarter turn about z takes right to up, so the local point (1, 0, 0) lands one unit
        // above the world position, at (10, 1, 0).
        var rotation = Quaternion.Euler(0f, 0f, 90f);
        var world = new Vector3(10f, 0f, 0f);
        var point = VUtil.TransformPoint(world, rotation, Vector3.Right);
        AssertClose(new Vector3(10f, 1f, 0f), point);
        AssertClose(Vector3.Right, VUtil.InverseTransformPoint(world, rotation, point));
        AssertClose(Vector3.Up, VUtil.TransformDirection(Vector3.Right, rotation));
        AssertClose(Vector3.Right, VUtil.InverseTransformDirection(Vector3.Up, rotation));
        // Applies the parent rotation and takes it off again, which must leave the 30 degrees that
        // went in. Euler angles are read back with a looser tolerance because the conversion adds
        // rounding.
        var q = VUtil.InverseTransformQuaternion(rotation, VUtil.TransformQuaternion(rotation, Quaternion.Euler(0f, 0f, 30f)));
        Assert.Equal(30f, q.EulerAngles.z, 1e-3f);

        var m = Matrix4x4.TRS(new Vector3(1f, 2f, 3f), rotation, Vector3.One);
        AssertClose(new Vector3(1f, 2f, 3f), VUtil.PositionFromMatrix(m));
        Assert.Equal(90f, VUtil.QuaternionFromMatrix(m).EulerAngles.z, 1e-3f);
    }

    [Fact]
    public void Sphere_collision_gives_the_first_contact_time()
    {
        var t = -1f;
        // Two unit spheres 4 apart closing at 1: surfaces meet after 2.
        Assert.True(VUtil.SphereCollisionDetect(new Vector3(0.5f, 0f, 0f), Vector3.Zero, 1f, new Vector3(-0.5f, 0f, 0f), new Vector3(4f, 0f, 0f), 1f, ref t));
        Assert.Equal(2f, t, Tolerance);

        // Centres 1 apart with radii adding up to 2 already overlap, so contact is at time 0 even
        // though neither sphere moves.
        Assert.True(VUtil.SphereCollisionDetect(Vector3.Zero, Vector3.Zero, 1f, Vector3.Zero, new Vector3(1f, 0f, 0f), 1f, ref t));
        Assert.Equal(0f, t);

        // Set back to a value no hit would give, so the last assertion can show that the three
        // failing calls leave the ref argument untouched.
        t = -1f;
        Assert.False(VUtil.SphereCollisionDetect(Vector3.Zero, Vector3.Zero, 1f, Vector3.Zero, new Vector3(4f, 0f, 0f), 1f, ref t)); // no motion
        Assert.False(VUtil.SphereCollisionDetect(new Vector3(-1f, 0f, 0f), Vector3.Zero, 1f, Vector3.Zero, new Vector3(4f, 0f, 0f), 1f, ref t)); // apart
        Assert.False(VUtil.SphereCollisionDetect(new Vector3(1f, 0f, 0f), Vector3.Zero, 1f, Vector3.Zero, new Vector3(4f, 5f, 0f), 1f, ref t)); // miss
        Assert.Equal(-1f, t);
    }

    [Fact]
    public void Capsule_end_caps_from_explicit_geometry()
    {
        // Half the height less the radius, 4 / 2 − 1 = 1, is the distance from the centre to each
        // cap centre. The first output lies against the axis and the second along it.
        VUtil.CapsuleColliderEndCaps(4f, 1f, Vector3.Zero, Vector3.Up, new Vector3(5f, 0f, 0f), Quaternion.Identity, out var first, out var second);
        AssertClose(new Vector3(5f, -1f, 0f), first);
        AssertClose(new Vector3(5f, 1f, 0f), second);
    }

    [Fact]
    public void Capsule_members_name_themselves_when_unsupported()
    {
        // Passing null works here because the call must fail as unsupported before it looks at its
        // argument.
        var e = Assert.Throws<NotSupportedException>(() => VUtil.CapsuleColliderDirection(null!));
        Assert.Contains("CapsuleColliderDirection", e.Message);
    }

    [Fact]
    public void Colour_packing_reads_0xRRGGBB_and_keeps_only_blue()
    {
        // The top byte 0x7F is dropped and alpha is set to 255, so a packed alpha never reaches
        // the colour.
        var c32 = VUtil.IntToColor32(0x7F336699);
        Assert.Equal(new Color32(0x33, 0x66, 0x99, 255), c32);
        var c = VUtil.IntToColor(0x336699);
        Assert.Equal(0x33 / 255f, c.r, Tolerance);
        Assert.Equal(0x99 / 255f, c.b, Tolerance);
        Assert.Equal(1f, c.a);
        Assert.Equal(0x99, VUtil.ColorToInt(c32));
        Assert.Equal(0x99, VUtil.ColorToInt(c));
        // Channels outside 0 to 1 are clamped before packing: 2 gives 255, and −1 on the next line
        // gives 0.
        Assert.Equal(255, VUtil.ColorToInt(new Color(0f, 0f, 2f)));
        Assert.Equal(0, VUtil.ColorToInt(new Color(1f, 1f, -1f)));
        // 0.5 × 255 = 127.5 rounds to even.
        Assert.Equal(128, VUtil.ColorToInt(new Color(0f, 0f, 0.5f)));
    }

    [Fact]
    public void Random_helpers_keep_their_ranges()
    {
        Assert.Equal(3, VUtil.RandomRange(3, 3));
        Assert.Equal(2.5f, VUtil.RandomRange(2.5f, 2.5f));
        var values = new int[200];
        VUtil.RandomValues(values, 2, 5);
        // The upper bound is exclusive for whole numbers: asking for 2 to 5 gives 2, 3 or 4.
        Assert.All(values, v => Assert.InRange(v, 2, 4));
        // One draw could land in range by luck, so the random helpers are sampled 200 times.
        for (var i = 0; i < 200; i++)
        {
            Assert.False(VUtil.RandomRate(0));
            Assert.True(VUtil.RandomRate(100));
            Assert.InRange(VUtil.RandomRange(), 0f, 1f);
            // The argument is the full size of a box centred on zero, so 4 in y means −2 to 2, and
            // a size of 0 fixes that axis at 0.
            var v = VUtil.RandomVector3(new Vector3(2f, 4f, 0f));
            Assert.InRange(v.x, -1f, 1f);
            Assert.InRange(v.y, -2f, 2f);
            Assert.Equal(0f, v.z);
            // The spread of 2 is a full width around the centre, so x stays within 1 of 10, and
            // the centre's height is kept.
            var xz = VUtil.RandomVectorXZ(new Vector3(10f, 10f, 10f), 2f);
            Assert.Equal(10f, xz.y);
            Assert.InRange(xz.x, 9f, 11f);
        }

        Assert.Equal(1f, VUtil.RandomVectorXZ(4f, true).Magnitude, 1e-3f);
    }

    /// <summary>
    /// Rotated vectors carry rounding error that exact equality would reject. The message prints
    /// both vectors, because a bare Assert.True would not show what differed.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Approximately(expected, actual, 1e-4f), $"expected {expected}, got {actual}");
}
