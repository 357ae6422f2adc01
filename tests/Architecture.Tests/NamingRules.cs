/*
 * Walks the types of an assembly by reflection and yields one line of text for each name that
 * breaks a naming rule. Broken checks the type's own name, then passes on what Members finds among
 * its fields, properties, events, methods and parameters. IsGenerated keeps the compiler's names
 * out, and the small predicates at the end decide the letter patterns. NamingTests compares the
 * lines as whole strings with its list of fixed names, so a change of wording here stops entries
 * of that list from matching.
 */
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Wordvale.Architecture.Tests;

/// <summary>
/// The product's naming rules, checked on the compiled assemblies: types, methods, properties,
/// events, constants and enum members in PascalCase, interfaces with an I, private fields in
/// _camelCase (static ones may be s_camelCase, static readonly ones PascalCase; internal static
/// fields likewise), other fields in PascalCase, parameters in
/// camelCase (a record's positional ones take their member's name). Each broken rule is named "Namespace.Type.Member: what is wrong".
/// </summary>
internal static class NamingRules
{
    /// <summary>
    /// DeclaredOnly leaves inherited members out, so a bad name is reported at the type that
    /// declares it and not again at each subclass.
    /// </summary>
    private const BindingFlags Declared =
        BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    public static IEnumerable<string> Broken(Assembly assembly)
    {
        foreach (var type in assembly.GetTypes())
        {
            if (IsGenerated(type) || type.Namespace is not { } ns || !(ns.StartsWith("Wordvale", StringComparison.Ordinal) || ns.StartsWith("Velnix", StringComparison.Ordinal)))
            {
                continue;
            }
            var typeName = TypeName(type);
            var where = $"{ns}.{typeName}";
            // The last part of a nested name: "Outer.Inner" is judged as "Inner".
            var simple = typeName[(typeName.LastIndexOf('.') + 1)..];
            // An interface needs a capital after the I, so "IShape" passes while "Item" and a lone
            // "I" fail.
            if (type.IsInterface ? !(simple.Length > 1 && simple[0] == 'I' && char.IsUpper(simple[1])) : !Pascal(simple))
            {
                yield return $"{where}: {(type.IsInterface ? "interface" : "type")} name";
            }
            foreach (var broken in Members(type, where))
            {
                yield return broken;
            }
        }
    }

    private static IEnumerable<string> Members(Type type, string where)
    {
        foreach (var f in type.GetFields(Declared))
        {
            // The special-name test drops the value__ field that the runtime keeps in every enum.
            if (IsGenerated(f) || f.IsSpecialName)
            {
                continue;
            }
            // && binds tighter than ||, so private fields and internal static ones share the
            // middle case. There _cache passes for any field, s_cache only for a static one and
            // Cache only for a static readonly one.
            var ok = type.IsEnum || f.IsLiteral
                ? Pascal(f.Name)
                : f.IsPrivate || f.IsStatic && f.IsAssembly
                    ? Underscore(f.Name) || f.IsStatic && (StaticPrefix(f.Name) || f.IsInitOnly && Pascal(f.Name))
                    : Pascal(f.Name);
            if (!ok)
            {
                yield return $"{where}.{f.Name}: {(type.IsEnum ? "enum member" : f.IsLiteral ? "constant" : f.IsPrivate ? "private field" : "field")} name";
            }
        }
        foreach (var p in type.GetProperties(Declared))
        {
            // A dot marks an explicit interface implementation, whose name the interface has
            // fixed.
            if (!IsGenerated(p) && !p.Name.Contains('.') && !Pascal(p.Name))
            {
                yield return $"{where}.{p.Name}: property name";
            }
        }
        foreach (var e in type.GetEvents(Declared))
        {
            if (!IsGenerated(e) && !e.Name.Contains('.') && !Pascal(e.Name))
            {
                yield return $"{where}.{e.Name}: event name";
            }
        }
        // GetMethods does not return constructors, so they are added for the sake of their
        // parameters; their name, .ctor, contains a dot and needs the exception below.
        foreach (var m in type.GetMethods(Declared).Cast<MethodBase>().Concat(type.GetConstructors(Declared)))
        {
            if (IsGenerated(m) || m.Name.Contains('<') || m.Name.Contains('.') && m is not ConstructorInfo)
            {
                continue;
            }
            // Accessors of extension properties are plain static methods named like any accessor.
            if (m is MethodInfo && !m.IsSpecialName && !IsAccessorName(m.Name) && !Pascal(m.Name))
            {
                yield return $"{where}.{m.Name}: method name";
            }
            // Property and event accessors end here, as their parameters are not written by hand.
            // Operators go on, so their parameters are checked.
            if (m.IsSpecialName && m is MethodInfo && !m.Name.StartsWith("op_", StringComparison.Ordinal))
            {
                continue;
            }
            foreach (var p in m.GetParameters())
            {
                // A record's positional parameter carries the name of the member it becomes.
                var positional = m is ConstructorInfo && (type.GetProperty(p.Name ?? "", Declared) is not null || type.GetField(p.Name ?? "", Declared) is not null);
                if (p.Name is { Length: > 0 } name && !positional && !Camel(name))
                {
                    yield return $"{where}.{(m is ConstructorInfo ? "ctor" : m.Name)}({name}): parameter name";
                }
            }
        }
    }

    /// <summary>
    /// Cuts the arity mark and puts the outer types in front: Inner`1 nested in Outer becomes
    /// "Outer.Inner".
    /// </summary>
    private static string TypeName(Type type)
    {
        var name = type.Name;
        var tick = name.IndexOf('`');
        name = tick < 0 ? name : name[..tick];
        return type.DeclaringType is { } outer ? TypeName(outer) + "." + name : name;
    }

    /// <summary>
    /// C# identifiers cannot contain '&lt;', so it marks a compiler's name. The check climbs
    /// outward because a type nested in a generated one may carry no mark itself.
    /// </summary>
    private static bool IsGenerated(MemberInfo m) =>
        m.Name.Contains('<') || m.IsDefined(typeof(CompilerGeneratedAttribute), inherit: false) ||
        m is Type { DeclaringType: { } outer } && IsGenerated(outer);

    /// <summary>
    /// Looks only at the first letter and for underscores, so "HTTPServer" passes.
    /// </summary>
    private static bool Pascal(string name)
    {
        var last = name.LastIndexOf('.');
        var simple = last < 0 ? name : name[(last + 1)..];
        return simple.Length > 0 && char.IsUpper(simple[0]) && !simple.Contains('_');
    }

    /// <summary>
    /// Needs a non-empty name; the caller checks the length first.
    /// </summary>
    private static bool Camel(string name) => char.IsLower(name[0]) && !name.Contains('_');

    private static bool IsAccessorName(string name) =>
        name.StartsWith("get_", StringComparison.Ordinal) || name.StartsWith("set_", StringComparison.Ordinal);

    /// <summary>
    /// Drops the s and tests the rest as an underscore name: "s_cache" is judged as "_cache", and
    /// "s_Cache" fails.
    /// </summary>
    private static bool StaticPrefix(string name) => name.Length > 2 && name.StartsWith("s_", StringComparison.Ordinal) && Underscore(name[1..]);

    private static bool Underscore(string name) => name.Length > 1 && name[0] == '_' && char.IsLower(name[1]) && !name[1..].Contains('_');
}
