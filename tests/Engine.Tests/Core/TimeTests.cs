/*
 * Pins the engine clock: how many fixed steps a frame yields, how scaled, unscaled and real time
 * diverge, and which values are refused. The tests step a headless host with chosen frame lengths
 * and read the results from Engine.Time.
 */
namespace Wordvale.Engine.Tests.Core;

public sealed class TimeTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private sealed class FixedCounter : Behaviour
    {
        public int Steps;
        public float SeenDelta;

        protected override void OnFixedStep()
        {
            Steps++;
            // Read inside the fixed step, where DeltaTime must be the 0.02 s step whatever the
            // frame length.
            SeenDelta = Time.DeltaTime;
        }
    }

    /// <summary>
    /// Expected steps are frames × frame seconds × scale ÷ 0.02; 4 × 0.05 s gives 0.2 s and so 10
    /// steps. In the stall row a third of a second would hold 16 steps, and the limit of 8 cuts
    /// that down.
    /// </summary>
    [Theory]
    // frame seconds, frames, time scale, expected fixed steps
    [InlineData(0.02, 10, 1.0, 10)]
    [InlineData(0.01, 10, 1.0, 5)]
    [InlineData(0.05, 4, 1.0, 10)]
    [InlineData(0.02, 10, 0.5, 5)]
    [InlineData(0.02, 10, 0.0, 0)]
    // One long stall: capped at a third of a second, then at most 8 steps in that frame.
    [InlineData(5.0, 1, 1.0, 8)]
    public void Fixed_steps_follow_scaled_time_with_bounded_catch_up(double frameSeconds, int frames, double scale, int expected)
    {
        var counter = new SceneObject("c").AddComponent<FixedCounter>();
        _host.Engine.Time.TimeScale = (float)scale;
        _host.Step(frames, (float)frameSeconds);
        Assert.Equal(expected, counter.Steps);
        // Fixed time counts only steps that ran: after the 5 s stall it is 8 × 0.02 = 0.16 s.
        Assert.Equal(expected * 0.02, _host.Engine.Time.FixedTime, 1e-6);
        if (expected > 0)
        {
            Assert.Equal(0.02f, counter.SeenDelta);
        }
    }

    [Fact]
    public void Scaled_and_unscaled_clocks_and_the_frame_cap()
    {
        var time = _host.Engine.Time;
        _host.Step(2, 0.1f);
        Assert.Equal(0.2, time.Time, 5);
        Assert.Equal(2, time.FrameCount);

        time.TimeScale = 0f;
        _host.Step(3, 0.1f);
        Assert.Equal(0f, time.DeltaTime);
        Assert.Equal(0.1f, time.UnscaledDeltaTime, 5);
        Assert.Equal(0.2, time.Time, 5);
        // Two frames before the pause and three during it, 0.1 s each.
        Assert.Equal(0.5, time.UnscaledTime, 5);

        time.TimeScale = 2f;
        _host.Step(1, 10f);
        // The 10 s frame is capped at a third of a second before the scale of 2 applies; real time
        // below takes all 10 s on top of 0.5.
        Assert.Equal(2f / 3f, time.DeltaTime, 4);
        Assert.Equal(10.5, time.RealTimeSinceStartup, 5);
        Assert.Throws<ArgumentOutOfRangeException>(() => time.TimeScale = -1f);
        foreach (var bad in new[] { 0f, -0.02f, float.NaN })
        {
            Assert.Throws<ArgumentOutOfRangeException>(() => time.FixedDeltaTime = bad);
            Assert.Throws<ArgumentOutOfRangeException>(() => time.MaximumDeltaTime = bad);
        }
        Assert.Throws<ArgumentOutOfRangeException>(() => time.MaximumFixedStepsPerFrame = 0);
        // Refused values leave the setting as it was.
        Assert.Equal(0.02f, time.FixedDeltaTime);
    }

    [Theory]
    [InlineData(double.NaN)]
    [InlineData(double.PositiveInfinity)]
    public void A_frame_length_that_is_not_a_number_is_refused_and_the_clocks_stay_usable(double seconds)
    {
        var time = _host.Engine.Time;
        _host.Step(1, 0.1f);

        Assert.Throws<ArgumentOutOfRangeException>(() => _host.Engine.Step(seconds));

        // The refusal comes before any clock moves, so the next normal frame continues from 0.1 s.
        Assert.Equal(1, time.FrameCount);
        Assert.Equal(0.1, time.RealTimeSinceStartup, 5);
        _host.Step(1, 0.1f);
        Assert.Equal(0.2, time.Time, 5);
    }
}
