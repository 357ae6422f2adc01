using Wordvale.Engine.Mathematics;
using Wordvale.Engine.Rendering;

namespace Wordvale.Engine.UI;

/// <summary>
/// The laid-out form of one text: visible characters broken into lines and coloured runs, in
/// the text's local space. Rebuilt only when something it depends on changes, so a steady
/// frame draws from it without allocating.
/// </summary>
internal sealed class TextLayout
{
    private readonly List<char> _chars = [];
    private readonly List<int> _styles = [];
    private readonly List<TextStyle> _table = [];
    private readonly List<Line> _lines = [];
    private readonly List<Run> _runs = [];
    private char[] _buffer = [];
    private Key _key;
    private bool _valid;

    internal readonly record struct Line(int Start, int End, float Left, float Top, float Width, bool Visible);

    internal readonly record struct Run(string Text, Rect Box, TextStyle Style);

    private readonly record struct Key(
        string Source, bool Markup, float FontSize, FontStyle Style, float Width, float Height, TextAlignment Alignment,
        HorizontalWrapMode Wrap, VerticalWrapMode Vertical, float LineSpacing, ITextMeasurer Measurer, float PixelScale);

    public List<Line> Lines => _lines;

    public List<Run> Runs => _runs;

    public float LineHeight { get; private set; }

    /// <summary>The widest paragraph unbroken.</summary>
    public float PreferredWidth { get; private set; }

    /// <summary>The height of every line at the current width.</summary>
    public float PreferredHeight { get; private set; }

    public int VisibleCharacterCount => _chars.Count;

    public void Invalidate() => _valid = false;

    public void Update(Text text, Rect rect, ITextMeasurer measurer, float pixelScale)
    {
        if (pixelScale <= 0f || !float.IsFinite(pixelScale))
        {
            pixelScale = 1f;
        }
        var key = new Key(text.Value, text.RichText, text.FontSize, text.Style, rect.width, rect.height, text.Alignment,
            text.HorizontalOverflow, text.VerticalOverflow, text.LineSpacing, measurer, pixelScale);
        if (_valid && key == _key)
        {
            return;
        }
        _key = key;
        _valid = true;
        Build(rect, measurer, pixelScale);
    }

    private void Build(Rect rect, ITextMeasurer measurer, float pixelScale)
    {
        RichTextParser.Parse(_key.Source, _chars, _styles, _table, _key.Markup);
        if (_buffer.Length < _chars.Count)
        {
            _buffer = new char[Math.Max(_chars.Count, _buffer.Length * 2)];
        }
        _chars.CopyTo(_buffer);
        _lines.Clear();
        _runs.Clear();

        // Measure at the pixel size the host draws at, then return to local units.
        var size = _key.FontSize;
        LineHeight = measurer.LineHeight(size * pixelScale) / pixelScale * _key.LineSpacing;
        var maxWidth = _key.Wrap == HorizontalWrapMode.Wrap ? rect.width : float.PositiveInfinity;

        PreferredWidth = 0f;
        var start = 0;
        var count = _chars.Count;
        while (true)
        {
            var end = start;
            while (end < count && _buffer[end] != '\n')
            {
                end++;
            }
            PreferredWidth = MathF.Max(PreferredWidth, Measure(start, TrimEnd(start, end), measurer, pixelScale));
            BreakParagraph(start, end, maxWidth, measurer, pixelScale);
            if (end >= count)
            {
                break;
            }
            start = end + 1;
        }
        PreferredHeight = _lines.Count * LineHeight;
        PlaceLines(rect);
        BuildRuns();
    }

    private void BreakParagraph(int start, int end, float maxWidth, ITextMeasurer measurer, float pixelScale)
    {
        var pos = start;
        do
        {
            var lineEnd = -1;
            var j = pos;
            while (true)
            {
                var wordEnd = j;
                while (wordEnd < end && _buffer[wordEnd] != ' ')
                {
                    wordEnd++;
                }
                if (Measure(pos, wordEnd, measurer, pixelScale) <= maxWidth + 0.001f)
                {
                    lineEnd = wordEnd;
                    if (wordEnd >= end)
                    {
                        break;
                    }
                    j = wordEnd + 1;
                    continue;
                }
                if (lineEnd < 0)
                {
                    // A word wider than the line alone is broken between characters.
                    lineEnd = pos + 1;
                    while (lineEnd < wordEnd && Measure(pos, lineEnd + 1, measurer, pixelScale) <= maxWidth + 0.001f)
                    {
                        lineEnd++;
                    }
                }
                break;
            }
            var visibleEnd = TrimEnd(pos, lineEnd);
            _lines.Add(new Line(pos, lineEnd, 0f, 0f, Measure(pos, visibleEnd, measurer, pixelScale), true));
            pos = lineEnd;
            while (pos < end && _buffer[pos] == ' ')
            {
                pos++;
            }
        }
        while (pos < end);
    }

    private int TrimEnd(int start, int end)
    {
        while (end > start && _buffer[end - 1] == ' ')
        {
            end--;
        }
        return end;
    }

    private void PlaceLines(Rect rect)
    {
        var visibleLines = _lines.Count;
        if (_key.Vertical == VerticalWrapMode.Truncate)
        {
            visibleLines = LineHeight > 0f ? Math.Min(_lines.Count, (int)MathF.Floor((rect.height + 0.001f) / LineHeight)) : _lines.Count;
        }
        var blockHeight = visibleLines * LineHeight;
        var top = rect.YMax - (rect.height - blockHeight) * (1f - _key.Alignment.Vertical());
        var across = _key.Alignment.Horizontal();
        for (var i = 0; i < _lines.Count; i++)
        {
            var line = _lines[i];
            var left = rect.XMin + (rect.width - line.Width) * across;
            _lines[i] = line with { Left = left, Top = top - i * LineHeight, Visible = i < visibleLines };
        }
    }

    private void BuildRuns()
    {
        foreach (var line in _lines)
        {
            if (!line.Visible)
            {
                continue;
            }
            var x = line.Left;
            var i = line.Start;
            var end = TrimEnd(line.Start, line.End);
            while (i < end)
            {
                var style = _styles[i];
                var j = i + 1;
                while (j < end && _styles[j] == style)
                {
                    j++;
                }
                var width = Measure(i, j, _key.Measurer, _key.PixelScale);
                _runs.Add(new Run(new string(_buffer, i, j - i), new Rect(x, line.Top - LineHeight, width, LineHeight), _table[style]));
                x += width;
                i = j;
            }
        }
    }

    /// <summary>The width of visible characters [start, end), run by run.</summary>
    private float Measure(int start, int end, ITextMeasurer measurer, float pixelScale)
    {
        var width = 0f;
        var i = start;
        while (i < end)
        {
            var style = _styles[i];
            var j = i + 1;
            while (j < end && _styles[j] == style)
            {
                j++;
            }
            width += measurer.MeasureWidth(_buffer.AsSpan(i, j - i), _key.FontSize * pixelScale, _key.Style | _table[style].Emphasis);
            i = j;
        }
        return width / pixelScale;
    }

    /// <summary>
    /// Where a caret before visible character <paramref name="index"/> goes: the lower-left of
    /// its line box in local space. The end of the text is a valid index.
    /// </summary>
    public Vector2 CaretPosition(int index)
    {
        if (_lines.Count == 0)
        {
            return default;
        }
        index = Math.Clamp(index, 0, _chars.Count);
        var lineIndex = _lines.Count - 1;
        for (var i = 0; i < _lines.Count; i++)
        {
            // An index at a soft break belongs to the next line, where typing continues.
            if (index < _lines[i].End || index == _lines[i].End && (i == _lines.Count - 1 || _lines[i + 1].Start > index))
            {
                lineIndex = i;
                break;
            }
        }
        var line = _lines[lineIndex];
        var x = line.Left + Measure(line.Start, Math.Max(line.Start, index), _key.Measurer, _key.PixelScale);
        return new Vector2(x, line.Top - LineHeight);
    }

    /// <summary>The caret index nearest a local point.</summary>
    public int IndexAt(Vector2 local)
    {
        if (_lines.Count == 0)
        {
            return 0;
        }
        var lineIndex = LineHeight > 0f ? (int)MathF.Floor((_lines[0].Top - local.y) / LineHeight) : 0;
        var line = _lines[Math.Clamp(lineIndex, 0, _lines.Count - 1)];
        var end = TrimEnd(line.Start, line.End);
        for (var i = line.Start; i < end; i++)
        {
            var mid = line.Left + (Measure(line.Start, i, _key.Measurer, _key.PixelScale) + Measure(line.Start, i + 1, _key.Measurer, _key.PixelScale)) * 0.5f;
            if (local.x < mid)
            {
                return i;
            }
        }
        return end;
    }
}
