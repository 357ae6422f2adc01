/*
 * Lets callers register handlers of zero to six arguments as typed actions, on this object's scene
 * object or globally. Every overload passes its delegate unchanged to the base form, which records
 * the name for automatic removal and then adds the handler to the event table. The delegate's
 * run-time type becomes the event's signature, so handlers under one name must agree on it.
 */
namespace Velnix;

// The typed arities of the registrations; each forwards to the base form in VObject.cs.
public partial class VObject
{
    /// <summary>
    /// The cast selects the base form; without it the call would bind to this same overload and
    /// recurse without end.
    /// </summary>
    public void RegisterEntityEvent(string eventName, Action handler, eEntityEventAutoRemove autoRemove = eEntityEventAutoRemove.Disable) =>
        RegisterEntityEvent(eventName, (Delegate)handler, autoRemove);

    /// <summary>
    /// With the default removal the handler is gone after a disable, so register in OnEnable if it
    /// must return with the object.
    /// </summary>
    public void RegisterGlobalEvent(string eventName, Action handler, eEntityEventAutoRemove autoRemove = eEntityEventAutoRemove.Disable) =>
        RegisterGlobalEvent(eventName, (Delegate)handler, autoRemove);

    /// <summary>
    /// Variance lets an Action&lt;object&gt; variable pass as Action&lt;string&gt;, but the
    /// delegate keeps its own type, and a post of a string does not reach it.
    /// </summary>
    public void RegisterEntityEvent<T1>(string eventName, Action<T1> handler, eEntityEventAutoRemove autoRemove = eEntityEventAutoRemove.Disable) =>
        RegisterEntityEvent(eventName, (Delegate)handler, autoRemove);

    public void RegisterGlobalEvent<T1>(string eventName, Action<T1> handler, eEntityEventAutoRemove autoRemove = eEntityEventAutoRemove.Disable) =>
        RegisterGlobalEvent(eventName, (Delegate)handler, autoRemove);

    /// <summary>
    /// Argument order is part of the signature: Action&lt;int, string&gt; cannot join a list of
    /// Action&lt;string, int&gt;, and the attempt throws ArgumentException.
    /// </summary>
    public void RegisterEntityEvent<T1, T2>(string eventName, Action<T1, T2> handler, eEntityEventAutoRemove autoRemove = eEntityEventAutoRemove.Disable) =>
        RegisterEntityEvent(eventName, (Delegate)handler, autoRemove);

    public void RegisterGlobalEvent<T1, T2>(string eventName, Action<T1, T2> handler, eEntityEventAutoRemove autoRemove = eEntityEventAutoRemove.Disable) =>
        RegisterGlobalEvent(eventName, (Delegate)handler, autoRemove);

    public void RegisterEntityEvent<T1, T2, T3>(string eventName, Action<T1, T2, T3> handler, eEntityEventAutoRemove autoRemove = eEntityEventAutoRemove.Disable) =>
        RegisterEntityEvent(eventName, (Delegate)handler, autoRemove);

    /// <summary>
    /// With Destroy the handler outlives a disable, so registering it again on each enable would
    /// make one post call it twice.
    /// </summary>
    public void RegisterGlobalEvent<T1, T2, T3>(string eventName, Action<T1, T2, T3> handler, eEntityEventAutoRemove autoRemove = eEntityEventAutoRemove.Disable) =>
        RegisterGlobalEvent(eventName, (Delegate)handler, autoRemove);

    public void RegisterEntityEvent<T1, T2, T3, T4>(string eventName, Action<T1, T2, T3, T4> handler, eEntityEventAutoRemove autoRemove = eEntityEventAutoRemove.Disable) =>
        RegisterEntityEvent(eventName, (Delegate)handler, autoRemove);

    public void RegisterGlobalEvent<T1, T2, T3, T4>(string eventName, Action<T1, T2, T3, T4> handler, eEntityEventAutoRemove autoRemove = eEntityEventAutoRemove.Disable) =>
        RegisterGlobalEvent(eventName, (Delegate)handler, autoRemove);

    /// <summary>
    /// The key is the scene object, not this component, so components on the same scene object
    /// share one handler list per name.
    /// </summary>
    public void RegisterEntityEvent<T1, T2, T3, T4, T5>(string eventName, Action<T1, T2, T3, T4, T5> handler, eEntityEventAutoRemove autoRemove = eEntityEventAutoRemove.Disable) =>
        RegisterEntityEvent(eventName, (Delegate)handler, autoRemove);

    public void RegisterGlobalEvent<T1, T2, T3, T4, T5>(string eventName, Action<T1, T2, T3, T4, T5> handler, eEntityEventAutoRemove autoRemove = eEntityEventAutoRemove.Disable) =>
        RegisterGlobalEvent(eventName, (Delegate)handler, autoRemove);

    public void RegisterEntityEvent<T1, T2, T3, T4, T5, T6>(string eventName, Action<T1, T2, T3, T4, T5, T6> handler, eEntityEventAutoRemove autoRemove = eEntityEventAutoRemove.Disable) =>
        RegisterEntityEvent(eventName, (Delegate)handler, autoRemove);

    public void RegisterGlobalEvent<T1, T2, T3, T4, T5, T6>(string eventName, Action<T1, T2, T3, T4, T5, T6> handler, eEntityEventAutoRemove autoRemove = eEntityEventAutoRemove.Disable) =>
        RegisterGlobalEvent(eventName, (Delegate)handler, autoRemove);
}
