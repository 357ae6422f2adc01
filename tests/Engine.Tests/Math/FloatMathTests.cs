/*
 * Pins down the scalar helpers in FloatMath: wrapping, angles, interpolation, clamping, tolerant
 * comparison and damped motion. Tables of cases cover the boundaries, where float rounding or a
 * change of sign could give a wrong result. The SmoothDamp tests run small simulations, passing
 * the returned position and the ref velocity back in on each frame.
 */
namespace Wordvale.Engine.Tests.Math;

public sealed class FloatMathTests
{
    /// <summary>
    /// The result lies in [0, length). For t = -1e-6 the plain sum 360 - 1e-6 rounds to 360 in
    /// float, so it has to come back as 0.
    /// </summary>
    [Theory]
    [InlineData(-1f, 360f, 359f)]
    [InlineData(720f, 360f, 0f)]
    [InlineData(370f, 360f, 10f)]
    [InlineData(-1e-6f, 360f, 0f)]
    [InlineData(2.5f, 1f, 0.5f)]
    [InlineData(-2.5f, 1f, 0.5f)]
    public void Repeat_wraps_into_the_half_open_range(float t, float length, float expected)
    {
        var r = FloatMath.Repeat(t, length);

        MathAssert.Near(expected, r, 1e-4f);
        Assert.InRange(r, 0f, length);
        // InRange accepts its upper bound, so the open end needs its own check.
        Assert.NotEqual(length, r);
    }

    /// <summary>
    /// With length 2 the pattern repeats every 4: t = 3 is on the way back at 4 - 3 = 1, and t = -1
    /// mirrors to 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, 1f)]
    [InlineData(2f, 2f)]
    [InlineData(3f, 1f)]
    [InlineData(4f, 0f)]
    [InlineData(5f, 1f)]
    [InlineData(-1f, 1f)]
    public void PingPong_bounces_between_zero_and_length(float t, float expected)
    {
        MathAssert.Near(expected, FloatMath.PingPong(t, 2f));
    }

    /// <summary>
    /// Results lie in (-180, 180], so a half turn reads as 180 from either side. From 10 to 350 the
    /// raw 340 is more than half a turn, so 360 comes off and leaves -20.
    /// </summary>
    [Theory]
    [InlineData(10f, 350f, -20f)]
    [InlineData(350f, 10f, 20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(0f, -180f, 180f)]
    [InlineData(0f, 540f, 180f)]
    [InlineData(-720f, 45f, 45f)]
    [InlineData(90f, 90f, 0f)]
    public void DeltaAngle_is_the_shortest_turn(float current, float target, float expected)
    {
        MathAssert.Near(expected, FloatMath.DeltaAngle(current, target));
    }

    [Fact]
    public void Interpolation_helpers()
    {
        Assert.Equal(15f, FloatMath.LerpUnclamped(0f, 10f, 1.5f));
        Assert.Equal(10f, FloatMath.Lerp(0f, 10f, 1.5f));
        Assert.Equal(0f, FloatMath.Lerp(0f, 10f, -0.5f));
        Assert.Equal(0.25f, FloatMath.InverseLerp(2f, 6f, 3f));
        Assert.Equal(1f, FloatMath.InverseLerp(2f, 6f, 9f));
        // An empty range gives 0 instead of dividing by zero; a reversed one still works, as (3 -
        // 6) / (2 - 6) = 0.75.
        Assert.Equal(0f, FloatMath.InverseLerp(2f, 2f, 7f));
        Assert.Equal(0.75f, FloatMath.InverseLerp(6f, 2f, 3f));

        Assert.Equal(2f, FloatMath.MoveTowards(0f, 10f, 2f));
        Assert.Equal(-2f, FloatMath.MoveTowards(0f, -10f, 2f));
        Assert.Equal(10f, FloatMath.MoveTowards(9f, 10f, 2f));

        // Ordered comparisons with NaN are false, so the way a clamp is written decides whether
        // NaN ends as 0 or leaks through.
        Assert.Equal(0f, FloatMath.Clamp01(float.NaN));
        Assert.Equal(1f, FloatMath.Clamp01(3f));
        Assert.Equal(-1f, FloatMath.Clamp(-5f, -1f, 1f));
        Assert.Equal(4, FloatMath.Clamp(9, 0, 4));
    }

    /// <summary>
    /// Near zero the tolerance lies between 9e-6 and 2e-5; at 100000 a gap of 0.5 passes and 3 does
    /// not. The vector forms must agree because their other components are equal.
    /// </summary>
    [Theory]
    [InlineData(1f, 1.000001f, true)]
    [InlineData(0f, 2e-5f, false)]
    [InlineData(0f, 9e-6f, true)]
    [InlineData(100000f, 100000.5f, true)]
    [InlineData(100000f, 100003f, false)]
    [InlineData(-3f, 3f, false)]
    public void Approximately_scales_its_tolerance_with_magnitude(float a, float b, bool expected)
    {
        Assert.Equal(expected, FloatMath.Approximately(a, b));
        Assert.Equal(expected, Vector2.Approximately(new Vector2(a, 1f), new Vector2(b, 1f)));
        Assert.Equal(expected, Vector3.Approximately(new Vector3(1f, 1f, a), new Vector3(1f, 1f, b)));
    }

    [Fact]
    public void Sign_counts_zero_as_positive()
    {
        Assert.Equal(1f, FloatMath.Sign(0f));
        Assert.Equal(1f, FloatMath.Sign(-0f));
        Assert.Equal(1f, FloatMath.Sign(3f));
        Assert.Equal(-1f, FloatMath.Sign(-1e-9f));
    }

    /// <summary>
    /// The last case caps speed at 20, so 100 units need at least 5 of the 20 simulated seconds.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 0.3f, float.PositiveInfinity)]
    [InlineData(10f, -5f, 0.1f, float.PositiveInfinity)]
    [InlineData(0f, 100f, 0.5f, 20f)]
    public void SmoothDamp_settles_on_the_target_without_overshooting(float start, float target, float smoothTime, float maxSpeed)
    {
        const float dt = 1f / 60f;
        var current = start;
        var velocity = 0f;
        // Multiplying by the direction lets the same checks serve rising and falling motion.
        var direction = MathF.Sign(target - start);
        var previous = current;
        for (var frame = 0; frame < 60 * 20; frame++)
        {
            current = FloatMath.SmoothDamp(current, target, ref velocity, smoothTime, maxSpeed, dt);
            Assert.True((target - current) * direction >= 0f, $"passed the target at frame {frame}: {current}");
            Assert.True((current - previous) * direction >= 0f, $"turned back at frame {frame}");
            Assert.True(MathF.Abs(current - previous) <= maxSpeed * dt * 1.0001f, $"too fast at frame {frame}");
            previous = current;
        }
        MathAssert.Near(target, current, 1e-3f);
        MathAssert.Near(0f, velocity, 1e-2f);
    }

    [Fact]
    public void SmoothDamp_follows_the_spring_stops_on_arrival_and_stands_still_without_time()
    {
        var velocity = 0f;
        // After one smoothing time a critically damped spring has covered about 1 - 3/e² of the way.
        var current = 0f;
        for (var i = 0; i < 60; i++)
        {
            current = FloatMath.SmoothDamp(current, 1f, ref velocity, 1f, float.PositiveInfinity, 1f / 60f);
        }
        // With frequency 2 / smoothTime, the share covered after one second is 1 - (1 + 2) * e^-2,
        // about 0.594.
        MathAssert.Near(1f - 3f * MathF.Exp(-2f), current, 0.01f);

        velocity = 2f;
        // With no time passed, position and velocity both stay as they were, so a paused frame
        // loses no speed.
        Assert.Equal(0.5f, FloatMath.SmoothDamp(0.5f, 1f, ref velocity, 1f, 10f, 0f));
        Assert.Equal(2f, velocity);

        // A step that would fly past the target stops on it, at rest.
        velocity = 100f;
        // Undamped, this step would cover 100 * 0.1 = 10 units with only 1 left to go.
        Assert.Equal(1f, FloatMath.SmoothDamp(0f, 1f, ref velocity, 1f, float.PositiveInfinity, 0.1f));
        Assert.Equal(0f, velocity);
    }
}
