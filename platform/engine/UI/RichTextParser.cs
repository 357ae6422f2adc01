using Wordvale.Engine.Mathematics;

namespace Wordvale.Engine.UI;

/// <summary>
/// Splits marked-up text into visible characters and their styles. Understood tags:
/// <c>&lt;color=#rgb&gt;</c>, <c>#rrggbb</c>, <c>#rrggbbaa</c> or a colour name, <c>&lt;b&gt;</c> and
/// <c>&lt;i&gt;</c>, each closed by its <c>&lt;/…&gt;</c> (unclosed ones run to the end).
/// Anything else, including a closing tag with nothing open, is shown as written.
/// </summary>
internal static class RichTextParser
{
    /// <param name="source">The text as written.</param>
    /// <param name="chars">Receives the visible characters.</param>
    /// <param name="styles">Receives, per visible character, an index into <paramref name="table"/>.</param>
    /// <param name="table">Receives the distinct styles; entry 0 is the plain style.</param>
    /// <param name="markup">False shows every tag as written.</param>
    public static void Parse(string source, List<char> chars, List<int> styles, List<TextStyle> table, bool markup)
    {
        chars.Clear();
        styles.Clear();
        table.Clear();
        table.Add(default);
        var colours = new Stack<Color>();
        var bold = 0;
        var italic = 0;
        var current = 0;
        var i = 0;
        while (i < source.Length)
        {
            if (markup && source[i] == '<' && TryTag(source, i, out var end, out var tag, out var colour))
            {
                var applied = tag switch
                {
                    Tag.Colour => Push(colours, colour),
                    Tag.ColourEnd => colours.TryPop(out _),
                    Tag.Bold => ++bold > 0,
                    Tag.BoldEnd => bold > 0 && bold-- > 0,
                    Tag.Italic => ++italic > 0,
                    Tag.ItalicEnd => italic > 0 && italic-- > 0,
                    _ => false,
                };
                if (applied)
                {
                    var style = new TextStyle(
                        colours.Count > 0 ? colours.Peek() : null,
                        (bold > 0 ? FontStyle.Bold : 0) | (italic > 0 ? FontStyle.Italic : 0));
                    current = IndexOf(table, style);
                    i = end;
                    continue;
                }
            }
            chars.Add(source[i]);
            styles.Add(current);
            i++;
        }
    }

    private static bool Push(Stack<Color> colours, Color colour)
    {
        colours.Push(colour);
        return true;
    }

    private static int IndexOf(List<TextStyle> table, TextStyle style)
    {
        var index = table.IndexOf(style);
        if (index >= 0)
        {
            return index;
        }
        table.Add(style);
        return table.Count - 1;
    }

    private enum Tag
    {
        Colour,
        ColourEnd,
        Bold,
        BoldEnd,
        Italic,
        ItalicEnd,
    }

    private static bool TryNamed(ReadOnlySpan<char> name, out Color colour)
    {
        Span<char> lower = stackalloc char[Math.Min(name.Length, 16)];
        var n = name.Length <= 16 ? name.ToLowerInvariant(lower) : -1;
        colour = n < 0 ? default : lower[..n] switch
        {
            "black" => Color.Black,
            "white" => Color.White,
            "red" => Color.Red,
            "green" => Color.Green,
            "blue" => Color.Blue,
            "yellow" => Color.Yellow,
            "cyan" => Color.Cyan,
            "magenta" => Color.Magenta,
            "gray" or "grey" => Color.Gray,
            "orange" => new Color(1f, 0.65f, 0f),
            "clear" => Color.Clear,
            _ => new Color(-1f, 0f, 0f),
        };
        return colour.r >= 0f;
    }

    private static bool TryTag(string s, int start, out int end, out Tag tag, out Color colour)
    {
        tag = default;
        colour = default;
        end = s.IndexOf('>', start + 1);
        if (end < 0)
        {
            return false;
        }
        var body = s.AsSpan(start + 1, end - start - 1);
        end++;
        if (body.Equals("b", StringComparison.OrdinalIgnoreCase))
        {
            tag = Tag.Bold;
            return true;
        }
        if (body.Equals("/b", StringComparison.OrdinalIgnoreCase))
        {
            tag = Tag.BoldEnd;
            return true;
        }
        if (body.Equals("i", StringComparison.OrdinalIgnoreCase))
        {
            tag = Tag.Italic;
            return true;
        }
        if (body.Equals("/i", StringComparison.OrdinalIgnoreCase))
        {
            tag = Tag.ItalicEnd;
            return true;
        }
        if (body.Equals("/color", StringComparison.OrdinalIgnoreCase))
        {
            tag = Tag.ColourEnd;
            return true;
        }
        if (body.StartsWith("color=", StringComparison.OrdinalIgnoreCase))
        {
            var value = body[6..].Trim().Trim('"').Trim('\'');
            if (Color.TryParseHtml(value.ToString(), out colour) || TryNamed(value, out colour))
            {
                tag = Tag.Colour;
                return true;
            }
        }
        return false;
    }
}

/// <summary>The style of a run: a colour from markup (none: the text's own) and emphasis.</summary>
internal readonly record struct TextStyle(Color? Colour, FontStyle Emphasis);
