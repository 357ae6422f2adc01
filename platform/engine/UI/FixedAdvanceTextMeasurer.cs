namespace Wordvale.Engine.UI;

/// <summary>
/// A measurer without fonts: every character advances a fixed fraction of the font size (wide
/// East Asian characters a larger one). Headless runs and tests use it, so layouts are exact.
/// </summary>
public sealed class FixedAdvanceTextMeasurer(float advance = 0.5f, float wideAdvance = 1f, float lineHeight = 1.25f) : ITextMeasurer
{
    public static FixedAdvanceTextMeasurer Default { get; } = new();

    public float Advance { get; } = advance;

    public float WideAdvance { get; } = wideAdvance;

    public float LineHeightFactor { get; } = lineHeight;

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, FontStyle style)
    {
        var width = 0f;
        foreach (var c in text)
        {
            width += IsWide(c) ? WideAdvance : Advance;
        }
        return width * fontSize;
    }

    public float LineHeight(float fontSize) => LineHeightFactor * fontSize;

    // Hangul, CJK ideographs, kana and full-width forms take a full em in real fonts too.
    private static bool IsWide(char c) =>
        c is >= '\u1100' and <= '\u115F' or >= '\u2E80' and <= '\uA4CF' or >= '\uAC00' and <= '\uD7A3' or >= '\uF900' and <= '\uFAFF' or >= '\uFF00' and <= '\uFF60';
}
