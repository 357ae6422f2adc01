using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Wordvale.Engine;

/// <summary>
/// A field or property that templates set: public fields, public properties with public getter
/// and setter, and non-public ones marked <see cref="SerializedAttribute"/>; never read-only,
/// static, or marked non-serialized. Members of the engine's base classes are set through the
/// template's own keys (name, enabled) and are not listed.
/// </summary>
internal sealed class SerializedMember
{
    private static readonly ConcurrentDictionary<Type, IReadOnlyDictionary<string, SerializedMember>> Cache = new();

    private SerializedMember(string name, Type type, Func<object, object?> get, Action<object, object?> set)
    {
        Name = name;
        Type = type;
        Get = get;
        Set = set;
    }

    public string Name { get; }

    public Type Type { get; }

    public Func<object, object?> Get { get; }

    public Action<object, object?> Set { get; }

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
                members.Add(f.Name, ForField(f));
            }
            foreach (var p in t.GetProperties(Declared))
            {
                var marked = p.IsDefined(typeof(SerializedAttribute), true);
                var get = p.GetGetMethod(nonPublic: marked);
                var set = p.GetSetMethod(nonPublic: marked);
                if (get is null || set is null || p.GetIndexParameters().Length > 0 || !Settable(p.PropertyType)
                    || p.IsDefined(typeof(NotSerializedAttribute), true) || members.ContainsKey(p.Name))
                {
                    continue;
                }
                members.Add(p.Name, ForProperty(p));
            }
        }
        return members;
    }

    // Pointers and stack-only types cannot be boxed, so no file could ever set them.
    private static bool Settable(Type t) => !t.IsPointer && !t.IsByRef && !t.IsByRefLike && !t.IsFunctionPointer;

    private static bool IsEngineBase(Type t) =>
        t == typeof(object) || t == typeof(ValueType) || t == typeof(EngineObject) || t == typeof(Component) || t == typeof(Behaviour);

    private static SerializedMember ForField(FieldInfo f)
    {
        if (f.DeclaringType!.IsValueType)
        {
            // Settings structs arrive boxed; reflection writes into the box, which compiled setters cannot.
            return new SerializedMember(f.Name, f.FieldType, f.GetValue, f.SetValue);
        }
        var (obj, value, target) = Parameters(f.DeclaringType);
        var field = Expression.Field(target, f);
        return new SerializedMember(
            f.Name,
            f.FieldType,
            Expression.Lambda<Func<object, object?>>(Expression.Convert(field, typeof(object)), obj).Compile(),
            Expression.Lambda<Action<object, object?>>(Expression.Assign(field, Expression.Convert(value, f.FieldType)), obj, value).Compile());
    }

    private static SerializedMember ForProperty(PropertyInfo p)
    {
        if (p.DeclaringType!.IsValueType)
        {
            return new SerializedMember(p.Name, p.PropertyType, p.GetValue, p.SetValue);
        }
        var (obj, value, target) = Parameters(p.DeclaringType);
        var property = Expression.Property(target, p);
        return new SerializedMember(
            p.Name,
            p.PropertyType,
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
