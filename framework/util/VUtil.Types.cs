using System.Reflection;
using Wordvale.Engine;

namespace Velnix;

/// <summary>Type look-up and reflection helpers.</summary>
public static partial class VUtil
{
    private static readonly Dictionary<string, Type> s_TypeLookup = [];
    private static List<string>? s_LoadedAssemblies;

    // The engine types that older data named under the framework's namespace.
    private static readonly string[] s_engineTypeNames =
        [nameof(SceneObject), nameof(Behaviour), nameof(Component), nameof(Transform)];

    /// <summary>The platform's look-up of the qualified name, else any loaded module's; an empty name is logged and gives null.</summary>
    public static Type? GetType(string type_name)
    {
        if (string.IsNullOrEmpty(type_name))
        {
            VLogger.WriteError("[ERROR] type_name is null.");
            return null;
        }

        return Type.GetType(type_name) ?? FindType(type_name);
    }

    public static Type? StringToType(string type_name) => GetType(type_name);

    public static Type? OldGetType(string typeName) => Type.GetType(typeName) ?? FindType(typeName);

    /// <summary>The first loaded module, in load order, that knows the full name.</summary>
    public static Type? FindType(string typeName)
    {
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (assembly.GetType(typeName) is { } type)
            {
                return type;
            }
        }

        return null;
    }

    public static Type? NameToType(string typeName) => Type.GetType(typeName) ?? FindTypeByName(typeName);

    /// <summary>The first type of any loaded module whose simple name is <paramref name="typeName"/>.</summary>
    public static Type? FindTypeByName(string typeName)
    {
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            foreach (var type in LoadableTypes(assembly))
            {
                if (type.Name == typeName)
                {
                    return type;
                }
            }
        }

        return null;
    }

    /// <summary>Cached look-up of a name, also qualified with each loaded module in turn; misses are not cached.</summary>
    public static Type? GetGlobalType(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (s_TypeLookup.TryGetValue(name, out var cached))
        {
            return cached;
        }

        var type = Type.GetType(name);
        if (type == null)
        {
            s_LoadedAssemblies ??= AppDomain.CurrentDomain.GetAssemblies().Select(a => a.FullName!).ToList();
            foreach (var assembly in s_LoadedAssemblies)
            {
                type = Type.GetType(name + "," + assembly);
                if (type != null)
                {
                    break;
                }
            }
        }

        if (type != null)
        {
            s_TypeLookup[name] = type;
        }

        return type;
    }

    public static Type? MakeGenericTypeName(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        return OldGetType(type.Namespace + "." + type.Name);
    }

    /// <summary>The full name, with the engine's namespace in place of the framework's before an engine scene type.</summary>
    public static string TypeToString(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        var name = type.FullName ?? type.Name;
        foreach (var engineType in s_engineTypeNames)
        {
            var framed = nameof(Velnix) + "." + engineType;
            if (name.Contains(framed, StringComparison.Ordinal))
            {
                name = name.Replace(framed, typeof(SceneObject).Namespace + "." + engineType, StringComparison.Ordinal);
            }
        }

        return name;
    }

    /// <summary>The element type of an array, of a one-argument generic, or of the single sequence interface a type implements.</summary>
    public static Type? GetCollectionType(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!type.IsGenericType)
        {
            return type.IsArray ? type.GetElementType() : null;
        }

        var arguments = type.GetGenericArguments();
        if (arguments.Length == 1)
        {
            return arguments[0];
        }

        var sequences = type.GetInterfaces().Where(i => i.IsGenericType && i.GetGenericTypeDefinition() == typeof(IEnumerable<>)).ToList();
        return sequences.Count == 1 ? sequences[0].GetGenericArguments()[0] : null;
    }

    public static bool IsSubclassOf(object obj, Type parent_type)
    {
        ArgumentNullException.ThrowIfNull(parent_type);
        var type = obj?.GetType();
        return type != null && (type == parent_type || type.IsSubclassOf(parent_type));
    }

    public static bool IsSubclassOf<T>(object obj) => IsSubclassOf(obj, typeof(T));

    public static bool IsSameType(Type t1, Type t2) => t1.IsAssignableFrom(t2) || t2.IsAssignableFrom(t1);

    public static bool IsSameType(object obj1, object obj2) => IsSameType(obj1.GetType(), obj2.GetType());

    public static bool IsSameType<T>(object obj, bool exactType = false) =>
        exactType ? obj.GetType() == typeof(T) : IsSameType(obj.GetType(), typeof(T));

    /// <summary>A new instance of the type of the first property of that name up the base types; null when abstract or absent.</summary>
    public static object? CreatePropertyInstance(Type type, string property_name)
    {
        const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var t = type; t != null; t = t.BaseType)
        {
            if (t.GetProperty(property_name, Declared) is { } property)
            {
                return property.PropertyType.IsAbstract ? null : Activator.CreateInstance(property.PropertyType);
            }
        }

        return null;
    }

    private static IEnumerable<Type> LoadableTypes(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return e.Types.OfType<Type>();
        }
    }
}
