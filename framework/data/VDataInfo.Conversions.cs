using System.Collections;
using System.Globalization;
using Wordvale.Engine;

namespace Velnix;

// How a spreadsheet cell's text becomes a field value.
public abstract partial class VDataInfo
{
    /// <summary>A hook for records that read a row themselves; the import fills marked fields instead.</summary>
    public virtual bool ParseExcelSheet(VWorkbookRow row) => true;

    /// <summary>The value of a field of type <paramref name="type"/> for a cell's text; none for a type without a conversion.</summary>
    public object? AutoConvert(Type type, string? input)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (type == typeof(bool))
        {
            return ParseBool(input);
        }

        if (type == typeof(int))
        {
            return ParseInt(input);
        }

        if (type == typeof(long))
        {
            return ParseLong(input);
        }

        if (type == typeof(float))
        {
            return ParseFloat(input);
        }

        if (type == typeof(double))
        {
            return ParseDouble(input);
        }

        if (type == typeof(string))
        {
            return input;
        }

        if (type.IsEnum)
        {
            return ParseEnum(type, input);
        }

        if (type == typeof(Vector3))
        {
            return ParseVector3(input);
        }

        // Only one-dimensional arrays: a cell's pieces have no shape to fill an int[,] with.
        if (type.IsSZArray)
        {
            return ConvertArray(type.GetElementType()!, input);
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            return ConvertList(type, input);
        }

        if (IsGenericMap(type, out var keyType, out var valueType))
        {
            var map = (IDictionary)Activator.CreateInstance(type)!;
            ParseDictionary(input, map, keyType, valueType, '#', ',');
            return map;
        }

        return null;
    }

    public static bool ParseBool(string? input) => bool.TryParse(input, out var value) && value;

    public static int ParseInt(string? input) =>
        int.TryParse(input, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) ? value : 0;

    public static long ParseLong(string? input) =>
        long.TryParse(input, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) ? value : 0;

    // Cells hold numbers in invariant form whatever the author's locale, so "1.5" is always one and a half.
    public static float ParseFloat(string? input) =>
        float.TryParse(input, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.InvariantCulture, out var value) ? value : 0f;

    public static double ParseDouble(string? input) =>
        double.TryParse(input, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.InvariantCulture, out var value) ? value : 0d;

    /// <summary>The value whose name is exactly <paramref name="str_enum"/> (letter case counts), else none; numbers are not names.</summary>
    public static object? ParseEnum(Type type, string? str_enum)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (str_enum is null || !type.IsEnum)
        {
            return null;
        }

        var names = Enum.GetNames(type);
        var index = Array.IndexOf(names, str_enum);
        return index < 0 ? null : Enum.Parse(type, names[index]);
    }

    public static T? ParseEnum<T>(string? str_enum)
        where T : struct, Enum =>
        ParseEnum(typeof(T), str_enum) is T value ? value : null;

    /// <summary>"x,y,z", optionally in double quotes; fewer than three parts give the zero vector, a part that is no number a format error.</summary>
    public static Vector3 ParseVector3(string? str_in)
    {
        var parts = (str_in ?? "").Trim('"').Split(',');
        if (parts.Length < 3)
        {
            return Vector3.Zero;
        }

        return new Vector3(ParseVectorPart(parts[0]), ParseVectorPart(parts[1]), ParseVectorPart(parts[2]));
    }

    /// <summary>The pieces between any of the separators (the default ones when none), empty pieces kept.</summary>
    public static List<string> SplitSeparator(string? str_line, char[]? separator)
    {
        if (string.IsNullOrEmpty(str_line))
        {
            return [];
        }

        // An empty set splits nowhere; string.Split would take it to mean white space.
        return separator is { Length: 0 } ? [str_line] : [.. str_line.Split(separator ?? s_defaultSeparator)];
    }

    public static bool[] ParseBoolArray(string? str_line, char[]? separator) => [.. SplitSeparator(str_line, separator).Select(ParseBool)];

    public static int[] ParseIntArray(string? str_line, char[]? separator) => [.. SplitSeparator(str_line, separator).Select(ParseInt)];

    public static long[] ParseLongArray(string? str_line, char[]? separator) => [.. SplitSeparator(str_line, separator).Select(ParseLong)];

    public static float[] ParseFloatArray(string? str_line, char[]? separator) => [.. SplitSeparator(str_line, separator).Select(ParseFloat)];

    public static string[] ParseStringArray(string? str_line, char[]? separator) => [.. SplitSeparator(str_line, separator)];

    public static IList? ParseIntList(Type listType, string? str_line, char[]? separator) =>
        FillList(listType, str_line, separator, piece => (int.TryParse(piece, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v), (object)v));

    public static IList? ParseLongList(Type listType, string? str_line, char[]? separator) =>
        FillList(listType, str_line, separator, piece => (long.TryParse(piece, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v), (object)v));

    public static IList? ParseFloatList(Type listType, string? str_line, char[]? separator) =>
        FillList(listType, str_line, separator, piece => (float.TryParse(piece, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.InvariantCulture, out var v), (object)v));

    public static IList? ParseStringList(Type listType, string? str_line, char[]? separator) =>
        FillList(listType, str_line, separator, piece => (piece.Length > 0, (object)piece));

    public static IList? ParseEnumList(Type listType, string? str_enum_array, char[]? separator)
    {
        ArgumentNullException.ThrowIfNull(listType);
        var enumType = ListElementType(listType);
        return FillList(listType, str_enum_array, separator, piece => ParseEnum(enumType, piece) is { } value ? (true, value) : (false, null));
    }

    /// <summary>
    /// Adds the "key{sep2}value" entries found between <paramref name="sep1"/> to <paramref name="dict"/>; entries
    /// that are not exactly two parts are skipped, a part that does not convert or a repeated key raises.
    /// </summary>
    public static void ParseDictionary(string? str_line, IDictionary dict, Type t1, Type t2, char sep1, char sep2)
    {
        ArgumentNullException.ThrowIfNull(dict);
        ArgumentNullException.ThrowIfNull(t1);
        ArgumentNullException.ThrowIfNull(t2);
        if (string.IsNullOrEmpty(str_line))
        {
            return;
        }

        foreach (var entry in str_line.Split(sep1))
        {
            var parts = entry.Split(sep2);
            if (parts.Length != 2)
            {
                continue;
            }

            // Invariant like the other conversions, so "0.5" in a map means what it means in a float cell on every machine.
            var key = Convert.ChangeType(parts[0], t1, CultureInfo.InvariantCulture);
            var value = Convert.ChangeType(parts[1], t2, CultureInfo.InvariantCulture);
            dict.Add(key, value);
        }
    }

    private static float ParseVectorPart(string part) =>
        float.Parse(part, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.InvariantCulture);

    private static object? ConvertArray(Type elementType, string? input)
    {
        if (elementType == typeof(bool))
        {
            return ParseBoolArray(input, null);
        }

        if (elementType == typeof(int))
        {
            return ParseIntArray(input, null);
        }

        if (elementType == typeof(long))
        {
            return ParseLongArray(input, null);
        }

        if (elementType == typeof(float))
        {
            return ParseFloatArray(input, null);
        }

        if (elementType == typeof(string))
        {
            return ParseStringArray(input, null);
        }

        if (elementType.IsEnum)
        {
            // A name the enumeration lacks leaves its zero value in place, as a number piece that does not parse leaves 0.
            var pieces = SplitSeparator(input, null);
            var array = Array.CreateInstance(elementType, pieces.Count);
            for (var i = 0; i < pieces.Count; i++)
            {
                array.SetValue(ParseEnum(elementType, pieces[i]) ?? Enum.ToObject(elementType, 0), i);
            }

            return array;
        }

        return null;
    }

    private static IList? ConvertList(Type listType, string? input)
    {
        var elementType = ListElementType(listType);
        if (elementType.IsEnum)
        {
            return ParseEnumList(listType, input, null);
        }

        if (elementType == typeof(int))
        {
            return ParseIntList(listType, input, null);
        }

        if (elementType == typeof(long))
        {
            return ParseLongList(listType, input, null);
        }

        if (elementType == typeof(float))
        {
            return ParseFloatList(listType, input, null);
        }

        if (elementType == typeof(string))
        {
            return ParseStringList(listType, input, null);
        }

        return null;
    }

    private static bool IsGenericMap(Type type, out Type keyType, out Type valueType)
    {
        keyType = valueType = typeof(object);
        if (!type.IsGenericType || type.IsAbstract || type.IsInterface || !typeof(IDictionary).IsAssignableFrom(type)
            || type.GetConstructor(Type.EmptyTypes) is null)
        {
            return false;
        }

        var map = type.GetInterfaces().FirstOrDefault(i => i.IsGenericType && i.GetGenericTypeDefinition() == typeof(IDictionary<,>));
        if (map is null)
        {
            return false;
        }

        var arguments = map.GetGenericArguments();
        (keyType, valueType) = (arguments[0], arguments[1]);
        return true;
    }

    private static Type ListElementType(Type listType) =>
        listType.IsGenericType && listType.GetGenericArguments() is [var element]
            ? element
            : throw new ArgumentException($"'{listType}' is not a generic list type.", nameof(listType));

    private static IList? FillList(Type listType, string? str_line, char[]? separator, Func<string, (bool Ok, object? Value)> parse)
    {
        ArgumentNullException.ThrowIfNull(listType);
        var pieces = SplitSeparator(str_line, separator);
        if (pieces.Count == 0)
        {
            return null;
        }

        var list = (IList)Activator.CreateInstance(listType)!;
        foreach (var piece in pieces)
        {
            var (ok, value) = parse(piece);
            if (ok)
            {
                list.Add(value);
            }
        }

        return list;
    }
}
