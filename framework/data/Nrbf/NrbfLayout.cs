/*
 * Checks a class record's member list against the allowed type it names and keeps the result for
 * reading its values. Create is the way in: for each name, in stream order, it works out the type
 * the member should have, by the kind of the class, and the type the stream recorded for it, then
 * lets Fits compare the two. The first mismatch ends the work with a null layout and a fault text.
 * The arrays run in parallel, so index i means the same member in each of them.
 */
namespace Velnix;

/// <summary>
/// The member list of one class record, checked once against the allowed type it names, so
/// that the many records that reuse it (ClassWithId) are read without further checks.
/// </summary>
internal sealed class NrbfLayout
{
    private NrbfLayout(NrbfType type, string[] names, NrbfBinaryType[] binaryTypes, NrbfPrimitive[] primitives, NrbfMember[]? members)
    {
        Type = type;
        Names = names;
        BinaryTypes = binaryTypes;
        Primitives = primitives;
        Members = members;
        // Kinds other than Class have no members array and so are never flat. A class with no
        // members is flat, since TrueForAll accepts an empty array.
        IsFlat = members != null && Array.TrueForAll(binaryTypes, b => b is NrbfBinaryType.Primitive or NrbfBinaryType.String);
    }

    public NrbfType Type { get; }

    public string[] Names { get; }

    public NrbfBinaryType[] BinaryTypes { get; }

    public NrbfPrimitive[] Primitives { get; }

    /// <summary>For a class: the field each stream member fills, in stream order.</summary>
    public NrbfMember[]? Members { get; }

    /// <summary>A class whose members are all primitives or strings: read in one go, without a frame of its own.</summary>
    public bool IsFlat { get; }

    public static NrbfLayout? Create(
        NrbfType type,
        string[] names,
        NrbfBinaryType[] binaryTypes,
        NrbfPrimitive[] primitives,
        NrbfType?[] memberTypes,
        NrbfTypeTable types,
        out string? fault)
    {
        fault = null;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        // Filled by the Class arm below and left null for the other kinds.
        NrbfMember[]? members = type.Kind == NrbfKind.Class ? new NrbfMember[names.Length] : null;
        for (var i = 0; i < names.Length; i++)
        {
            var name = names[i];
            // Names compare by ordinal, so "a" and "A" are two members. A repeated name would give
            // one field two values.
            if (!seen.Add(name))
            {
                fault = $"member '{name}' of {type.Name} appears twice";
                return null;
            }

            // A surrogate has no declared members, so the recorded primitive itself is the
            // expectation. Fits then still refuses other shapes: Int32 recorded as a
            // PrimitiveArray gives int against int[].
            var expected = type.Kind switch
            {
                NrbfKind.Class => ClassMember(type.Contract!, name, out members![i], types),
                NrbfKind.Dictionary => DictionaryMember(type, name, types),
                NrbfKind.Pair => name switch { "key" => types.Describe(typeof(int)), "value" => type.Element, _ => null },
                NrbfKind.Surrogate => primitives[i] != NrbfPrimitive.None ? types.Describe(NrbfPrimitives.ClrType(primitives[i])!) : null,
                _ => null,
            };

            if (expected == null)
            {
                fault = $"{type.Name} has no member '{name}' that a stream may hold";
                return null;
            }

            var recorded = Recorded(binaryTypes[i], primitives[i], memberTypes[i], types);
            if (!Fits(expected, recorded))
            {
                fault = $"member '{name}' of {type.Name} is recorded as {recorded?.Name ?? binaryTypes[i].ToString()}, but holds a {expected.Name}";
                return null;
            }
        }

        // Unknown and repeated names were refused above, so a pair that passes has exactly two
        // members. NrbfPairBuffer relies on this, as it keeps no flag for a missing key.
        if (type.Kind == NrbfKind.Pair && !(seen.Contains("key") && seen.Contains("value")))
        {
            fault = $"a pair of {type.Name} lacks its key or its value";
            return null;
        }

        return new NrbfLayout(type, names, binaryTypes, primitives, members);
    }

    /// <summary>
    /// On an unknown name the member is null and so is the result, which makes Create stop before
    /// the null member can reach a layout.
    /// </summary>
    private static NrbfType? ClassMember(NrbfContract contract, string name, out NrbfMember member, NrbfTypeTable types)
    {
        var index = contract.IndexOf(name);
        member = index >= 0 ? contract.Members[index] : null!;
        return index >= 0 ? types.Describe(member.FieldType) ?? Unlisted(member.FieldType) : null;
    }

    // A field of a type outside the table (object, an interface) is checked value by value.
    private static NrbfType Unlisted(Type type) => new() { Kind = NrbfKind.Class, ClrType = type, Name = type.FullName ?? type.Name };

    /// <summary>
    /// Types are built from the dictionary's value type: a Dictionary&lt;int, string&gt; must
    /// record KeyValuePairs as KeyValuePair&lt;int, string&gt;[]. Element is set for each
    /// dictionary that the type table builds.
    /// </summary>
    private static NrbfType? DictionaryMember(NrbfType dictionary, string name, NrbfTypeTable types) => name switch
    {
        "Version" or "HashSize" => types.Describe(typeof(int)),
        "Comparer" => types.Describe(EqualityComparer<int>.Default.GetType()),
        "KeyValuePairs" => types.Describe(typeof(KeyValuePair<,>).MakeGenericType(typeof(int), dictionary.Element!.ClrType).MakeArrayType()),
        _ => null,
    };

    /// <summary>
    /// Turns the recorded shape into an allowed type. Shapes not listed here give null, which Fits
    /// refuses.
    /// </summary>
    private static NrbfType? Recorded(NrbfBinaryType binaryType, NrbfPrimitive primitive, NrbfType? memberType, NrbfTypeTable types) => binaryType switch
    {
        NrbfBinaryType.Primitive => types.Describe(NrbfPrimitives.ClrType(primitive)!),
        NrbfBinaryType.String => types.Describe(typeof(string)),
        NrbfBinaryType.StringArray => types.Describe(typeof(string[])),
        NrbfBinaryType.PrimitiveArray => types.Describe(NrbfPrimitives.ClrType(primitive)!.MakeArrayType()),
        NrbfBinaryType.SystemClass or NrbfBinaryType.Class => memberType,
        _ => null,
    };

    // Primitives must match exactly; a reference member takes its declared type or a class derived from it.
    private static bool Fits(NrbfType expected, NrbfType? recorded)
    {
        if (recorded == null)
        {
            return false;
        }

        // Must come before the assignability test, which would let a boxed int pass for an object
        // field, since object is assignable from int.
        if (expected.Kind == NrbfKind.Primitive || recorded.Kind == NrbfKind.Primitive)
        {
            return expected.ClrType == recorded.ClrType;
        }

        return expected.ClrType.IsAssignableFrom(recorded.ClrType);
    }
}
