using System.Collections.Concurrent;
using System.Reflection;

namespace Wordvale.Engine.Core;

/// <summary>
/// Runs a behaviour type's fixed, per-frame and late callbacks ahead of others (a lower order) or
/// behind them (a higher one); types without it have order 0. Within one order, behaviours run
/// in the order they were enabled. A moving platform, for one, moves before the riders it carries
/// (<see cref="Platforms"/>). Derived types inherit their base's order unless they set their own.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true, AllowMultiple = false)]
public sealed class ExecutionOrderAttribute(int order) : Attribute
{
    /// <summary>The order of platforms that carry other objects: ahead of the default.</summary>
    public const int Platforms = -100;

    private static readonly ConcurrentDictionary<Type, int> Cache = new();

    public int Order { get; } = order;

    internal static int Of(Type type) =>
        Cache.GetOrAdd(type, static t => t.GetCustomAttribute<ExecutionOrderAttribute>(inherit: true)?.Order ?? 0);
}
