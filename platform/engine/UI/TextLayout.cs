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
    /// <summary>
    /// A copy of the characters that can be sliced as spans and turned into strings. It only grows
    /// and may hold stale characters at its end, so lengths come from _chars.
    /// </summary>
    private char[] _buffer = [];
    private Key _key;
    private bool _valid;

    /// <summary>
    /// Start and End index the visible characters, End exclusive. The range may end in spaces that
    /// Width leaves out. Top is the upper edge, with y pointing up.
    /// </summary>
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

    /// <summary>
    /// Counts characters left after tags are removed, including newlines and those on lines that
    /// are cut off.
    /// </summary>
    public int VisibleCharacterCount => _chars.Count;

    public void Invalidate() => _valid = false;

    public void Update(Text text, Rect rect, ITextMeasurer measurer, float pixelScale)
    {
        // Measured widths are divided by this scale, so zero, negative or non-finite scales are
        // replaced by 1.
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
        // Stored before Build because Build and its helpers read the font, wrapping and alignment
        // from the key.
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
        // At font size 24 and scale 2 the host measures 48; a result of 60 becomes 30, and a line
        // spacing of 1.5 makes it 45.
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
            // Runs for empty paragraphs as well, so "a\n" yields two lines and empty text yields
            // one.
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

    /// <summary>
    /// Breaks one paragraph into lines. Each word is measured once, from the end of the line's last
    /// word (the spaces before it included), and no further than the room left on the line, so the
    /// work is linear in the paragraph however long its words: a word wider than a line alone is cut
    /// between characters, each piece found from a guess (the piece before it) by doubling and halving.
    /// </summary>
    private void BreakParagraph(int start, int end, float maxWidth, ITextMeasurer measurer, float pixelScale)
    {
        var limit = maxWidth + 0.001f;
        var pos = start;
        // Where the next space after a point lies; kept while a long word is cut line by line.
        int scannedFrom = -1, nextSpace = -1;
        // The length of the last piece cut from a long word, where the next piece starts.
        int cutAt = -1, cutLength = 0;
        do
        {
            var lineEnd = -1;
            var lineWidth = float.NaN;
            var used = 0f;
            var j = pos;
            while (true)
            {
                if (j < scannedFrom || j > nextSpace)
                {
                    scannedFrom = j;
                    nextSpace = j;
                    while (nextSpace < end && _buffer[nextSpace] != ' ')
                    {
                        nextSpace++;
                    }
                }
                var wordEnd = nextSpace;
                if (j == pos && pos == cutAt && wordEnd - pos > 2 * cutLength)
                {
                    // Far more of a word being cut than its last piece: the next piece is cut at once. (Should
                    // all of it fit after all, narrow letters after wide ones, the line ends with the word.)
                    var piece = FittingPrefix(pos, wordEnd + 1, limit, cutLength, measurer, pixelScale, out lineWidth);
                    lineEnd = pos + piece;
                    (cutAt, cutLength) = (lineEnd, piece);
                    break;
                }
                var width = MeasureWithin(lineEnd < 0 ? pos : lineEnd, wordEnd, limit - used, 16, measurer, pixelScale, out var overAt);
                if (used + width <= limit)
                {
                    used += width;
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
                    var fits = FittingPrefix(pos, overAt, limit, pos == cutAt ? cutLength : 0, measurer, pixelScale, out lineWidth);
                    lineEnd = pos + fits;
                    (cutAt, cutLength) = (lineEnd, fits);
                }
                break;
            }
            var visibleEnd = TrimEnd(pos, lineEnd);
            _lines.Add(new Line(pos, lineEnd, 0f, 0f, float.IsNaN(lineWidth) ? Measure(pos, visibleEnd, measurer, pixelScale) : lineWidth, true));
            pos = lineEnd;
            while (pos < end && _buffer[pos] == ' ')
            {
                pos++;
            }
        }
        while (pos < end);
    }

    /// <summary>
    /// The width of [start, end) when it is at most <paramref name="room"/>; otherwise some width
    /// above it, found by measuring pieces that double in length, so a long text costs about twice
    /// what fits in the room rather than all of it.
    /// </summary>
    /// <remarks><paramref name="overAt"/>: where the text measured so far ends, past the room when the width is.</remarks>
    private float MeasureWithin(int start, int end, float room, int piece, ITextMeasurer measurer, float pixelScale, out int overAt)
    {
        overAt = end;
        if (float.IsPositiveInfinity(room))
        {
            return Measure(start, end, measurer, pixelScale);
        }
        var width = 0f;
        for (var i = start; i < end; i += piece, piece *= 2)
        {
            overAt = Math.Min(end, i + piece);
            width += Measure(i, overAt, measurer, pixelScale);
            if (width > room)
            {
                break;
            }
        }
        return width;
    }

    /// <summary>
    /// How many characters from <paramref name="start"/> fit in <paramref name="limit"/> (at least one,
    /// fewer than reach <paramref name="end"/>, which is known not to fit), and their width. Starting from <paramref name="guess"/>,
    /// steps that double find a length that fits and one that does not; halving between them finds the most.
    /// </summary>
    private int FittingPrefix(int start, int end, float limit, int guess, ITextMeasurer measurer, float pixelScale, out float width)
    {
        // Known: the first `fits` characters fit (one always goes on a line), `over` do not, or reach the end.
        int fits = 1, over = end - start;
        width = float.NaN;
        if (over - fits > 1)
        {
            var probe = Math.Clamp(guess, fits + 1, over - 1);
            var w = Measure(start, start + probe, measurer, pixelScale);
            if (w <= limit)
            {
                (fits, width) = (probe, w);
                // Upward, each step measures only the characters it adds.
                for (var step = 1; fits + step < over; step *= 2)
                {
                    var added = Measure(start + fits, start + fits + step, measurer, pixelScale);
                    if (width + added > limit)
                    {
                        over = fits + step;
                        break;
                    }
                    (fits, width) = (fits + step, width + added);
                }
            }
            else
            {
                over = probe;
                for (var step = 1; over - step > fits; step *= 2)
                {
                    w = Measure(start, start + over - step, measurer, pixelScale);
                    if (w <= limit)
                    {
                        (fits, width) = (over - step, w);
                        break;
                    }
                    over -= step;
                }
            }
        }
        while (over - fits > 1)
        {
            var mid = fits + (over - fits) / 2;
            var w = Measure(start, start + mid, measurer, pixelScale);
            if (w <= limit)
            {
                (fits, width) = (mid, w);
            }
            else
            {
                over = mid;
            }
        }
        if (fits == 1)
        {
            width = Measure(start, start + 1, measurer, pixelScale);
        }
        return fits;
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
            // Only whole lines are shown: a height of 100 with lines of 30 shows three.
            visibleLines = LineHeight > 0f ? Math.Min(_lines.Count, (int)MathF.Floor((rect.height + 0.001f) / LineHeight)) : _lines.Count;
        }
        var blockHeight = visibleLines * LineHeight;
        // A vertical factor of 1 puts the block at the top edge and 0 at the bottom. With 100
        // high, 90 used and a factor of 0.5, the block starts 5 below the top.
        var top = rect.YMax - (rect.height - blockHeight) * (1f - _key.Alignment.Vertical());
        var across = _key.Alignment.Horizontal();
        for (var i = 0; i < _lines.Count; i++)
        {
            var line = _lines[i];
            var left = rect.XMin + (rect.width - line.Width) * across;
            // Hidden lines get positions too, so carets can still be placed on them.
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
                // A line of one style is one run, whose width the line already holds.
                var width = i == line.Start && j == end ? line.Width : Measure(i, j, _key.Measurer, _key.PixelScale);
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
        // An index among the spaces skipped at a break lies before this line's start, so it is
        // raised to the left edge.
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
        // Character by character from the line's start, so a long line costs its length once.
        var before = 0f;
        for (var i = line.Start; i < end; i++)
        {
            var after = before + Measure(i, i + 1, _key.Measurer, _key.PixelScale);
            if (local.x < line.Left + (before + after) * 0.5f)
            {
                return i;
            }
            before = after;
        }
        return end;
    }
}
