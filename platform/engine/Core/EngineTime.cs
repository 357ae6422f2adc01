namespace Wordvale.Engine.Core;

/// <summary>
/// The engine's clocks. Game time is scaled by <see cref="TimeScale"/> and a frame's step is
/// capped by <see cref="MaximumDeltaTime"/>; unscaled and real time are not.
/// Inside fixed steps <see cref="DeltaTime"/> is the fixed step.
/// </summary>
public sealed class EngineTime
{
    private float _timeScale = 1f;
    private float _fixedDeltaTime = 0.02f;
    private float _maximumDeltaTime = 1f / 3f;
    private int _maximumFixedSteps = 8;
    private float _frameDelta;
    private bool _inFixedStep;

    /// <summary>Seconds of game time of the current frame (or of the fixed step, inside one).</summary>
    public float DeltaTime => _inFixedStep ? FixedDeltaTime : _frameDelta;

    /// <summary>Real seconds of the current frame, capped, not scaled.</summary>
    public float UnscaledDeltaTime { get; private set; }

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) && value >= 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Time scale must be finite and not negative.");
    }

    /// <summary>Seconds of game time since start, including the current frame's step.</summary>
    public double Time { get; private set; }

    public double UnscaledTime { get; private set; }

    /// <summary>Real seconds since the engine started, uncapped.</summary>
    public double RealTimeSinceStartup { get; private set; }

    /// <summary>Frames begun so far; the first frame is frame 1.</summary>
    public long FrameCount { get; private set; }

    public float FixedDeltaTime
    {
        get => _fixedDeltaTime;
        set => _fixedDeltaTime = Positive(value);
    }

    /// <summary>Game time of the current fixed step.</summary>
    public double FixedTime { get; private set; }

    /// <summary>The longest frame step, so a stall does not become a huge leap.</summary>
    public float MaximumDeltaTime
    {
        get => _maximumDeltaTime;
        set => _maximumDeltaTime = Positive(value);
    }

    /// <summary>Fixed steps run in one frame at most; the rest of a long stall is dropped.</summary>
    public int MaximumFixedStepsPerFrame
    {
        get => _maximumFixedSteps;
        set => _maximumFixedSteps = value >= 1 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "At least one fixed step a frame must be allowed.");
    }

    // A zero or negative step would make the fixed-step count or the clocks meaningless.
    private static float Positive(float value, [System.Runtime.CompilerServices.CallerMemberName] string name = "") =>
        float.IsFinite(value) && value > 0f ? value : throw new ArgumentOutOfRangeException(name, value, $"{name} must be a positive number of seconds.");

    public bool InFixedStep => _inFixedStep;

    private double _fixedAccumulator;

    internal void BeginFrame(double realDelta)
    {
        realDelta = Math.Max(0, realDelta);
        FrameCount++;
        RealTimeSinceStartup += realDelta;
        UnscaledDeltaTime = (float)Math.Min(realDelta, MaximumDeltaTime);
        _frameDelta = UnscaledDeltaTime * _timeScale;
        Time += _frameDelta;
        UnscaledTime += UnscaledDeltaTime;
        _fixedAccumulator += _frameDelta;
    }

    /// <summary>How many fixed steps this frame runs; leftover time carries to the next frame.</summary>
    internal int TakeFixedSteps()
    {
        var steps = (int)Math.Floor((_fixedAccumulator + 1e-9) / FixedDeltaTime);
        if (steps > MaximumFixedStepsPerFrame)
        {
            steps = MaximumFixedStepsPerFrame;
            _fixedAccumulator = 0;
        }
        else
        {
            _fixedAccumulator = Math.Max(0, _fixedAccumulator - steps * FixedDeltaTime);
        }
        return steps;
    }

    internal void EnterFixedStep()
    {
        _inFixedStep = true;
        FixedTime += FixedDeltaTime;
    }

    internal void ExitFixedStep() => _inFixedStep = false;

    /// <summary>Drops pending fixed-step time, e.g. after a pause, so nothing catches up in a burst.</summary>
    public void ResetFixedAccumulator() => _fixedAccumulator = 0;
}
