/*
 * Gives callers a typed surface over the event registry, for events with zero to six arguments.
 * Registering and unregistering hand the delegate to the untyped overloads; executing asks TryGet
 * for a delegate of the matching Action type and invokes it directly. Each operation comes in two
 * forms, one by name and one by target object and name. Delayed forms wrap the execute call in a
 * lambda for Later, and network forms call execute at once. The argument types are part of the
 * match, so the registering and executing sides must agree on them.
 */
namespace Velnix;

// The typed arities: each forwards to the one implementation in VEventHandler.cs.
public static partial class VEventHandler
{
    /// <summary>
    /// The cast to Delegate picks the untyped overload. Without it the call would bind to this same
    /// method and recurse until the stack overflows.
    /// </summary>
    public static void RegisterEvent(string name, Action handler) => RegisterEvent(name, (Delegate)handler);
    public static void RegisterEvent(object target, string name, Action handler) => RegisterEvent(target, name, (Delegate)handler);
    /// <summary>
    /// Two lambda expressions with the same body are separate delegates, so a caller that means to
    /// unregister should keep the one it registered.
    /// </summary>
    public static void UnregisterEvent(string name, Action handler) => UnregisterEvent(name, (Delegate)handler);
    public static void UnregisterEvent(object target, string name, Action handler) => UnregisterEvent(target, name, (Delegate)handler);

    public static void ExecuteEvent(string name)
    {
        // When TryGet finds nothing of this type, the event is dropped without an exception, so a
        // misspelt name goes unnoticed.
        if (TryGet<Action>(name, out var handler))
        {
            handler();
        }
    }

    /// <summary>
    /// Overload choice goes by the static type of the first argument. ExecuteEvent("a", "b") binds
    /// to the one-argument form by name, with event "a" and argument "b", and not to this method; a
    /// target held in an object variable binds here.
    /// </summary>
    public static void ExecuteEvent(object target, string name)
    {
        if (TryGet<Action>(target, name, out var handler))
        {
            // No try block surrounds the call, so an exception from a handler reaches whoever
            // executed the event.
            handler();
        }
    }

    /// <summary>
    /// The lookup sits inside the lambda, so it happens when Later runs it, not now. A handler
    /// registered in between is called, and one removed in between is not.
    /// </summary>
    public static void ExecuteDelayedEvent(string name) => Later(() => ExecuteEvent(name));
    public static void ExecuteDelayedEvent(object target, string name) => Later(() => ExecuteEvent(target, name));
    /// <summary>
    /// Nothing is sent from here: the handlers run locally, before this method returns.
    /// </summary>
    public static void ExecuteNetworkEvent(string name) => ExecuteEvent(name);
    public static void ExecuteNetworkEvent(object target, string name) => ExecuteEvent(target, name);

    /// <summary>
    /// T1 is inferred from the handler, so a lambda must spell out its parameter type, as in (int
    /// n) =&gt; ..., unless the type argument is given.
    /// </summary>
    public static void RegisterEvent<T1>(string name, Action<T1> handler) => RegisterEvent(name, (Delegate)handler);
    public static void RegisterEvent<T1>(object target, string name, Action<T1> handler) => RegisterEvent(target, name, (Delegate)handler);
    public static void UnregisterEvent<T1>(string name, Action<T1> handler) => UnregisterEvent(name, (Delegate)handler);
    public static void UnregisterEvent<T1>(object target, string name, Action<T1> handler) => UnregisterEvent(target, name, (Delegate)handler);

    /// <summary>
    /// T1 comes from the static type of the argument: 7 asks for Action&lt;int&gt;, while 7L asks
    /// for Action&lt;long&gt;. A bare null gives nothing to infer, and ExecuteEvent("E", null)
    /// binds to the form with a target instead; write ExecuteEvent&lt;string&gt;("E", null).
    /// </summary>
    public static void ExecuteEvent<T1>(string name, T1 a1)
    {
        if (TryGet<Action<T1>>(name, out var handler))
        {
            handler(a1);
        }
    }

    public static void ExecuteEvent<T1>(object target, string name, T1 a1)
    {
        if (TryGet<Action<T1>>(target, name, out var handler))
        {
            handler(a1);
        }
    }

    /// <summary>
    /// The argument is captured now and delivered later. If it is a mutable object, the handler
    /// sees the state it has by then.
    /// </summary>
    public static void ExecuteDelayedEvent<T1>(string name, T1 a1) => Later(() => ExecuteEvent(name, a1));
    public static void ExecuteDelayedEvent<T1>(object target, string name, T1 a1) => Later(() => ExecuteEvent(target, name, a1));
    public static void ExecuteNetworkEvent<T1>(string name, T1 a1) => ExecuteEvent(name, a1);
    public static void ExecuteNetworkEvent<T1>(object target, string name, T1 a1) => ExecuteEvent(target, name, a1);

    /// <summary>
    /// The order of the types counts: a handler of (int, string) is not found by an event executed
    /// with (string, int).
    /// </summary>
    public static void RegisterEvent<T1, T2>(string name, Action<T1, T2> handler) => RegisterEvent(name, (Delegate)handler);
    public static void RegisterEvent<T1, T2>(object target, string name, Action<T1, T2> handler) => RegisterEvent(target, name, (Delegate)handler);
    public static void UnregisterEvent<T1, T2>(string name, Action<T1, T2> handler) => UnregisterEvent(name, (Delegate)handler);
    public static void UnregisterEvent<T1, T2>(object target, string name, Action<T1, T2> handler) => UnregisterEvent(target, name, (Delegate)handler);

    /// <summary>
    /// The values travel through a typed delegate, not an object array, so numbers and structs are
    /// not boxed.
    /// </summary>
    public static void ExecuteEvent<T1, T2>(string name, T1 a1, T2 a2)
    {
        if (TryGet<Action<T1, T2>>(name, out var handler))
        {
            handler(a1, a2);
        }
    }

    public static void ExecuteEvent<T1, T2>(object target, string name, T1 a1, T2 a2)
    {
        if (TryGet<Action<T1, T2>>(target, name, out var handler))
        {
            handler(a1, a2);
        }
    }

    public static void ExecuteDelayedEvent<T1, T2>(string name, T1 a1, T2 a2) => Later(() => ExecuteEvent(name, a1, a2));
    /// <summary>
    /// Inside the lambda target is typed object, so the call binds to the form with a target even
    /// when the object is a string.
    /// </summary>
    public static void ExecuteDelayedEvent<T1, T2>(object target, string name, T1 a1, T2 a2) => Later(() => ExecuteEvent(target, name, a1, a2));
    public static void ExecuteNetworkEvent<T1, T2>(string name, T1 a1, T2 a2) => ExecuteEvent(name, a1, a2);
    public static void ExecuteNetworkEvent<T1, T2>(object target, string name, T1 a1, T2 a2) => ExecuteEvent(target, name, a1, a2);

    public static void RegisterEvent<T1, T2, T3>(string name, Action<T1, T2, T3> handler) => RegisterEvent(name, (Delegate)handler);
    public static void RegisterEvent<T1, T2, T3>(object target, string name, Action<T1, T2, T3> handler) => RegisterEvent(target, name, (Delegate)handler);
    public static void UnregisterEvent<T1, T2, T3>(string name, Action<T1, T2, T3> handler) => UnregisterEvent(name, (Delegate)handler);
    public static void UnregisterEvent<T1, T2, T3>(object target, string name, Action<T1, T2, T3> handler) => UnregisterEvent(target, name, (Delegate)handler);

    public static void ExecuteEvent<T1, T2, T3>(string name, T1 a1, T2 a2, T3 a3)
    {
        if (TryGet<Action<T1, T2, T3>>(name, out var handler))
        {
            handler(a1, a2, a3);
        }
    }

    /// <summary>
    /// For example, ExecuteEvent(obj, "E", 1, 2f, "x") with obj typed object looks up
    /// Action&lt;int, float, string&gt; under that target and name.
    /// </summary>
    public static void ExecuteEvent<T1, T2, T3>(object target, string name, T1 a1, T2 a2, T3 a3)
    {
        if (TryGet<Action<T1, T2, T3>>(target, name, out var handler))
        {
            handler(a1, a2, a3);
        }
    }

    /// <summary>
    /// An exception from a handler surfaces where Later runs the lambda, not at the caller of this
    /// method.
    /// </summary>
    public static void ExecuteDelayedEvent<T1, T2, T3>(string name, T1 a1, T2 a2, T3 a3) => Later(() => ExecuteEvent(name, a1, a2, a3));
    public static void ExecuteDelayedEvent<T1, T2, T3>(object target, string name, T1 a1, T2 a2, T3 a3) => Later(() => ExecuteEvent(target, name, a1, a2, a3));
    public static void ExecuteNetworkEvent<T1, T2, T3>(string name, T1 a1, T2 a2, T3 a3) => ExecuteEvent(name, a1, a2, a3);
    public static void ExecuteNetworkEvent<T1, T2, T3>(object target, string name, T1 a1, T2 a2, T3 a3) => ExecuteEvent(target, name, a1, a2, a3);

    public static void RegisterEvent<T1, T2, T3, T4>(string name, Action<T1, T2, T3, T4> handler) => RegisterEvent(name, (Delegate)handler);
    public static void RegisterEvent<T1, T2, T3, T4>(object target, string name, Action<T1, T2, T3, T4> handler) => RegisterEvent(target, name, (Delegate)handler);
    public static void UnregisterEvent<T1, T2, T3, T4>(string name, Action<T1, T2, T3, T4> handler) => UnregisterEvent(name, (Delegate)handler);
    public static void UnregisterEvent<T1, T2, T3, T4>(object target, string name, Action<T1, T2, T3, T4> handler) => UnregisterEvent(target, name, (Delegate)handler);

    /// <summary>
    /// A variable declared as object makes its type argument object, whatever it holds at run time,
    /// so the declared types at the call decide which delegate type is asked for.
    /// </summary>
    public static void ExecuteEvent<T1, T2, T3, T4>(string name, T1 a1, T2 a2, T3 a3, T4 a4)
    {
        if (TryGet<Action<T1, T2, T3, T4>>(name, out var handler))
        {
            handler(a1, a2, a3, a4);
        }
    }

    public static void ExecuteEvent<T1, T2, T3, T4>(object target, string name, T1 a1, T2 a2, T3 a3, T4 a4)
    {
        if (TryGet<Action<T1, T2, T3, T4>>(target, name, out var handler))
        {
            handler(a1, a2, a3, a4);
        }
    }

    public static void ExecuteDelayedEvent<T1, T2, T3, T4>(string name, T1 a1, T2 a2, T3 a3, T4 a4) => Later(() => ExecuteEvent(name, a1, a2, a3, a4));
    /// <summary>
    /// The lambda also captures the target, which stays reachable until the delayed call has been
    /// let go.
    /// </summary>
    public static void ExecuteDelayedEvent<T1, T2, T3, T4>(object target, string name, T1 a1, T2 a2, T3 a3, T4 a4) => Later(() => ExecuteEvent(target, name, a1, a2, a3, a4));
    public static void ExecuteNetworkEvent<T1, T2, T3, T4>(string name, T1 a1, T2 a2, T3 a3, T4 a4) => ExecuteEvent(name, a1, a2, a3, a4);
    public static void ExecuteNetworkEvent<T1, T2, T3, T4>(object target, string name, T1 a1, T2 a2, T3 a3, T4 a4) => ExecuteEvent(target, name, a1, a2, a3, a4);

    public static void RegisterEvent<T1, T2, T3, T4, T5>(string name, Action<T1, T2, T3, T4, T5> handler) => RegisterEvent(name, (Delegate)handler);
    public static void RegisterEvent<T1, T2, T3, T4, T5>(object target, string name, Action<T1, T2, T3, T4, T5> handler) => RegisterEvent(target, name, (Delegate)handler);
    public static void UnregisterEvent<T1, T2, T3, T4, T5>(string name, Action<T1, T2, T3, T4, T5> handler) => UnregisterEvent(name, (Delegate)handler);
    public static void UnregisterEvent<T1, T2, T3, T4, T5>(object target, string name, Action<T1, T2, T3, T4, T5> handler) => UnregisterEvent(target, name, (Delegate)handler);

    /// <summary>
    /// The number of arguments selects the delegate type too: an event registered with four
    /// parameters is not found by a call with five.
    /// </summary>
    public static void ExecuteEvent<T1, T2, T3, T4, T5>(string name, T1 a1, T2 a2, T3 a3, T4 a4, T5 a5)
    {
        if (TryGet<Action<T1, T2, T3, T4, T5>>(name, out var handler))
        {
            handler(a1, a2, a3, a4, a5);
        }
    }

    public static void ExecuteEvent<T1, T2, T3, T4, T5>(object target, string name, T1 a1, T2 a2, T3 a3, T4 a4, T5 a5)
    {
        if (TryGet<Action<T1, T2, T3, T4, T5>>(target, name, out var handler))
        {
            handler(a1, a2, a3, a4, a5);
        }
    }

    public static void ExecuteDelayedEvent<T1, T2, T3, T4, T5>(string name, T1 a1, T2 a2, T3 a3, T4 a4, T5 a5) => Later(() => ExecuteEvent(name, a1, a2, a3, a4, a5));
    public static void ExecuteDelayedEvent<T1, T2, T3, T4, T5>(object target, string name, T1 a1, T2 a2, T3 a3, T4 a4, T5 a5) => Later(() => ExecuteEvent(target, name, a1, a2, a3, a4, a5));
    /// <summary>
    /// A caller that needs the handlers to run after its own code returns should use a delayed
    /// form, since this one finishes them first.
    /// </summary>
    public static void ExecuteNetworkEvent<T1, T2, T3, T4, T5>(string name, T1 a1, T2 a2, T3 a3, T4 a4, T5 a5) => ExecuteEvent(name, a1, a2, a3, a4, a5);
    public static void ExecuteNetworkEvent<T1, T2, T3, T4, T5>(object target, string name, T1 a1, T2 a2, T3 a3, T4 a4, T5 a5) => ExecuteEvent(target, name, a1, a2, a3, a4, a5);

    /// <summary>
    /// Six is the largest arity here. Another one needs the same ten methods: register, unregister,
    /// execute, delayed and network, each by name and by target.
    /// </summary>
    public static void RegisterEvent<T1, T2, T3, T4, T5, T6>(string name, Action<T1, T2, T3, T4, T5, T6> handler) => RegisterEvent(name, (Delegate)handler);
    public static void RegisterEvent<T1, T2, T3, T4, T5, T6>(object target, string name, Action<T1, T2, T3, T4, T5, T6> handler) => RegisterEvent(target, name, (Delegate)handler);
    public static void UnregisterEvent<T1, T2, T3, T4, T5, T6>(string name, Action<T1, T2, T3, T4, T5, T6> handler) => UnregisterEvent(name, (Delegate)handler);
    public static void UnregisterEvent<T1, T2, T3, T4, T5, T6>(object target, string name, Action<T1, T2, T3, T4, T5, T6> handler) => UnregisterEvent(target, name, (Delegate)handler);

    /// <summary>
    /// Changing one parameter type of an event means changing its registrations and its execute
    /// calls together; the compiler does not link the two, and a mismatch just calls nothing.
    /// </summary>
    public static void ExecuteEvent<T1, T2, T3, T4, T5, T6>(string name, T1 a1, T2 a2, T3 a3, T4 a4, T5 a5, T6 a6)
    {
        if (TryGet<Action<T1, T2, T3, T4, T5, T6>>(name, out var handler))
        {
            handler(a1, a2, a3, a4, a5, a6);
        }
    }

    public static void ExecuteEvent<T1, T2, T3, T4, T5, T6>(object target, string name, T1 a1, T2 a2, T3 a3, T4 a4, T5 a5, T6 a6)
    {
        if (TryGet<Action<T1, T2, T3, T4, T5, T6>>(target, name, out var handler))
        {
            handler(a1, a2, a3, a4, a5, a6);
        }
    }

    /// <summary>
    /// Each call allocates a delegate and an object holding the name and the six values, unlike the
    /// direct form, which needs no closure.
    /// </summary>
    public static void ExecuteDelayedEvent<T1, T2, T3, T4, T5, T6>(string name, T1 a1, T2 a2, T3 a3, T4 a4, T5 a5, T6 a6) => Later(() => ExecuteEvent(name, a1, a2, a3, a4, a5, a6));
    public static void ExecuteDelayedEvent<T1, T2, T3, T4, T5, T6>(object target, string name, T1 a1, T2 a2, T3 a3, T4 a4, T5 a5, T6 a6) => Later(() => ExecuteEvent(target, name, a1, a2, a3, a4, a5, a6));
    public static void ExecuteNetworkEvent<T1, T2, T3, T4, T5, T6>(string name, T1 a1, T2 a2, T3 a3, T4 a4, T5 a5, T6 a6) => ExecuteEvent(name, a1, a2, a3, a4, a5, a6);
    public static void ExecuteNetworkEvent<T1, T2, T3, T4, T5, T6>(object target, string name, T1 a1, T2 a2, T3 a3, T4 a4, T5 a5, T6 a6) => ExecuteEvent(target, name, a1, a2, a3, a4, a5, a6);
}
