/*
 * Describes one field of a class and compiles the delegates that read and write it. The
 * constructor sorts the field into a kind, and the kind decides which one of three setter and
 * getter pairs is made; the other two stay null. Callers must therefore look at Kind before they
 * pick an accessor. Int32 and Boolean have typed pairs, which spares them boxing, while the other
 * kinds go through object.
 */
using System.Linq.Expressions;
using System.Reflection;

namespace Velnix;

/// <summary>One stored field of an allowed class, with compiled accessors so reads and writes avoid reflection.</summary>
internal sealed class NrbfMember
{
    public NrbfMember(string name, FieldInfo field)
    {
        Name = name;
        Field = field;
        FieldType = field.FieldType;
        Primitive = NrbfPrimitives.Of(FieldType);
        // Order matters: int and bool are primitives too, so they are tested before
        // OtherPrimitive. A long becomes OtherPrimitive; an enum is not in the primitive list and
        // becomes ValueType.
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
        // An expression tree cannot assign to a readonly field, so these fields are set through
        // reflection, which boxes the value.
        if (field.IsInitOnly)
        {
            return (target, value) => field.SetValue(target, value);
        }

        var target = Expression.Parameter(typeof(object), "target");
        var value = Expression.Parameter(typeof(T), "value");
        var access = Expression.Field(Expression.Convert(target, field.DeclaringType!), field);
        // For the object setter this cast unboxes, and unboxing needs the exact type: a boxed int
        // given to a long field throws instead of widening.
        var assign = Expression.Assign(access, Expression.Convert(value, field.FieldType));
        return Expression.Lambda<Action<object, T>>(assign, target, value).Compile();
    }

    private static Func<object, T> MakeGetter<T>(FieldInfo field)
    {
        var target = Expression.Parameter(typeof(object), "target");
        var access = Expression.Field(Expression.Convert(target, field.DeclaringType!), field);
        // Boxes a value-type field when T is object; for int and bool the types already match.
        return Expression.Lambda<Func<object, T>>(Expression.Convert(access, typeof(T)), target).Compile();
    }
}
