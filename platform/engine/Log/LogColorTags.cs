using System.Text;

namespace Wordvale.Engine.Log;

/// <summary>
/// The rich-text colour tags log lines may carry ("&lt;color=red&gt;", "&lt;color=#rrggbb&gt;" …
/// "&lt;/color&gt;", as the framework's coloured lines are written): turned into terminal colours
/// for a terminal, or dropped for a file or a pipe, so no one reads markup.
/// </summary>
public static class LogColorTags
{
    private const string Open = "<color=";
    private const string Close = "</color>";
    private const int MaxNameChars = 16;

    /// <summary>The text without its colour tags.</summary>
    public static string Strip(string text) => Convert(text, null);

    /// <summary>
    /// The text with each tag as a terminal colour; a closing tag goes back to
    /// <paramref name="baseColour"/> (the escape sequence the line began with).
    /// </summary>
    public static string ToTerminal(string text, string baseColour) => Convert(text, baseColour);

    private static string Convert(string text, string? baseColour)
    {
        if (!text.Contains(Open, StringComparison.Ordinal) && !text.Contains(Close, StringComparison.Ordinal))
        {
            return text;
        }
        var result = new StringBuilder(text.Length);
        var i = 0;
        while (i < text.Length)
        {
            if (string.CompareOrdinal(text, i, Close, 0, Close.Length) == 0)
            {
                if (baseColour is not null)
                {
                    result.Append(baseColour);
                }
                i += Close.Length;
                continue;
            }
            if (string.CompareOrdinal(text, i, Open, 0, Open.Length) == 0 && TagEnd(text, i + Open.Length) is var end and > 0)
            {
                var name = text.AsSpan(i + Open.Length, end - i - Open.Length);
                if (baseColour is not null && Escape(name) is { } escape)
                {
                    result.Append(escape);
                }
                i = end + 1;
                continue;
            }
            result.Append(text[i]);
            i++;
        }
        return result.ToString();
    }

    // Where a tag's name, a word or #rrggbb(aa), ends at its '>'; -1 where the text only looks like a tag,
    // so a message such as "<color=red is odd, 3 > 2" loses nothing.
    private static int TagEnd(string text, int from)
    {
        for (var i = from; i < text.Length && i - from <= MaxNameChars; i++)
        {
            if (text[i] == '>')
            {
                return i > from ? i : -1;
            }
            if (!char.IsAsciiLetterOrDigit(text[i]) && !(i == from && text[i] == '#'))
            {
                return -1;
            }
        }
        return -1;
    }

    // The names the framework's colours use; a colour given as #rrggbb takes the nearest of the eight.
    private static string? Escape(ReadOnlySpan<char> name)
    {
        if (name.Length is 7 or 9 && name[0] == '#' && int.TryParse(name[1..7], System.Globalization.NumberStyles.HexNumber, null, out var rgb))
        {
            var code = ((rgb >> 16 & 0xFF) >= 0x80 ? 1 : 0) | ((rgb >> 8 & 0xFF) >= 0x80 ? 2 : 0) | ((rgb & 0xFF) >= 0x80 ? 4 : 0);
            return $"\u001b[{90 + code}m";
        }
        return name.ToString().ToLowerInvariant() switch
        {
            "black" => "\u001b[90m",
            "red" => "\u001b[91m",
            "green" => "\u001b[92m",
            "yellow" => "\u001b[93m",
            "blue" => "\u001b[94m",
            "cyan" => "\u001b[96m",
            "gray" or "grey" => "\u001b[37m",
            "white" => "\u001b[97m",
            _ => null,
        };
    }
}
