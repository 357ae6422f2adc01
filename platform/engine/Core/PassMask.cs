/*
 * Answers from a per-type cache filled by reflection on the first request, so later lookups skip
 * the method search.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Wordvale.Engine.Core;

/// <summary>Which per-frame callbacks a behaviour type overrides, so the others cost nothing per frame.</summary>
internal static class PassMask
{
    private static readonly ConcurrentDictionary<Type, (bool Fixed, bool Update, bool Late)> Cache = new();

    public static (bool Fixed, bool Update, bool Late) Of(Type type) => Cache.GetOrAdd(type, static t =>
        (Overrides(t, "OnFixedStep"), Overrides(t, "OnUpdate"), Overrides(t, "OnLateUpdate")));

    private static bool Overrides(Type type, string method)
    {
        var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        // GetMethod finds the most derived match, so an override in an intermediate base class
        // counts; without one, DeclaringType is Behaviour itself.
        return m is not null && m.DeclaringType != typeof(Behaviour);
    }
}
