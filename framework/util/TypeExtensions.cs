/*
 * Reflection helpers that read fields and properties alike and look up attributes on types.
 */
using System.Reflection;

namespace Velnix;

public static class TypeExtensions
{
    /// <summary>The field's or property's value on <paramref name="value"/>; null for other members.</summary>
    public static object? GetValue(this MemberInfo? member, object? value) => member switch
    {
        FieldInfo field => field.GetValue(value),
        PropertyInfo property => property.GetValue(value),
        _ => null,
    };

    /// <summary>
    /// A null member matches neither type pattern, so it yields null, as a method or event does.
    /// </summary>
    public static Type? GetMemberType(this MemberInfo? member) => member switch
    {
        FieldInfo field => field.FieldType,
        PropertyInfo property => property.PropertyType,
        _ => null,
    };

    public static bool HasAttribute<T>(this Type type)
        where T : Attribute => type.IsDefined(typeof(T), inherit: true);

    /// <summary>
    /// Base class attributes and attributes derived from T count too; of several matches the first
    /// is returned, and null if there are none.
    /// </summary>
    public static T? GetAttribute<T>(this Type type)
        where T : Attribute => type.GetCustomAttributes(typeof(T), inherit: true).OfType<T>().FirstOrDefault();
}
