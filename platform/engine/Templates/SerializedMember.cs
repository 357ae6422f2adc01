using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;
using Wordvale.Engine.Core;

namespace Wordvale.Engine.Templates;

/// <summary>
/// A field or property that templates set: public fields, public properties with public getter
/// and setter, and non-public ones marked <see cref="SerializedAttribute"/>; never read-only,
/// static, or marked non-serialized. Members of the engine's base classes are set through the
/// template's own keys (name, enabled) and are not listed.
/// </summary>
internal sealed class SerializedMember
{
    private static readonly ConcurrentDictionary<Type, IReadOnlyDictionary<string, SerializedMember>> Cache = new();

    private readonly MemberInfo _member;
    private Func<object, object?>? _get;
    private Action<object, object?>? _set;

    private SerializedMember(MemberInfo member, Type type)
    {
        _member = member;
        Name = member.Name;
        Type = type;
    }

    public string Name { get; }

    public Type Type { get; }

    // Compiled on first use: a type lists many members, a file sets a few.
    public Func<object, object?> Get => _get ?? Compile().Get;

    public Action<object, object?> Set => _set ?? Compile().Set;

    private (Func<object, object?> Get, Action<object, object?> Set) Compile()
    {
        var (get, set) = _member is FieldInfo f ? ForField(f) : ForProperty((PropertyInfo)_member);
        _get = get;
        _set = set;
        return (get, set);
    }

    public static IReadOnlyDictionary<string, SerializedMember> Of(Type type) => Cache.GetOrAdd(type, Discover);

    private static IReadOnlyDictionary<string, SerializedMember> Discover(Type type)
    {
        const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        var members = new Dictionary<string, SerializedMember>(StringComparer.Ordinal);
        for (var t = type; t is not null && !IsEngineBase(t); t = t.BaseType)
        {
            foreach (var f in t.GetFields(Declared))
            {
                var marked = f.IsDefined(typeof(SerializedAttribute), true);
                if (f.IsInitOnly || f.IsLiteral || f.Name.Contains('<', StringComparison.Ordinal) || !(f.IsPublic || marked) || !Settable(f.FieldType)
                    || f.IsDefined(typeof(NonSerializedAttribute), false) || f.IsDefined(typeof(NotSerializedAttribute), true) || members.ContainsKey(f.Name))
                {
                    continue;
                }
                members.Add(f.Name, new SerializedMember(f, f.FieldType));
            }
            foreach (var p in t.GetProperties(Declared))
            {
                var marked = p.IsDefined(typeof(SerializedAttribute), true);
                var get = p.GetGetMethod(nonPublic: marked);
                var set = p.GetSetMethod(nonPublic: marked);
                // A property's own IsDefined ignores inheritance; an override must stay out as its base does.
                if (get is null || set is null || p.GetIndexParameters().Length > 0 || !Settable(p.PropertyType)
                    || Attribute.IsDefined(p, typeof(NotSerializedAttribute), inherit: true) || members.ContainsKey(p.Name))
                {
                    continue;
                }
                members.Add(p.Name, new SerializedMember(p, p.PropertyType));
            }
        }
        return members;
    }

    // Pointers and stack-only types cannot be boxed, so no file could ever set them.
    private static bool Settable(Type t) => !t.IsPointer && !t.IsByRef && !t.IsByRefLike && !t.IsFunctionPointer;

    private static bool IsEngineBase(Type t) =>
        t == typeof(object) || t == typeof(ValueType) || t == typeof(EngineObject) || t == typeof(Component) || t == typeof(Behaviour);

    private static (Func<object, object?>, Action<object, object?>) ForField(FieldInfo f)
    {
        if (f.DeclaringType!.IsValueType)
        {
            // Settings structs arrive boxed; reflection writes into the box, which compiled setters cannot.
            return (f.GetValue, f.SetValue);
        }
        var (obj, value, target) = Parameters(f.DeclaringType);
        var field = Expression.Field(target, f);
        return (
            Expression.Lambda<Func<object, object?>>(Expression.Convert(field, typeof(object)), obj).Compile(),
            Expression.Lambda<Action<object, object?>>(Expression.Assign(field, Expression.Convert(value, f.FieldType)), obj, value).Compile());
    }

    private static (Func<object, object?>, Action<object, object?>) ForProperty(PropertyInfo p)
    {
        if (p.DeclaringType!.IsValueType)
        {
            return (p.GetValue, p.SetValue);
        }
        var (obj, value, target) = Parameters(p.DeclaringType);
        var property = Expression.Property(target, p);
        return (
            Expression.Lambda<Func<object, object?>>(Expression.Convert(property, typeof(object)), obj).Compile(),
            Expression.Lambda<Action<object, object?>>(Expression.Assign(property, Expression.Convert(value, p.PropertyType)), obj, value).Compile());
    }

    private static (ParameterExpression Obj, ParameterExpression Value, Expression Target) Parameters(Type declaring)
    {
        var obj = Expression.Parameter(typeof(object), "obj");
        var value = Expression.Parameter(typeof(object), "value");
        return (obj, value, Expression.Convert(obj, declaring));
    }
}
