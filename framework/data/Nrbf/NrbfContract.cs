using System.Reflection;
using System.Runtime.CompilerServices;

namespace Velnix;

/// <summary>How an allowed class is stored: its members in the order the standard serializer lists them.</summary>
internal sealed class NrbfContract
{
    private readonly Dictionary<string, int> _indexByName = new(StringComparer.Ordinal);

    private NrbfContract(Type type, bool isAbstract, NrbfMember[] members)
    {
        Type = type;
        IsAbstract = isAbstract;
        Members = members;
        for (var i = 0; i < members.Length; i++)
        {
            _indexByName[members[i].Name] = i;
        }

        HasReferenceMembers = members.Any(m => m.Kind is NrbfMemberKind.Reference or NrbfMemberKind.ValueType);
    }

    public Type Type { get; }

    public string FullName => Type.FullName!;

    /// <summary>An abstract class is known only as a declared type; a stream may not hold an object of it.</summary>
    public bool IsAbstract { get; }

    public NrbfMember[] Members { get; }

    /// <summary>Whether member types depend on the values (references and structs), not only on the class.</summary>
    public bool HasReferenceMembers { get; }

    public int IndexOf(string name) => _indexByName.TryGetValue(name, out var index) ? index : -1;

    // Field initializers and constructors do not run, as with the standard serializer.
    public object Create() => RuntimeHelpers.GetUninitializedObject(Type);

    public static NrbfContract Build(Type type)
    {
        var members = new List<NrbfMember>();
        const BindingFlags all = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

        // Own fields first, then inherited non-private ones under their plain names.
        foreach (var field in type.GetFields(all))
        {
            if (!field.IsNotSerialized && !(field.IsPrivate && field.DeclaringType != type))
            {
                members.Add(new NrbfMember(field.Name, field));
            }
        }

        // Private fields of base classes are stored as "Base+field".
        for (var parent = type.BaseType; parent != null && parent != typeof(object); parent = parent.BaseType)
        {
            foreach (var field in parent.GetFields(all | BindingFlags.DeclaredOnly))
            {
                if (field.IsPrivate && !field.IsNotSerialized)
                {
                    members.Add(new NrbfMember(parent.Name + "+" + field.Name, field));
                }
            }
        }

        return new NrbfContract(type, type.IsAbstract, [.. members]);
    }
}
