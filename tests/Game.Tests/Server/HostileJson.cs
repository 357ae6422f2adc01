using System.Text.RegularExpressions;

namespace Velnix.Wordvale.Tests.Server;

/// <summary>
/// Damaged copies of a well-formed JSON text that a JSON reader still accepts: a name repeated in
/// its object, and a lone surrogate escape in a name or a text.
/// </summary>
internal static partial class HostileJson
{
    private static readonly string[] LoneSurrogates = [@"\uD800", @"\uDFFF", @"ok\uD83D", @"\uDC00ok"];

    /// <summary>Every variant of <paramref name="json"/>: each name repeated once, each name and text given each lone surrogate.</summary>
    public static IEnumerable<string> Variants(string json)
    {
        foreach (Match name in Name().Matches(json))
        {
            // The copy goes first, so the reader meets the repeat at the real one.
            yield return json.Insert(name.Index, name.Value + "null,");
        }
        foreach (Match text in Text().Matches(json))
        {
            foreach (var lone in LoneSurrogates)
            {
                yield return json[..text.Index] + "\"" + lone + "\"" + json[(text.Index + text.Length)..];
            }
        }
    }

    [GeneratedRegex("\"(?:[^\"\\\\]|\\\\.)*\":")]
    private static partial Regex Name();

    [GeneratedRegex("\"(?:[^\"\\\\]|\\\\.)*\"")]
    private static partial Regex Text();
}
