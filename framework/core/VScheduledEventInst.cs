/*
 * Binds a callback, and up to seven arguments, to the clock inherited from VScheduledEvent. The
 * constructors only store values and leave the event paused; Play, Resume or Repeat puts it on its
 * scheduler, whose pass calls Update, and Update calls Execute when time falls due. Execute reads
 * the stored callback and arguments afresh at each firing, so values set between firings take
 * effect on the next one. The classes differ only in how many arguments they hold, so a change to
 * one usually belongs in the others too.
 */
namespace Velnix;

// A scheduled call with its arguments, one class per arity: the argument values are captured
// when the event is made and handed to the call each time it fires.

/// <summary>A scheduled call without arguments.</summary>
public class VScheduledEventInst : VScheduledEvent
{
    /// <summary>A paused event on the scheduler with no call and a delay of 0.</summary>
    public VScheduledEventInst()
        : this(VScheduler.Instance, 0f, null)
    {
    }

    /// <summary>
    /// Reading VScheduler.Instance may create the scheduler, and throws InvalidOperationException
    /// off the main thread while no live one exists.
    /// </summary>
    public VScheduledEventInst(float delay, Action? callback)
        : this(VScheduler.Instance, delay, callback)
    {
    }

    /// <summary>
    /// Uses the given scheduler without looking up Instance. With null, play and pause only flip
    /// the flag and the event joins no list, so its clock moves only if the owner calls Update.
    /// </summary>
    public VScheduledEventInst(VScheduler? scheduler, float delay, Action? callback)
        : base(scheduler, delay) => Action = callback;

    /// <summary>
    /// May be null: the clock still runs and a one-shot still ends, but firing does nothing.
    /// </summary>
    public Action? Action { get; set; }

    /// <summary>
    /// Also reached through Finish, which pauses the event and zeroes its clock before the call
    /// runs.
    /// </summary>
    public override void Execute() => Action?.Invoke();
}

public class VScheduledEventInst<T1> : VScheduledEvent
{
    public VScheduledEventInst(float delay, Action<T1>? callback, T1 a1)
        : this(VScheduler.Instance, delay, callback, a1)
    {
    }

    /// <summary>
    /// Nothing is started here, so an event built directly stays silent until it is played.
    /// </summary>
    public VScheduledEventInst(VScheduler? scheduler, float delay, Action<T1>? callback, T1 a1)
        : base(scheduler, delay)
    {
        Action = callback;
        Arg1 = a1;
    }

    public Action<T1>? Action { get; set; }

    /// <summary>
    /// A reference type is held by reference: changes made to the object before the event fires are
    /// seen by the callback, and the event keeps the object reachable.
    /// </summary>
    public T1 Arg1 { get; set; }

    /// <summary>
    /// The argument is read just before the call, so a callback that sets Arg1 affects the next
    /// firing, not the running one.
    /// </summary>
    public override void Execute() => Action?.Invoke(Arg1);
}

public class VScheduledEventInst<T1, T2> : VScheduledEvent
{
    public VScheduledEventInst(float delay, Action<T1, T2>? callback, T1 a1, T2 a2)
        : this(VScheduler.Instance, delay, callback, a1, a2)
    {
    }

    public VScheduledEventInst(VScheduler? scheduler, float delay, Action<T1, T2>? callback, T1 a1, T2 a2)
        : base(scheduler, delay)
    {
        Action = callback;
        Arg1 = a1;
        Arg2 = a2;
    }

    public Action<T1, T2>? Action { get; set; }

    public T1 Arg1 { get; set; }

    public T2 Arg2 { get; set; }

    /// <summary>
    /// A repeating event may get here several times in one pass: with a period of 0.5 and a step of
    /// 1.25 from zero, it fires twice and keeps 0.25 for later.
    /// </summary>
    public override void Execute() => Action?.Invoke(Arg1, Arg2);
}

public class VScheduledEventInst<T1, T2, T3> : VScheduledEvent
{
    public VScheduledEventInst(float delay, Action<T1, T2, T3>? callback, T1 a1, T2 a2, T3 a3)
        : this(VScheduler.Instance, delay, callback, a1, a2, a3)
    {
    }

    public VScheduledEventInst(VScheduler? scheduler, float delay, Action<T1, T2, T3>? callback, T1 a1, T2 a2, T3 a3)
        : base(scheduler, delay)
    {
        Action = callback;
        Arg1 = a1;
        Arg2 = a2;
        Arg3 = a3;
    }

    public Action<T1, T2, T3>? Action { get; set; }

    public T1 Arg1 { get; set; }

    public T2 Arg2 { get; set; }

    public T3 Arg3 { get; set; }

    /// <summary>
    /// An exception from the callback is not caught here; it passes through Update to whoever
    /// called it.
    /// </summary>
    public override void Execute() => Action?.Invoke(Arg1, Arg2, Arg3);
}

public class VScheduledEventInst<T1, T2, T3, T4> : VScheduledEvent
{
    public VScheduledEventInst(float delay, Action<T1, T2, T3, T4>? callback, T1 a1, T2 a2, T3 a3, T4 a4)
        : this(VScheduler.Instance, delay, callback, a1, a2, a3, a4)
    {
    }

    public VScheduledEventInst(VScheduler? scheduler, float delay, Action<T1, T2, T3, T4>? callback, T1 a1, T2 a2, T3 a3, T4 a4)
        : base(scheduler, delay)
    {
        Action = callback;
        Arg1 = a1;
        Arg2 = a2;
        Arg3 = a3;
        Arg4 = a4;
    }

    /// <summary>
    /// Replacing the callback leaves the clock and play state alone, so the new one fires when the
    /// old one would have.
    /// </summary>
    public Action<T1, T2, T3, T4>? Action { get; set; }

    public T1 Arg1 { get; set; }

    public T2 Arg2 { get; set; }

    public T3 Arg3 { get; set; }

    public T4 Arg4 { get; set; }

    public override void Execute() => Action?.Invoke(Arg1, Arg2, Arg3, Arg4);
}

public class VScheduledEventInst<T1, T2, T3, T4, T5> : VScheduledEvent
{
    public VScheduledEventInst(float delay, Action<T1, T2, T3, T4, T5>? callback, T1 a1, T2 a2, T3 a3, T4 a4, T5 a5)
        : this(VScheduler.Instance, delay, callback, a1, a2, a3, a4, a5)
    {
    }

    public VScheduledEventInst(VScheduler? scheduler, float delay, Action<T1, T2, T3, T4, T5>? callback, T1 a1, T2 a2, T3 a3, T4 a4, T5 a5)
        : base(scheduler, delay)
    {
        Action = callback;
        Arg1 = a1;
        Arg2 = a2;
        Arg3 = a3;
        Arg4 = a4;
        Arg5 = a5;
    }

    /// <summary>
    /// Setting this to null silences the event without taking it off the scheduler.
    /// </summary>
    public Action<T1, T2, T3, T4, T5>? Action { get; set; }

    public T1 Arg1 { get; set; }

    public T2 Arg2 { get; set; }

    public T3 Arg3 { get; set; }

    public T4 Arg4 { get; set; }

    public T5 Arg5 { get; set; }

    /// <summary>
    /// A one-shot is already paused by now, so the callback may call Play on its own event to run
    /// it again with the stored arguments.
    /// </summary>
    public override void Execute() => Action?.Invoke(Arg1, Arg2, Arg3, Arg4, Arg5);
}

public class VScheduledEventInst<T1, T2, T3, T4, T5, T6> : VScheduledEvent
{
    public VScheduledEventInst(float delay, Action<T1, T2, T3, T4, T5, T6>? callback, T1 a1, T2 a2, T3 a3, T4 a4, T5 a5, T6 a6)
        : this(VScheduler.Instance, delay, callback, a1, a2, a3, a4, a5, a6)
    {
    }

    public VScheduledEventInst(VScheduler? scheduler, float delay, Action<T1, T2, T3, T4, T5, T6>? callback, T1 a1, T2 a2, T3 a3, T4 a4, T5 a5, T6 a6)
        : base(scheduler, delay)
    {
        Action = callback;
        Arg1 = a1;
        Arg2 = a2;
        Arg3 = a3;
        Arg4 = a4;
        Arg5 = a5;
        Arg6 = a6;
    }

    /// <summary>
    /// Callback and arguments are separate properties, so when several change together, finish
    /// setting them before the event can fire.
    /// </summary>
    public Action<T1, T2, T3, T4, T5, T6>? Action { get; set; }

    public T1 Arg1 { get; set; }

    public T2 Arg2 { get; set; }

    public T3 Arg3 { get; set; }

    public T4 Arg4 { get; set; }

    public T5 Arg5 { get; set; }

    public T6 Arg6 { get; set; }

    public override void Execute() => Action?.Invoke(Arg1, Arg2, Arg3, Arg4, Arg5, Arg6);
}

public class VScheduledEventInst<T1, T2, T3, T4, T5, T6, T7> : VScheduledEvent
{
    public VScheduledEventInst(float delay, Action<T1, T2, T3, T4, T5, T6, T7>? callback, T1 a1, T2 a2, T3 a3, T4 a4, T5 a5, T6 a6, T7 a7)
        : this(VScheduler.Instance, delay, callback, a1, a2, a3, a4, a5, a6, a7)
    {
    }

    public VScheduledEventInst(VScheduler? scheduler, float delay, Action<T1, T2, T3, T4, T5, T6, T7>? callback, T1 a1, T2 a2, T3 a3, T4 a4, T5 a5, T6 a6, T7 a7)
        : base(scheduler, delay)
    {
        Action = callback;
        Arg1 = a1;
        Arg2 = a2;
        Arg3 = a3;
        Arg4 = a4;
        Arg5 = a5;
        Arg6 = a6;
        Arg7 = a7;
    }

    public Action<T1, T2, T3, T4, T5, T6, T7>? Action { get; set; }

    public T1 Arg1 { get; set; }

    public T2 Arg2 { get; set; }

    public T3 Arg3 { get; set; }

    public T4 Arg4 { get; set; }

    public T5 Arg5 { get; set; }

    public T6 Arg6 { get; set; }

    public T7 Arg7 { get; set; }

    /// <summary>
    /// Arguments are passed in declaration order; where neighbouring types match, the compiler
    /// would not notice a swap.
    /// </summary>
    public override void Execute() => Action?.Invoke(Arg1, Arg2, Arg3, Arg4, Arg5, Arg6, Arg7);
}
