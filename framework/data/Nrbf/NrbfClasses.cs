/*
 * Holds the contracts of the classes that were registered, in two maps shared by the whole
 * process. Register walks from a class up through its base classes, builds a contract for each one
 * not yet known and stores it under its type and its full name. The Find overloads look there and
 * give null for a class that was not registered before.
 */
using System.Collections.Concurrent;

namespace Velnix;

/// <summary>The process-wide allow-list of classes a binary object stream may hold, by full name.</summary>
internal static class NrbfClasses
{
    private static readonly ConcurrentDictionary<string, NrbfContract> s_byName = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<Type, NrbfContract> s_byType = new();

    public static void Register(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!type.IsClass || type.IsGenericType || type.IsArray || type.FullName == null)
        {
            throw new ArgumentException($"Only plain classes can be allowed in a binary object stream, not {type}.", nameof(type));
        }

        // The whole chain is allowed, so declared types (an abstract record base) resolve too.
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            if (!t.IsSerializable)
            {
                throw new ArgumentException($"{t.FullName} is not marked [Serializable].", nameof(type));
            }

            // A known class is not built again, but the walk goes on to its base classes.
            if (s_byType.ContainsKey(t))
            {
                continue;
            }

            var contract = NrbfContract.Build(t);
            s_byType[t] = contract;
            s_byName[contract.FullName] = contract;
        }
    }

    public static NrbfContract? Find(Type type) => s_byType.TryGetValue(type, out var contract) ? contract : null;

    public static NrbfContract? Find(string fullName) => s_byName.TryGetValue(fullName, out var contract) ? contract : null;
}
