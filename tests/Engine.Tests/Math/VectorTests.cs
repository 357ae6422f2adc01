/*
 * Fixes the conventions and numeric edge cases of Vector2 and Vector3: the sign of angles,
 * handedness, normalizing, interpolation, projection and component access. Where the two types
 * share an operation, the tests often run both, so that 2D and 3D results cannot drift apart.
 * Assert.Equal is used where the result must match exactly, and the MathAssert helpers where
 * trigonometry or rounding calls for a tolerance.
 */
namespace Wordvale.Engine.Tests.Math;

public sealed class VectorTests
{
    /// <summary>
    /// The rows cover lengths that must cancel out, as (2, 2) to (-3, 3) is 45 to 135 degrees and
    /// so 90, and a zero vector, which gives 0 and not NaN. In the 1e-4 row the cosine is about 1 -
    /// 5e-9, which rounds to 1 in a float, so a plain arccosine would return 0 there.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 1f, 90f)]
    [InlineData(0f, 1f, 1f, 0f, -90f)]
    [InlineData(1f, 0f, -1f, 0f, 180f)]
    [InlineData(2f, 2f, -3f, 3f, 90f)]
    [InlineData(1f, 0f, 1f, -1f, -45f)]
    [InlineData(1f, 0f, 1f, 1e-4f, 0.0057295f)]
    [InlineData(0f, 0f, 1f, 1f, 0f)]
    public void Angles_in_2d_are_counter_clockwise_positive(float ax, float ay, float bx, float by, float signed)
    {
        var a = new Vector2(ax, ay);
        var b = new Vector2(bx, by);

        MathAssert.Near(signed, Vector2.SignedAngle(a, b), 1e-5f);
        MathAssert.Near(MathF.Abs(signed), Vector2.Angle(a, b), 1e-5f);
        // Seen as 3D vectors turned about Forward, the sign is the same.
        MathAssert.Near(signed, Vector3.SignedAngle(a, b, Vector3.Forward), 1e-5f);
        // Turning about the opposite axis flips the sign. In the half-turn row -180 and 180 are
        // the same turn, so this compares angles and not plain numbers.
        MathAssert.SameAngle(-signed, Vector3.SignedAngle(a, b, Vector3.Back), 1e-5f);
        MathAssert.Near(MathF.Abs(signed), Vector3.Angle(a, b), 1e-5f);
    }

    [Fact]
    public void Space_is_left_handed_with_y_up()
    {
        // The order of the operands carries the convention: swapping Right and Up would give Back.
        Assert.Equal(Vector3.Forward, Vector3.Cross(Vector3.Right, Vector3.Up));
        Assert.Equal(Vector3.Right, Vector3.Cross(Vector3.Up, Vector3.Forward));
        Assert.Equal(Vector2.Up, Vector2.Perpendicular(Vector2.Right));
        Assert.Equal(-Vector3.Forward, Vector3.Back);
        Assert.Equal(-Vector2.Left, Vector2.Right);
        Assert.Equal(Vector2.Down, -Vector2.Up);
    }

    [Fact]
    public void Normalized_keeps_zero_and_tiny_vectors_at_zero()
    {
        Assert.Equal(new Vector2(0.6f, -0.8f), new Vector2(3f, -4f).Normalized);
        Assert.Equal(new Vector3(0f, 0f, 1f), new Vector3(0f, 0f, 7f).Normalized);
        Assert.Equal(Vector2.Zero, Vector2.Zero.Normalized);
        // A length of 1e-7 counts as zero, so the result is the zero vector and not (1, 0, 0).
        Assert.Equal(Vector3.Zero, new Vector3(1e-7f, 0f, 0f).Normalized);

        var v = new Vector3(0f, 5f, 0f);
        // Normalize changes the vector in place, while Normalized above returns a new value.
        v.Normalize();
        Assert.Equal(Vector3.Up, v);
        Assert.Equal(5f, new Vector2(3f, 4f).Magnitude);
        Assert.Equal(25f, new Vector2(3f, 4f).SqrMagnitude);
    }

    [Fact]
    public void Moving_and_clamping_never_overshoot()
    {
        var from = new Vector3(0f, 0f, 0f);
        var to = new Vector3(3f, 4f, 0f);

        // The distance is 5, so a step of 1 covers a fifth of (3, 4).
        Assert.Equal(new Vector3(0.6f, 0.8f, 0f), Vector3.MoveTowards(from, to, 1f));
        Assert.Equal(to, Vector3.MoveTowards(from, to, 5.5f));
        // Start and target coincide, so the distance is 0 and dividing by it would give NaN.
        Assert.Equal(to, Vector3.MoveTowards(to, to, 1f));
        Assert.Equal(new Vector2(1.2f, 1.6f), Vector2.MoveTowards(Vector2.Zero, new Vector2(3f, 4f), 2f));
        Assert.Equal(new Vector2(3f, 4f), Vector2.MoveTowards(Vector2.Zero, new Vector2(3f, 4f), 9f));

        // The length 5 is cut to 2.5, which halves each component; a limit above the length
        // changes nothing.
        Assert.Equal(new Vector3(1.5f, 2f, 0f), Vector3.ClampMagnitude(to, 2.5f));
        Assert.Equal(to, Vector3.ClampMagnitude(to, 6f));
        Assert.Equal(new Vector2(0.6f, 0.8f), Vector2.ClampMagnitude(new Vector2(3f, 4f), 1f));

        Assert.Equal(new Vector3(1.5f, 2f, 0f), Vector3.Lerp(from, to, 0.5f));
        // Lerp limits the factor to the range 0 to 1, so 1.5 stops at the target; LerpUnclamped
        // goes on past it.
        Assert.Equal(to, Vector3.Lerp(from, to, 1.5f));
        Assert.Equal(new Vector3(4.5f, 6f, 0f), Vector3.LerpUnclamped(from, to, 1.5f));
        Assert.Equal(Vector2.Zero, Vector2.Lerp(Vector2.Zero, Vector2.One, -1f));
        Assert.Equal(new Vector2(-1f, -1f), Vector2.LerpUnclamped(Vector2.Zero, Vector2.One, -1f));
    }

    [Fact]
    public void Projection_and_reflection()
    {
        var v = new Vector3(2f, 3f, 4f);

        // The axis need not have unit length: the dot product 30 over the squared length 100 gives
        // 0.3, and 0.3 times 10 is 3.
        Assert.Equal(new Vector3(0f, 3f, 0f), Vector3.Project(v, new Vector3(0f, 10f, 0f)));
        Assert.Equal(new Vector3(2f, 0f, 4f), Vector3.ProjectOnPlane(v, Vector3.Down));
        // A zero axis has no direction, so nothing projects onto it and the plane projection hands
        // v back unchanged.
        Assert.Equal(Vector3.Zero, Vector3.Project(v, Vector3.Zero));
        Assert.Equal(v, Vector3.ProjectOnPlane(v, Vector3.Zero));
        Assert.Equal(new Vector3(2f, -3f, 4f), Vector3.Reflect(v, Vector3.Up));
        Assert.Equal(new Vector2(1f, 1f), Vector2.Reflect(new Vector2(1f, -1f), Vector2.Up));
    }

    [Fact]
    public void Component_wise_operations()
    {
        var a = new Vector3(1f, -2f, 3f);
        var b = new Vector3(4f, 5f, -6f);

        Assert.Equal(new Vector3(4f, -10f, -18f), a * b);
        Assert.Equal(a * b, Vector3.Scale(a, b));
        Assert.Equal(new Vector3(1f, -2f, -6f), Vector3.Min(a, b));
        Assert.Equal(new Vector3(4f, 5f, 3f), Vector3.Max(a, b));
        Assert.Equal(new Vector3(2f, -4f, 6f), 2f * a);
        Assert.Equal(a * 2f, 2f * a);
        Assert.Equal(new Vector3(0.5f, -1f, 1.5f), a / 2f);
        Assert.Equal(new Vector3(5f, 3f, -3f), a + b);
        Assert.Equal(new Vector3(-3f, -7f, 9f), a - b);
        // 1 * 4 - 2 * 5 - 3 * 6 = -24.
        Assert.Equal(-24f, Vector3.Dot(a, b));
        Assert.Equal(5f, Vector3.Distance(new Vector3(1f, 1f, 1f), new Vector3(1f, 4f, 5f)));

        var p = new Vector2(1f, -2f);
        var q = new Vector2(4f, 5f);
        Assert.Equal(new Vector2(4f, -10f), p * q);
        Assert.Equal(p * q, Vector2.Scale(p, q));
        Assert.Equal(new Vector2(1f, -2f), Vector2.Min(p, q));
        Assert.Equal(new Vector2(4f, 5f), Vector2.Max(p, q));
        Assert.Equal(-6f, Vector2.Dot(p, q));
        Assert.Equal(new Vector2(-0.5f, 1f), -p / 2f);
        Assert.Equal(new Vector2(3f, 7f), q - p);
        Assert.Equal(new Vector2(2f, -4f), p + p);
        Assert.Equal(5f, Vector2.Distance(Vector2.Zero, new Vector2(-3f, 4f)));
    }

    [Fact]
    public void Indexers_address_components_and_reject_others()
    {
        var v = new Vector3(1f, 2f, 3f);
        v[2] = 9f;
        var u = new Vector2(1f, 2f);
        u[0] = 7f;

        Assert.Equal(new Vector3(1f, 2f, 9f), v);
        Assert.Equal(2f, v[1]);
        Assert.Equal(new Vector2(7f, 2f), u);
        Assert.Equal(2f, u[1]);
        // Indexes past the last component and below zero must throw on reading, and the setter
        // checks its index as well.
        Assert.Throws<ArgumentOutOfRangeException>(() => v[3]);
        Assert.Throws<ArgumentOutOfRangeException>(() => u[2] = 0f);
        Assert.Throws<ArgumentOutOfRangeException>(() => u[-1]);
    }

    [Fact]
    public void Converting_between_2d_and_3d_drops_or_zeroes_z()
    {
        // Both conversions are implicit, so z can be lost in a plain assignment without a cast to
        // show it.
        Vector3 lifted = new Vector2(1f, 2f);
        Vector2 flattened = new Vector3(3f, 4f, 5f);

        Assert.Equal(new Vector3(1f, 2f, 0f), lifted);
        Assert.Equal(new Vector2(3f, 4f), flattened);
    }

    [Fact]
    public void Slerp_turns_along_the_arc_and_blends_the_length()
    {
        // The directions are 90 degrees apart, so halfway points along (1, 0, 1), and the lengths
        // 1 and 3 blend to 2.
        var half = Vector3.Slerp(Vector3.Forward, Vector3.Right * 3f, 0.5f);
        MathAssert.Near(new Vector3(1f, 0f, 1f).Normalized * 2f, half);
        MathAssert.Near(Vector3.Right * 3f, Vector3.Slerp(Vector3.Forward, Vector3.Right * 3f, 2f));
        // A zero vector has no direction to turn from, so the result is the same as a straight
        // blend.
        MathAssert.Near(new Vector3(0f, 0f, 0.5f), Vector3.Slerp(Vector3.Zero, Vector3.Forward, 0.5f));

        // Opposite directions still turn, a quarter of the way at the midpoint of the circle.
        var turned = Vector3.Slerp(Vector3.Forward, Vector3.Back, 0.5f);
        // Opposite directions do not settle which way to turn, so only length and angle are
        // checked. A straight blend would have length 0 here.
        MathAssert.Near(1f, turned.Magnitude, 1e-5f);
        MathAssert.Near(90f, Vector3.Angle(Vector3.Forward, turned), 1e-3f);
    }
}
