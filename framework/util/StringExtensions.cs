using System.Globalization;

namespace Velnix;

/// <summary>Small string helpers. The number readers use the invariant culture, so data reads the same everywhere.</summary>
public static class StringExtensions
{
    private static readonly char[] TokenSeparators = [' ', ',', '\t', '\n', '/'];

    public static bool IsEmpty(this string? str) => string.IsNullOrEmpty(str);

    /// <summary>Piece <paramref name="token"/> of the text split at blanks, commas, tabs, line feeds and slashes; "" past the end.</summary>
    public static string GetToken(this string str, int token)
    {
        ArgumentNullException.ThrowIfNull(str);
        var pieces = str.Split(TokenSeparators);
        return token >= 0 && token < pieces.Length ? pieces[token] : string.Empty;
    }

    public static short ToShort(this string? str) =>
        short.TryParse(str, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) ? value : (short)0;

    public static int ToInt(this string? str) =>
        int.TryParse(str, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) ? value : 0;

    public static long ToLong(this string? str) =>
        long.TryParse(str, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) ? value : 0;
}
