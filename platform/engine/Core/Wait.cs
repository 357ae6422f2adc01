namespace Wordvale.Engine.Core;

/// <summary>
/// What a routine can yield. <c>yield return null</c> waits one frame; a nested enumerator runs
/// as a child routine and is waited for; a <see cref="Routine"/> or a <see cref="Task"/> is waited for.
/// </summary>
public static class Wait
{
    /// <summary>Frame steps add up in single precision; a due time this close counts as reached.</summary>
    internal const double TimeTolerance = 1e-5;

    public static object? NextFrame => null;

    /// <summary>Seconds of game time (scaled; a time scale of 0 holds the routine).</summary>
    public static RoutineWait Seconds(float seconds) => new WaitGameSeconds(seconds);

    /// <summary>Seconds of real time, unaffected by the time scale.</summary>
    public static RoutineWait RealSeconds(float seconds) => new WaitRealSeconds(seconds);

    public static RoutineWait Until(Func<bool> condition) => new WaitCondition(condition, until: true);

    public static RoutineWait While(Func<bool> condition) => new WaitCondition(condition, until: false);

    public static RoutineWait Frames(int frames) => new WaitFrames(frames);
}

/// <summary>A wait instruction; <see cref="Begin"/> runs when yielded, <see cref="KeepWaiting"/> once per frame.</summary>
public abstract class RoutineWait
{
    /// <summary>True for a wait on game time, which only a running frame loop can end.</summary>
    public virtual bool WaitsOnGameTime => false;

    protected internal virtual void Begin(GameEngine engine)
    {
    }

    protected internal abstract bool KeepWaiting(GameEngine engine);
}

internal sealed class WaitGameSeconds(float seconds) : RoutineWait
{
    private double _due;

    public override bool WaitsOnGameTime => true;

    protected internal override void Begin(GameEngine engine) => _due = engine.Time.Time + seconds;

    protected internal override bool KeepWaiting(GameEngine engine) => engine.Time.Time < _due - Wait.TimeTolerance;
}

internal sealed class WaitRealSeconds(float seconds) : RoutineWait
{
    private double _due;

    protected internal override void Begin(GameEngine engine) => _due = engine.Time.RealTimeSinceStartup + seconds;

    protected internal override bool KeepWaiting(GameEngine engine) => engine.Time.RealTimeSinceStartup < _due - Wait.TimeTolerance;
}

internal sealed class WaitCondition(Func<bool> condition, bool until) : RoutineWait
{
    protected internal override bool KeepWaiting(GameEngine engine) => condition() != until;
}

internal sealed class WaitFrames(int frames) : RoutineWait
{
    private long _due;

    protected internal override void Begin(GameEngine engine) => _due = engine.Time.FrameCount + frames;

    protected internal override bool KeepWaiting(GameEngine engine) => engine.Time.FrameCount < _due;
}
