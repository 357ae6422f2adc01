/*
 * Looks up methods, fields and properties of an object's runtime type by name, and supplies the
 * tables and the member order behind the binary form. The static constructor fills both tables
 * before the class is first used, and Read and Write take their methods from them. Instance method
 * lookups go through FindMethod and its cache, while field, property and static method lookups ask
 * reflection on each call. The binary form stores no names, so SortMembersList must give the same
 * order when writing and when reading.
 */
using System.Globalization;
using System.Reflection;

namespace Velnix;

/// <summary>
/// Reflection helpers: a per-class method cache with calls by name, member listing, member
/// values by name, and a field-by-field binary form driven by two type-to-method tables of the
/// standard binary reader and writer. Main thread only: the tables and the cache are not locked.
/// </summary>
public static partial class VReflection
{
    private const BindingFlags AllInstance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    /// <summary>
    /// Leaves out inherited members. The binary form uses it by default, so the _guid of VNetData
    /// is not written for an object of a derived class.
    /// </summary>
    private const BindingFlags DeclaredInstance = AllInstance | BindingFlags.DeclaredOnly;
    private const BindingFlags AllStatic = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;

    private static readonly Dictionary<Type, Dictionary<string, MethodInfo>> s_method_infos = [];
    private static readonly Dictionary<Type, MethodInfo> s_read_methods = [];
    private static readonly Dictionary<Type, MethodInfo> s_write_methods = [];

    /// <summary>
    /// Static field initializers run before this body, so the tables and the Excluded list exist
    /// when the loader uses them.
    /// </summary>
    static VReflection() => load_readwrite_methods();

    public static IReadOnlyDictionary<Type, MethodInfo> ReadMethods => s_read_methods;

    public static IReadOnlyDictionary<Type, MethodInfo> WriteMethods => s_write_methods;

    /// <summary>The instance method of that name (any access) of <paramref name="tp"/>, cached once found.</summary>
    public static MethodInfo? FindMethod(Type tp, string fun_name)
    {
        ArgumentNullException.ThrowIfNull(tp);
        if (!s_method_infos.TryGetValue(tp, out var methods))
        {
            methods = new Dictionary<string, MethodInfo>(StringComparer.Ordinal);
            s_method_infos.Add(tp, methods);
        }
        if (methods.TryGetValue(fun_name, out var cached))
        {
            return cached;
        }
        // A miss is not cached: a later call looks again.
        var found = tp.GetMethod(fun_name, AllInstance);
        // A name with several overloads never gets this far: GetMethod throws
        // AmbiguousMatchException.
        if (found is not null)
        {
            methods.Add(fun_name, found);
        }
        return found;
    }

    /// <summary>Calls the named method on <paramref name="obj"/>; null when its class has none. The method's errors reach the caller.</summary>
    public static object? InvokeMethod(object obj, string methodName, params object?[]? argus)
    {
        ArgumentNullException.ThrowIfNull(obj);
        var method = FindMethod(obj.GetType(), methodName);
        // DoNotWrapExceptions lets the method's own exception through instead of a
        // TargetInvocationException. A null argus counts as no arguments.
        return method?.Invoke(obj, BindingFlags.DoNotWrapExceptions, binder: null, argus, culture: null);
    }

    public static bool HasMethod(object obj, string methodName)
    {
        ArgumentNullException.ThrowIfNull(obj);
        return FindMethod(obj.GetType(), methodName) is not null;
    }

    /// <summary>
    /// Not cached, and statics inherited from a base class are not found, as the flags lack
    /// FlattenHierarchy.
    /// </summary>
    public static MethodInfo? FindStaticMethod(Type type, string method_name)
    {
        ArgumentNullException.ThrowIfNull(type);
        return type.GetMethod(method_name, AllStatic);
    }

    public static bool HasStaticMethod(Type type, string method_name) => FindStaticMethod(type, method_name) is not null;

    /// <summary>
    /// Null means no such method; a method without parameters gives an empty array.
    /// </summary>
    public static Type[]? GetMethodParameterTypes(Type tp, string fun_name) =>
        FindMethod(tp, fun_name)?.GetParameters().Select(p => p.ParameterType).ToArray();

    public static string GetParamName(MethodInfo? method, int index)
    {
        if (method is null)
        {
            return string.Empty;
        }
        var parameters = method.GetParameters();
        // An index outside the parameter list gives an empty string, not an exception.
        return index >= 0 && index < parameters.Length ? parameters[index].Name ?? string.Empty : string.Empty;
    }

    public static List<FieldInfo> FindAllFields(object target) => [.. TypeOf(target).GetFields(AllInstance)];

    public static List<PropertyInfo> FindAllProperties(object target) => [.. TypeOf(target).GetProperties(AllInstance)];

    public static List<MemberInfo> FindAllMembers(object target) => [.. TypeOf(target).GetMembers(AllInstance)];

    /// <summary>
    /// Property accessors such as get_Name count as methods here; constructors and events are
    /// always dropped.
    /// </summary>
    public static IEnumerable<MemberInfo> FindAllMembers(object target, bool fields, bool properties, bool methods) =>
        TypeOf(target).GetMembers(AllInstance).Where(m => m.MemberType switch
        {
            MemberTypes.Field => fields,
            MemberTypes.Property => properties,
            MemberTypes.Method => methods,
            _ => false,
        });

    public static object? GetFieldValue2(object? target, string fieldName, object? default_value)
    {
        var field = target?.GetType().GetField(fieldName, AllInstance);
        return field is null ? default_value : field.GetValue(target);
    }

    public static object? GetPropertyValue2(object? target, string prop_name, object? default_value)
    {
        var property = target?.GetType().GetProperty(prop_name, AllInstance);
        // An indexer needs arguments to be read, so it gets the default, like a missing or
        // write-only property.
        return property is null || !property.CanRead || property.GetIndexParameters().Length > 0
            ? default_value
            : property.GetValue(target);
    }

    /// <summary>
    /// The default covers only a null target or missing field: a field holding null gives
    /// default(T). The cast unboxes exactly, so an int field read as long throws
    /// InvalidCastException.
    /// </summary>
    public static T GetFieldValue<T>(object? target, string fieldName, T default_value) =>
        Cast<T>(GetFieldValue2(target, fieldName, default_value));

    public static T GetPropertyValue<T>(object? target, string prop_name, T default_value) =>
        Cast<T>(GetPropertyValue2(target, prop_name, default_value));

    public static void SetFieldValue(object? target, string fieldName, object? value) =>
        target?.GetType().GetField(fieldName, AllInstance)?.SetValue(target, value);

    /// <summary>
    /// A null target or unknown name is ignored, but a property without a setter makes SetValue
    /// throw.
    /// </summary>
    public static void SetPropertyValue(object? target, string prop_name, object? value) =>
        target?.GetType().GetProperty(prop_name, AllInstance)?.SetValue(target, value);

    /// <summary>
    /// Sorts members in place by name with the invariant culture's linguistic comparison
    /// (apple before Banana): a shell sort over the gaps 1, 4, 13, 40 ...
    /// </summary>
    public static void SortMembersList<T>(List<T> list)
        where T : MemberInfo
    {
        ArgumentNullException.ThrowIfNull(list);
        var compare = CultureInfo.InvariantCulture.CompareInfo;
        var n = list.Count;
        var gap = 1;
        // Finds the largest gap not above n: for 20 members 1, 4, 13, as 40 is too large. Integer
        // division then steps back 13, 4, 1 and ends at 0.
        while (gap * 3 + 1 <= n)
        {
            gap = gap * 3 + 1;
        }
        for (; gap >= 1; gap /= 3)
        {
            for (var i = gap; i < n; i++)
            {
                var item = list[i];
                var j = i;
                // Shifts larger names one gap right until item fits. Equal names are not swapped
                // directly, yet wider gaps can still reorder them.
                while (j >= gap && compare.Compare(list[j - gap].Name, item.Name, CompareOptions.None) > 0)
                {
                    list[j] = list[j - gap];
                    j -= gap;
                }
                list[j] = item;
            }
        }
    }

    private static Type TypeOf(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        return target.GetType();
    }

    /// <summary>
    /// Unboxing null to a value type would throw, so null becomes default(T), such as 0 for int.
    /// </summary>
    private static T Cast<T>(object? value) => value is null ? default! : (T)value;
}
