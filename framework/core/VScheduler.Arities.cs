/*
 * Offers one-call scheduling for callbacks of zero to seven arguments. Each Schedule and Repeat
 * overload builds an event bound to this scheduler, not to Instance, and passes it to StartOnce or
 * StartRepeating, which sets it playing. The returned event is the caller's handle for pausing,
 * retiming or cancelling. Delays are in scaled game seconds, since passes are fed the engine's
 * frame time.
 */
namespace Velnix;

// One member per arity; each builds its event and hands it to the one way of starting it.
public sealed partial class VScheduler
{
    /// <summary>
    /// Never calls back before returning: even a delay of 0 waits for a pass, and when scheduled
    /// from inside another event's callback, for the next one.
    /// </summary>
    public VScheduledEventInst Schedule(float delay, Action callback) =>
        StartOnce(new VScheduledEventInst(this, delay, callback));

    /// <summary>
    /// A delay of zero or less does not repeat: the callback runs once, before this returns, a
    /// warning is logged and the result is null. Callers must check for null before using the
    /// handle.
    /// </summary>
    public VScheduledEventInst? Repeat(float delay, Action callback) =>
        StartRepeating(new VScheduledEventInst(this, delay, callback));

    public VScheduledEventInst<T1> Schedule<T1>(float delay, Action<T1> callback, T1 a1) =>
        StartOnce(new VScheduledEventInst<T1>(this, delay, callback, a1));

    /// <summary>
    /// The first call comes after one full period, not at once: a period of 2 fires at about 2, 4
    /// and 6 seconds.
    /// </summary>
    public VScheduledEventInst<T1>? Repeat<T1>(float delay, Action<T1> callback, T1 a1) =>
        StartRepeating(new VScheduledEventInst<T1>(this, delay, callback, a1));

    /// <summary>
    /// The handle stays usable after firing; Play on it waits out the same delay again.
    /// </summary>
    public VScheduledEventInst<T1, T2> Schedule<T1, T2>(float delay, Action<T1, T2> callback, T1 a1, T2 a2) =>
        StartOnce(new VScheduledEventInst<T1, T2>(this, delay, callback, a1, a2));

    public VScheduledEventInst<T1, T2>? Repeat<T1, T2>(float delay, Action<T1, T2> callback, T1 a1, T2 a2) =>
        StartRepeating(new VScheduledEventInst<T1, T2>(this, delay, callback, a1, a2));

    public VScheduledEventInst<T1, T2, T3> Schedule<T1, T2, T3>(float delay, Action<T1, T2, T3> callback, T1 a1, T2 a2, T3 a3) =>
        StartOnce(new VScheduledEventInst<T1, T2, T3>(this, delay, callback, a1, a2, a3));

    public VScheduledEventInst<T1, T2, T3>? Repeat<T1, T2, T3>(float delay, Action<T1, T2, T3> callback, T1 a1, T2 a2, T3 a3) =>
        StartRepeating(new VScheduledEventInst<T1, T2, T3>(this, delay, callback, a1, a2, a3));

    public VScheduledEventInst<T1, T2, T3, T4> Schedule<T1, T2, T3, T4>(float delay, Action<T1, T2, T3, T4> callback, T1 a1, T2 a2, T3 a3, T4 a4) =>
        StartOnce(new VScheduledEventInst<T1, T2, T3, T4>(this, delay, callback, a1, a2, a3, a4));

    /// <summary>
    /// The same argument values go to each repetition unless the caller changes them on the
    /// returned event.
    /// </summary>
    public VScheduledEventInst<T1, T2, T3, T4>? Repeat<T1, T2, T3, T4>(float delay, Action<T1, T2, T3, T4> callback, T1 a1, T2 a2, T3 a3, T4 a4) =>
        StartRepeating(new VScheduledEventInst<T1, T2, T3, T4>(this, delay, callback, a1, a2, a3, a4));

    public VScheduledEventInst<T1, T2, T3, T4, T5> Schedule<T1, T2, T3, T4, T5>(float delay, Action<T1, T2, T3, T4, T5> callback, T1 a1, T2 a2, T3 a3, T4 a4, T5 a5) =>
        StartOnce(new VScheduledEventInst<T1, T2, T3, T4, T5>(this, delay, callback, a1, a2, a3, a4, a5));

    public VScheduledEventInst<T1, T2, T3, T4, T5>? Repeat<T1, T2, T3, T4, T5>(float delay, Action<T1, T2, T3, T4, T5> callback, T1 a1, T2 a2, T3 a3, T4 a4, T5 a5) =>
        StartRepeating(new VScheduledEventInst<T1, T2, T3, T4, T5>(this, delay, callback, a1, a2, a3, a4, a5));

    public VScheduledEventInst<T1, T2, T3, T4, T5, T6> Schedule<T1, T2, T3, T4, T5, T6>(float delay, Action<T1, T2, T3, T4, T5, T6> callback, T1 a1, T2 a2, T3 a3, T4 a4, T5 a5, T6 a6) =>
        StartOnce(new VScheduledEventInst<T1, T2, T3, T4, T5, T6>(this, delay, callback, a1, a2, a3, a4, a5, a6));

    public VScheduledEventInst<T1, T2, T3, T4, T5, T6>? Repeat<T1, T2, T3, T4, T5, T6>(float delay, Action<T1, T2, T3, T4, T5, T6> callback, T1 a1, T2 a2, T3 a3, T4 a4, T5 a5, T6 a6) =>
        StartRepeating(new VScheduledEventInst<T1, T2, T3, T4, T5, T6>(this, delay, callback, a1, a2, a3, a4, a5, a6));

    public VScheduledEventInst<T1, T2, T3, T4, T5, T6, T7> Schedule<T1, T2, T3, T4, T5, T6, T7>(float delay, Action<T1, T2, T3, T4, T5, T6, T7> callback, T1 a1, T2 a2, T3 a3, T4 a4, T5 a5, T6 a6, T7 a7) =>
        StartOnce(new VScheduledEventInst<T1, T2, T3, T4, T5, T6, T7>(this, delay, callback, a1, a2, a3, a4, a5, a6, a7));

    /// <summary>
    /// Runs until paused, stopped or cancelled; dropping the handle does not end it, because the
    /// scheduler's active list still holds the event.
    /// </summary>
    public VScheduledEventInst<T1, T2, T3, T4, T5, T6, T7>? Repeat<T1, T2, T3, T4, T5, T6, T7>(float delay, Action<T1, T2, T3, T4, T5, T6, T7> callback, T1 a1, T2 a2, T3 a3, T4 a4, T5 a5, T6 a6, T7 a7) =>
        StartRepeating(new VScheduledEventInst<T1, T2, T3, T4, T5, T6, T7>(this, delay, callback, a1, a2, a3, a4, a5, a6, a7));
}
