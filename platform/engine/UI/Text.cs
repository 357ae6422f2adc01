using Wordvale.Engine.Core;
using Wordvale.Engine.Mathematics;
using Wordvale.Engine.Rendering;

namespace Wordvale.Engine.UI;

/// <summary>
/// A block of text in the rectangle: font size in canvas units, alignment, wrapping and
/// overflow, and colour and emphasis tags (see <see cref="RichText"/>). Layout uses the host's
/// text measurer, so lines break where the host's font needs them to.
/// </summary>
public sealed class Text : Graphic
{
    private readonly TextLayout _layout = new();
    private string _value = "";

    /// <summary>The text as written, tags included.</summary>
    public string Value
    {
        get => _value;
        set => _value = value ?? "";
    }

    private float _fontSize = 24f;

    /// <summary>In canvas units; negative sizes count as 0.</summary>
    public float FontSize
    {
        get => _fontSize;
        set => _fontSize = float.IsFinite(value) ? MathF.Max(0f, value) : 0f;
    }

    public FontStyle Style { get; set; }

    public TextAlignment Alignment { get; set; } = TextAlignment.UpperLeft;

    public HorizontalWrapMode HorizontalOverflow { get; set; } = HorizontalWrapMode.Wrap;

    public VerticalWrapMode VerticalOverflow { get; set; } = VerticalWrapMode.Truncate;

    /// <summary>A factor on the font's line height.</summary>
    public float LineSpacing { get; set; } = 1f;

    /// <summary>
    /// Whether <c>&lt;color=…&gt;</c>, <c>&lt;b&gt;</c> and <c>&lt;i&gt;</c> tags style the text; a tag
    /// colour replaces the text's colour but keeps its alpha and every fade above.
    /// </summary>
    public bool RichText { get; set; } = true;

    /// <summary>The width the text needs without breaking lines.</summary>
    public float PreferredWidth => Layout().PreferredWidth;

    /// <summary>The height the text needs at its current width.</summary>
    public float PreferredHeight => Layout().PreferredHeight;

    /// <summary>The number of lines at the current width, shown or not.</summary>
    public int LineCount => Layout().Lines.Count;

    /// <summary>The number of lines that fit and are drawn.</summary>
    public int VisibleLineCount
    {
        get
        {
            var n = 0;
            foreach (var line in Layout().Lines)
            {
                n += line.Visible ? 1 : 0;
            }
            return n;
        }
    }

    /// <summary>The visible text of each line as laid out now, for tests and tools.</summary>
    public IReadOnlyList<string> GetLines()
    {
        var layout = Layout();
        var lines = new List<string>();
        var chars = VisibleCharacters();
        foreach (var line in layout.Lines)
        {
            lines.Add(chars[line.Start..line.End].TrimEnd(' '));
        }
        return lines;
    }

    /// <summary>Where a caret before visible character <paramref name="index"/> stands: the lower-left of its line box, local.</summary>
    public Vector2 GetCaretPosition(int index) => Layout().CaretPosition(index);

    /// <summary>The caret index nearest a point in local space.</summary>
    public int GetIndexAt(Vector2 localPoint) => Layout().IndexAt(localPoint);

    /// <summary>The line height in canvas units.</summary>
    public float LineHeight => Layout().LineHeight;

    protected internal override void Populate(UiDrawContext context)
    {
        var layout = Layout(context.Measurer, context.PixelScale);
        var baseColor = context.ColorOf(this);
        foreach (var run in layout.Runs)
        {
            var color = baseColor;
            if (run.Style.Colour is { } tag)
            {
                color = new Color(tag.r, tag.g, tag.b, tag.a * baseColor.a);
            }
            context.AddText(run.Box, run.Text, FontSize, Style | run.Style.Emphasis, color, Alignment);
        }
    }

    private string VisibleCharacters()
    {
        var chars = new List<char>();
        RichTextParser.Parse(_value, chars, [], [], RichText);
        return new string([.. chars]);
    }

    private TextLayout Layout()
    {
        var measurer = IsAttached ? UiSystem.MeasurerOf(Engine) : FixedAdvanceTextMeasurer.Default;
        return Layout(measurer, MathF.Abs(Transform.LossyScale.x));
    }

    private TextLayout Layout(ITextMeasurer measurer, float pixelScale)
    {
        _layout.Update(this, RectTransform.Rect, measurer, pixelScale);
        return _layout;
    }
}
