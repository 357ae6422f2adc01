using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Velnix;

/// <summary>
/// The process-wide publish and subscribe channel: a global table keyed by event name, and a
/// per-target table keyed by the target's identity and then by name. A name's handlers are one
/// multicast delegate, which is immutable (adding or removing builds a new one, so a post calls
/// the list it took even when handlers change the table) and keeps one exact delegate type,
/// which is the signature: a post reaches only handlers of exactly its argument types.
/// Main thread only; nothing is locked.
/// </summary>
public static partial class VEventHandler
{
    internal const string EventHandlerClear = "OnEventHandlerClear";

    private static readonly Dictionary<string, Delegate?> s_GlobalEventTable = new(StringComparer.Ordinal);

    // Identity, never equality: a new object that takes a destroyed one's place must not match.
    private static readonly Dictionary<object, Dictionary<string, Delegate?>> s_EventTable = new(ReferenceEqualityComparer.Instance);

    public static void RegisterEvent(string name, Delegate handler) => Add(s_GlobalEventTable, name, handler);

    public static void RegisterEvent(object target, string name, Delegate handler)
    {
        if (target is null)
        {
            VLogger.Write("VEventHandler.RegisterEvent error: target object cannot be null.");
            return;
        }
        ref var inner = ref CollectionsMarshal.GetValueRefOrAddDefault(s_EventTable, target, out _);
        inner ??= new Dictionary<string, Delegate?>(StringComparer.Ordinal);
        Add(inner, name, handler);
    }

    public static void UnregisterEvent(string name, Delegate handler) => Remove(s_GlobalEventTable, name, handler);

    public static void UnregisterEvent(object target, string name, Delegate handler)
    {
        if (target is null)
        {
            VLogger.Write("VEventHandler.UnregisterEvent error: target object cannot be null.");
            return;
        }
        if (s_EventTable.TryGetValue(target, out var inner))
        {
            Remove(inner, name, handler);
        }
    }

    /// <summary>Drops the name from the global table with every handler under it.</summary>
    public static void UnregisterEvent(string name) => s_GlobalEventTable.Remove(name);

    /// <summary>Drops the name with every handler under it for that target.</summary>
    public static void UnregisterEvent(object target, string name)
    {
        if (target is null)
        {
            VLogger.Write("VEventHandler.UnregisterEvent error: target object cannot be null.");
            return;
        }
        if (s_EventTable.TryGetValue(target, out var inner))
        {
            inner.Remove(name);
        }
    }

    /// <summary>Forgets every target and its handlers (global handlers stay), then posts "OnEventHandlerClear".</summary>
    public static void ClearTable()
    {
        s_EventTable.Clear();
        ExecuteEvent(EventHandlerClear);
    }

    /// <summary>The global handlers of the name, or null.</summary>
    public static Delegate? GetDelegate(string name) => s_GlobalEventTable.GetValueOrDefault(name);

    /// <summary>The target's handlers of the name, or null.</summary>
    public static Delegate? GetDelegate(object target, string name) =>
        target is not null && s_EventTable.TryGetValue(target, out var inner) ? inner.GetValueOrDefault(name) : null;

    /// <summary>Empties both tables; for tests.</summary>
    public static void ResetForTests()
    {
        s_GlobalEventTable.Clear();
        s_EventTable.Clear();
    }

    private static void Add(Dictionary<string, Delegate?> table, string name, Delegate handler)
    {
        ref var list = ref CollectionsMarshal.GetValueRefOrAddDefault(table, name, out _);
        CheckSignature(list, name, handler);
        list = Delegate.Combine(list, handler);
    }

    private static void Remove(Dictionary<string, Delegate?> table, string name, Delegate handler)
    {
        ref var list = ref CollectionsMarshal.GetValueRefOrNullRef(table, name);
        if (Unsafe.IsNullRef(ref list))
        {
            return;
        }
        CheckSignature(list, name, handler);
        // Removes the last occurrence; an emptied list stays stored as null.
        list = Delegate.Remove(list, handler);
    }

    private static void CheckSignature(Delegate? list, string name, Delegate? handler)
    {
        if (list is not null && handler is not null && list.GetType() != handler.GetType())
        {
            throw new ArgumentException(
                $"Event \"{name}\" has handlers of type {list.GetType()}; a handler of type {handler.GetType()} cannot join them.",
                nameof(handler));
        }
    }

    // The one lookup behind every post: exact delegate type only, so variance never lets an
    // Action<object> list answer a post of a string.
    private static bool TryGet<TDelegate>(string name, [NotNullWhen(true)] out TDelegate? handler)
        where TDelegate : Delegate
    {
        if (s_GlobalEventTable.TryGetValue(name, out var list) && list is not null && list.GetType() == typeof(TDelegate))
        {
            handler = Unsafe.As<TDelegate>(list);
            return true;
        }
        handler = null;
        return false;
    }

    private static bool TryGet<TDelegate>(object? target, string name, [NotNullWhen(true)] out TDelegate? handler)
        where TDelegate : Delegate
    {
        if (target is not null
            && s_EventTable.TryGetValue(target, out var inner)
            && inner.TryGetValue(name, out var list)
            && list is not null
            && list.GetType() == typeof(TDelegate))
        {
            handler = Unsafe.As<TDelegate>(list);
            return true;
        }
        handler = null;
        return false;
    }

    private static void Later(Action post) => VScheduler.Instance.Schedule(0f, post);
}
