using System.Globalization;
using Wordvale.Engine;

namespace Velnix;

/// <summary>
/// Text parsing. Numbers are read in the invariant culture, so data reads the same everywhere;
/// a parse that fails reports false and leaves the target as it was.
/// </summary>
public static partial class VUtil
{
    /// <summary>Word <paramref name="count"/> (from 1) of the text split at single spaces into <paramref name="value"/>; false when there is none or it is no number.</summary>
    public static bool Sscanf(string firststring, int count, ref int value)
    {
        if (Word(firststring, count) is { } word && int.TryParse(word, NumberStyles.Integer, CultureInfo.InvariantCulture, out var parsed))
        {
            value = parsed;
            return true;
        }

        return false;
    }

    public static bool Sscanf(string firststring, int count, ref float value)
    {
        if (Word(firststring, count) is { } word && float.TryParse(word, NumberStyles.Float, CultureInfo.InvariantCulture, out var parsed))
        {
            value = parsed;
            return true;
        }

        return false;
    }

    /// <summary>The same for a 64-bit integer; the value is left alone when the word is missing or no number.</summary>
    public static void Sscanf(string firststring, int count, ref long value)
    {
        if (Word(firststring, count) is { } word && long.TryParse(word, NumberStyles.Integer, CultureInfo.InvariantCulture, out var parsed))
        {
            value = parsed;
        }
    }

    /// <summary>The first three pieces as x, y and z; false (and <paramref name="v"/> unchanged) with fewer pieces or one that is no number.</summary>
    public static bool TryParse(string str, ref Vector3 v, char sp = ' ')
    {
        ArgumentNullException.ThrowIfNull(str);
        var pieces = str.Split(sp);
        if (pieces.Length < 3
            || !float.TryParse(pieces[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var x)
            || !float.TryParse(pieces[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var y)
            || !float.TryParse(pieces[2], NumberStyles.Float, CultureInfo.InvariantCulture, out var z))
        {
            return false;
        }

        v = new Vector3(x, y, z);
        return true;
    }

    /// <summary>The member named exactly (case-sensitive) <paramref name="str_enum"/>; <paramref name="defaultValue"/> otherwise (numbers and lists included).</summary>
    public static T ParseEnum<T>(string str_enum, T defaultValue = default)
        where T : struct, Enum =>
        !string.IsNullOrEmpty(str_enum) && Enum.IsDefined(typeof(T), str_enum) ? Enum.Parse<T>(str_enum) : defaultValue;

    public static object? ParseEnum(Type type, string str_enum)
    {
        ArgumentNullException.ThrowIfNull(type);
        return type.IsEnum && !string.IsNullOrEmpty(str_enum) && Enum.IsDefined(type, str_enum) ? Enum.Parse(type, str_enum) : null;
    }

    private static string? Word(string text, int count)
    {
        ArgumentNullException.ThrowIfNull(text);
        var words = text.Split(' ');
        return count >= 1 && count <= words.Length ? words[count - 1] : null;
    }
}
