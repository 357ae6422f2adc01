using System.Reflection;

namespace Velnix;

// The field-by-field binary form: the selected members' values one after another in name
// order, each as the standard binary writer encodes it, with no header, count or names.
public static partial class VReflection
{
    // Half is readable and writable by the standard reader and writer, but the form never had it.
    private static readonly Type[] Excluded = [typeof(Half)];

    private static void load_readwrite_methods()
    {
        foreach (var method in typeof(BinaryReader).GetMethods(BindingFlags.Instance | BindingFlags.Public))
        {
            if (method.GetParameters().Length == 0
                && method.Name.StartsWith("Read", StringComparison.Ordinal)
                && method.Name.AsSpan(4).SequenceEqual(method.ReturnType.Name)
                && Array.IndexOf(Excluded, method.ReturnType) < 0)
            {
                s_read_methods[method.ReturnType] = method;
            }
        }
        foreach (var method in typeof(BinaryWriter).GetMethods(BindingFlags.Instance | BindingFlags.Public))
        {
            if (method.Name == "Write" && method.GetParameters() is [var parameter] && Array.IndexOf(Excluded, parameter.ParameterType) < 0)
            {
                s_write_methods[parameter.ParameterType] = method;
            }
        }
    }

    public static bool HasReadMethod(Type tp) => s_read_methods.ContainsKey(tp);

    public static bool HasWriteMethod(Type tp) => s_write_methods.ContainsKey(tp);

    /// <summary>One value of <paramref name="tp"/>; null, with nothing consumed, when the type is not readable.</summary>
    public static object? Read(BinaryReader reader, Type tp) =>
        s_read_methods.TryGetValue(tp, out var method)
            ? method.Invoke(reader, BindingFlags.DoNotWrapExceptions, binder: null, parameters: null, culture: null)
            : null;

    /// <summary>Writes <paramref name="value"/> as <paramref name="tp"/>; false, with nothing written, when the type is not writable.</summary>
    public static bool Write(BinaryWriter writer, Type tp, object? value)
    {
        if (!s_write_methods.TryGetValue(tp, out var method))
        {
            return false;
        }
        method.Invoke(writer, BindingFlags.DoNotWrapExceptions, binder: null, [value], culture: null);
        return true;
    }

    public static void ReadAllFields(BinaryReader reader, object target) => ReadAllFields(reader, target, DeclaredInstance);

    public static void ReadAllFields(BinaryReader reader, object target, BindingFlags flags)
    {
        ArgumentNullException.ThrowIfNull(target);
        foreach (var field in SortedFields(target, flags))
        {
            if (HasReadMethod(field.FieldType))
            {
                field.SetValue(target, Read(reader, field.FieldType));
            }
        }
    }

    public static void WriteAllFields(BinaryWriter writer, object? ob) => WriteAllFields(writer, ob, DeclaredInstance);

    /// <summary>Fails on the first field of a type the writer cannot write, after the fields before it.</summary>
    public static void WriteAllFields(BinaryWriter writer, object? ob, BindingFlags flags)
    {
        if (ob is null)
        {
            return;
        }
        foreach (var field in SortedFields(ob, flags))
        {
            var value = field.GetValue(ob);
            if (!Write(writer, field.FieldType, value))
            {
                throw new InvalidOperationException("Failed to find write method for type " + field.FieldType.FullName);
            }
        }
    }

    public static void ReadAllProperties(BinaryReader reader, object target) => ReadAllProperties(reader, target, DeclaredInstance);

    /// <summary>Every readable property's value is read; it is stored only through a public setter.</summary>
    public static void ReadAllProperties(BinaryReader reader, object target, BindingFlags flags)
    {
        ArgumentNullException.ThrowIfNull(target);
        foreach (var property in SortedProperties(target, flags))
        {
            if (HasReadMethod(property.PropertyType))
            {
                var value = Read(reader, property.PropertyType);
                property.GetSetMethod()?.Invoke(target, BindingFlags.DoNotWrapExceptions, binder: null, [value], culture: null);
            }
        }
    }

    public static void WriteAllProperties(BinaryWriter writer, object? ob) => WriteAllProperties(writer, ob, DeclaredInstance);

    /// <summary>Properties without a public getter or of an unwritable type are skipped.</summary>
    public static void WriteAllProperties(BinaryWriter writer, object? ob, BindingFlags flags)
    {
        if (ob is null)
        {
            return;
        }
        foreach (var property in SortedProperties(ob, flags))
        {
            var getter = property.GetGetMethod();
            if (getter is not null && HasWriteMethod(property.PropertyType))
            {
                Write(writer, property.PropertyType, getter.Invoke(ob, BindingFlags.DoNotWrapExceptions, binder: null, parameters: null, culture: null));
            }
        }
    }

    private static List<FieldInfo> SortedFields(object target, BindingFlags flags)
    {
        var fields = target.GetType().GetFields(flags).ToList();
        SortMembersList(fields);
        return fields;
    }

    // Indexers are not values of the object, so they take no part.
    private static List<PropertyInfo> SortedProperties(object target, BindingFlags flags)
    {
        var properties = target.GetType().GetProperties(flags).Where(p => p.GetIndexParameters().Length == 0).ToList();
        SortMembersList(properties);
        return properties;
    }

    /// <summary>Whether the method cache holds <paramref name="name"/> for <paramref name="tp"/>.</summary>
    internal static bool IsCached(Type tp, string name) => s_method_infos.TryGetValue(tp, out var m) && m.ContainsKey(name);
}
