using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Velnix;

internal enum NrbfMemberKind : byte
{
    Int32,
    Boolean,
    OtherPrimitive,
    String,
    Reference,
    ValueType,
}

/// <summary>One stored field of an allowed class, with compiled accessors so reads and writes avoid reflection.</summary>
internal sealed class NrbfMember
{
    public NrbfMember(string name, FieldInfo field)
    {
        Name = name;
        Field = field;
        FieldType = field.FieldType;
        Primitive = NrbfPrimitives.Of(FieldType);
        Kind = FieldType == typeof(int) ? NrbfMemberKind.Int32
            : FieldType == typeof(bool) ? NrbfMemberKind.Boolean
            : Primitive != NrbfPrimitive.None ? NrbfMemberKind.OtherPrimitive
            : FieldType == typeof(string) ? NrbfMemberKind.String
            : FieldType.IsValueType ? NrbfMemberKind.ValueType
            : NrbfMemberKind.Reference;

        switch (Kind)
        {
            case NrbfMemberKind.Int32:
                SetInt32 = MakeSetter<int>(field);
                GetInt32 = MakeGetter<int>(field);
                break;
            case NrbfMemberKind.Boolean:
                SetBoolean = MakeSetter<bool>(field);
                GetBoolean = MakeGetter<bool>(field);
                break;
            default:
                SetObject = MakeSetter<object?>(field);
                GetObject = MakeGetter<object?>(field);
                break;
        }
    }

    public string Name { get; }

    public FieldInfo Field { get; }

    public Type FieldType { get; }

    public NrbfMemberKind Kind { get; }

    public NrbfPrimitive Primitive { get; }

    public Action<object, int>? SetInt32 { get; }

    public Func<object, int>? GetInt32 { get; }

    public Action<object, bool>? SetBoolean { get; }

    public Func<object, bool>? GetBoolean { get; }

    /// <summary>Strings, references, and boxed values of the other kinds.</summary>
    public Action<object, object?>? SetObject { get; }

    public Func<object, object?>? GetObject { get; }

    private static Action<object, T> MakeSetter<T>(FieldInfo field)
    {
        if (field.IsInitOnly)
        {
            return (target, value) => field.SetValue(target, value);
        }

        var target = Expression.Parameter(typeof(object), "target");
        var value = Expression.Parameter(typeof(T), "value");
        var access = Expression.Field(Expression.Convert(target, field.DeclaringType!), field);
        var assign = Expression.Assign(access, Expression.Convert(value, field.FieldType));
        return Expression.Lambda<Action<object, T>>(assign, target, value).Compile();
    }

    private static Func<object, T> MakeGetter<T>(FieldInfo field)
    {
        var target = Expression.Parameter(typeof(object), "target");
        var access = Expression.Field(Expression.Convert(target, field.DeclaringType!), field);
        return Expression.Lambda<Func<object, T>>(Expression.Convert(access, typeof(T)), target).Compile();
    }
}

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
