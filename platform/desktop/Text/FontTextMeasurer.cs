using System.Text;
using Wordvale.Engine.UI;

namespace Wordvale.Desktop.Text;

/// <summary>Measures interface text with the host's real font, so the engine wraps and aligns as it will be drawn.</summary>
internal sealed class FontTextMeasurer(TextSystem text) : ITextMeasurer
{
    private readonly StringBuilder _scratch = new();

    public float MeasureWidth(ReadOnlySpan<char> value, float fontSize, FontStyle style)
    {
        if (value.IsEmpty)
        {
            return 0f;
        }
        var (font, scale) = text.Get(fontSize);
        float width;
        if (font is null)
        {
            width = BuiltInFont.MeasureWidth(value, fontSize);
        }
        else
        {
            _scratch.Clear().Append(value);
            width = font.MeasureString(_scratch).X * scale;
        }
        // Bold is drawn twice, a pixel apart, whichever font draws it.
        return (style & FontStyle.Bold) != 0 ? width + 1f : width;
    }

    public float LineHeight(float fontSize)
    {
        var (font, scale) = text.Get(fontSize);
        return font is null ? BuiltInFont.LineHeight(fontSize) : font.LineHeight * scale;
    }
}
