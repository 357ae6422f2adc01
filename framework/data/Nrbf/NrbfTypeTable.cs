/*
 * Decides which types may be read or written and gives each one its recorded name. Describe starts
 * from a runtime type, and Resolve starts from a name in the stream, which ParseName takes apart,
 * calling itself for generic arguments. Both end in Build, by way of Describe, so a type follows
 * the same rules whichever way it is reached. Results are cached by type and by name in concurrent
 * maps. Two threads may build the same type at once and get separate instances, so compare
 * ClrType, not references.
 */
using System.Collections.Concurrent;
using System.Runtime.Serialization;

namespace Velnix;

/// <summary>
/// The types one formatter allows: primitives, strings, the registered classes, its surrogate
/// value types, Int32-keyed dictionaries of allowed values (with their comparer and pairs) and
/// single-dimension arrays of allowed elements. Names from a stream are matched against this
/// table only; no type is ever loaded by a name.
/// </summary>
internal sealed class NrbfTypeTable
{
    public const string CoreLibrary = "mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089";

    /// <summary>
    /// The outermost name has depth 0, so arguments may nest four levels below it. This bounds the
    /// recursion on names that come from a stream.
    /// </summary>
    private const int MaxNameDepth = 4;
    private const int MaxCachedNames = 256;

    /// <summary>
    /// The concrete class behind the default int comparer, which a dictionary's Comparer member
    /// must have.
    /// </summary>
    private static readonly Type s_comparerType = EqualityComparer<int>.Default.GetType();

    private readonly IReadOnlyDictionary<Type, ISerializationSurrogate> _surrogates;
    private readonly ConcurrentDictionary<Type, NrbfType> _byType = new();
    private readonly ConcurrentDictionary<string, NrbfType> _byName = new(StringComparer.Ordinal);

    public NrbfTypeTable(IReadOnlyDictionary<Type, ISerializationSurrogate> surrogates)
    {
        _surrogates = surrogates;
    }

    /// <summary>
    /// Our classes are recorded under their assembly's simple name with a pinned version, so a
    /// word file does not change when the product's version does.
    /// </summary>
    public static string LibraryOf(Type type) =>
        type.Assembly.GetName().Name + ", Version=1.0.0.0, Culture=neutral, PublicKeyToken=null";

    /// <summary>
    /// A refused type gives null and is not cached, so it is examined again on the next call. Build
    /// calls back here for element and value types, which caches those as well.
    /// </summary>
    public NrbfType? Describe(Type type)
    {
        if (_byType.TryGetValue(type, out var known))
        {
            return known;
        }

        var described = Build(type);
        if (described != null)
        {
            _byType[type] = described;
        }

        return described;
    }

    /// <summary>The allowed type a recorded name stands for, or null.</summary>
    public NrbfType? Resolve(string recordedName)
    {
        if (_byName.TryGetValue(recordedName, out var known))
        {
            return known;
        }

        var pos = 0;
        var resolved = ParseName(recordedName, ref pos, 0, out var failed);
        // The whole text must be used up. "System.Int32]" stops at position 12 of 13 and is
        // refused, and so is a name followed by a comma and its library, so callers pass the name
        // alone.
        if (failed || pos != recordedName.Length || resolved == null)
        {
            return null;
        }

        // Library parts make endless spellings of one type; a stream of odd spellings must not grow the cache for good.
        if (_byName.Count < MaxCachedNames)
        {
            // Once the cache is full, further names still resolve but are parsed each time.
            _byName[recordedName] = resolved;
        }

        return resolved;
    }

    /// <summary>
    /// The order of the tests sets priority: a type with a surrogate is described as a Surrogate
    /// even if it is also a registered class. ResolvePlain looks in the same order.
    /// </summary>
    private NrbfType? Build(Type type)
    {
        var primitive = NrbfPrimitives.Of(type);
        if (primitive != NrbfPrimitive.None)
        {
            return new NrbfType { Kind = NrbfKind.Primitive, ClrType = type, Name = type.FullName!, Primitive = primitive };
        }

        if (type == typeof(string))
        {
            return new NrbfType { Kind = NrbfKind.String, ClrType = type, Name = "System.String" };
        }

        if (_surrogates.TryGetValue(type, out var surrogate))
        {
            return new NrbfType { Kind = NrbfKind.Surrogate, ClrType = type, Name = type.FullName!, Library = LibraryOf(type), Surrogate = surrogate };
        }

        if (NrbfClasses.Find(type) is { } contract)
        {
            return new NrbfType { Kind = NrbfKind.Class, ClrType = type, Name = contract.FullName, Library = LibraryOf(type), Contract = contract };
        }

        if (type == s_comparerType)
        {
            return new NrbfType
            {
                Kind = NrbfKind.Comparer,
                ClrType = type,
                Name = "System.Collections.Generic.GenericEqualityComparer`1[[" + Describe(typeof(int))!.QualifiedName + "]]",
            };
        }

        // Arrays of several dimensions fail this test and end as null. Arrays of arrays and of
        // comparers are refused, but arrays of pairs must pass, since a dictionary stores its
        // contents as one. The array takes its element's library, so an array of our class is
        // recorded under that class's assembly.
        if (type.IsSZArray)
        {
            var element = Describe(type.GetElementType()!);
            if (element == null || element.Kind == NrbfKind.Array || element.Kind == NrbfKind.Comparer)
            {
                return null;
            }

            return new NrbfType { Kind = NrbfKind.Array, ClrType = type, Name = element.Name + "[]", Library = element.Library, Element = element };
        }

        // Only int keys with reference-type values pass: Dictionary<int, string> does,
        // Dictionary<int, int> does not.
        if (type.IsGenericType && type.GetGenericArguments() is [var key, var value] && key == typeof(int) && !value.IsValueType)
        {
            var definition = type.GetGenericTypeDefinition();
            var valueType = Describe(value);
            if (valueType == null || valueType.Kind == NrbfKind.Pair || valueType.Kind == NrbfKind.Comparer)
            {
                return null;
            }

            // Must keep the form that ParseName reads, with each argument in its own brackets and
            // followed by its library: [[System.Int32, mscorlib...],[System.String, mscorlib...]].
            var arguments = "[[" + Describe(typeof(int))!.QualifiedName + "],[" + valueType.QualifiedName + "]]";
            if (definition == typeof(Dictionary<,>))
            {
                // The value type is known only at run time, so the typed helper is made by
                // reflection here and then kept with the cached description.
                var ops = (NrbfDictionaryOps)Activator.CreateInstance(typeof(NrbfDictionaryOps<>).MakeGenericType(value))!;
                return new NrbfType
                {
                    Kind = NrbfKind.Dictionary,
                    ClrType = type,
                    Name = "System.Collections.Generic.Dictionary`2" + arguments,
                    Element = valueType,
                    DictionaryOps = ops,
                };
            }

            if (definition == typeof(KeyValuePair<,>))
            {
                return new NrbfType { Kind = NrbfKind.Pair, ClrType = type, Name = "System.Collections.Generic.KeyValuePair`2" + arguments, Element = valueType };
            }
        }

        return null;
    }

    // name := base ['[' arg (',' arg)* ']'] ['[]'];  arg := '[' name [',' library] ']'
    private NrbfType? ParseName(string text, ref int pos, int depth, out bool failed)
    {
        // A true flag means malformed text. A null result with a false flag means a well-formed
        // name that is not allowed. Inside an argument both end the parse as failed.
        failed = depth > MaxNameDepth;
        if (failed)
        {
            return null;
        }

        var start = pos;
        while (pos < text.Length && text[pos] is not ('[' or ']' or ','))
        {
            pos++;
        }

        var baseName = text[start..pos];
        List<NrbfType>? arguments = null;
        // Two characters are needed to tell an argument list, "[[", from an array mark, "[]".
        if (pos + 1 < text.Length && text[pos] == '[' && text[pos + 1] == '[')
        {
            // Steps over the outer bracket only, so that each round of the loop starts on the
            // bracket that opens an argument.
            pos++;
            arguments = [];
            while (true)
            {
                if (pos >= text.Length || text[pos] != '[')
                {
                    failed = true;
                    return null;
                }

                pos++;
                var argument = ParseName(text, ref pos, depth + 1, out failed);
                if (failed || argument == null)
                {
                    failed = true;
                    return null;
                }

                // The library of an argument is not consulted: our classes are matched by full name.
                var close = text.IndexOf(']', pos);
                // The argument's name must end at its closing bracket or at a comma that starts
                // its library. The library is skipped up to the next closing bracket.
                if (close < 0 || (close > pos && text[pos] != ','))
                {
                    failed = true;
                    return null;
                }

                pos = close + 1;
                arguments.Add(argument);
                // A comma promises another argument, whose opening bracket is checked at the top
                // of the loop.
                if (pos < text.Length && text[pos] == ',')
                {
                    pos++;
                    continue;
                }

                if (pos < text.Length && text[pos] == ']')
                {
                    pos++;
                    break;
                }

                failed = true;
                return null;
            }
        }

        var isArray = false;
        // Takes one array mark at most. In "System.Int32[][]" the second mark stays unread, and
        // Resolve refuses the name for it.
        if (pos + 1 < text.Length && text[pos] == '[' && text[pos + 1] == ']')
        {
            pos += 2;
            isArray = true;
        }

        var resolved = arguments == null ? ResolvePlain(baseName) : ResolveGeneric(baseName, arguments);
        if (resolved != null && isArray)
        {
            // Describe applies the element rules again, so an allowed element can still give null
            // here, as a comparer does.
            resolved = Describe(resolved.ClrType.MakeArrayType());
        }

        return resolved;
    }

    /// <summary>
    /// Compares full names with those of types already known. The scan over the surrogates is
    /// linear, but names in the cache do not get this far.
    /// </summary>
    private NrbfType? ResolvePlain(string name)
    {
        if (NrbfPrimitives.Named(name) is { } primitive)
        {
            return Describe(primitive);
        }

        if (name == "System.String")
        {
            return Describe(typeof(string));
        }

        foreach (var surrogateType in _surrogates.Keys)
        {
            if (surrogateType.FullName == name)
            {
                return Describe(surrogateType);
            }
        }

        return NrbfClasses.Find(name) is { } contract ? Describe(contract.Type) : null;
    }

    /// <summary>
    /// The arguments are already allowed types, and the patterns check their number, the int key
    /// and the reference-type value before a generic type is made.
    /// </summary>
    private NrbfType? ResolveGeneric(string name, List<NrbfType> arguments)
    {
        switch (name)
        {
            case "System.Collections.Generic.GenericEqualityComparer`1" when arguments is [{ ClrType: var key }] && key == typeof(int):
                return Describe(s_comparerType);
            case "System.Collections.Generic.Dictionary`2" or "System.Collections.Generic.KeyValuePair`2"
                when arguments is [{ ClrType: var key }, { ClrType: var value }] && key == typeof(int) && !value.IsValueType:
                var definition = name.StartsWith("System.Collections.Generic.Dictionary", StringComparison.Ordinal)
                    ? typeof(Dictionary<,>)
                    : typeof(KeyValuePair<,>);
                // Describe makes the remaining checks, such as refusing a comparer as the value.
                return Describe(definition.MakeGenericType(key, value));
            default:
                return null;
        }
    }
}
