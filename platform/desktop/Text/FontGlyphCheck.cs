namespace Wordvale.Desktop.Text;

/// <summary>
/// Checks every glyph the rasteriser can be asked for: its place in 'loca' and 'glyf', its box,
/// and its outline as the rasteriser parses it (simple outlines point by point, composites
/// component by component, with their nesting bounded and free of cycles, and what a composite
/// expands to, points and component references both, bounded).
/// </summary>
internal ref struct FontGlyphCheck
{
    // Composite flags, as the rasteriser reads them.
    private const int ArgsAreWords = 1 << 0;
    private const int ArgsAreOffsets = 1 << 1;
    private const int HasScale = 1 << 3;
    private const int MoreComponents = 1 << 5;
    private const int HasXyScale = 1 << 6;
    private const int HasTwoByTwo = 1 << 7;

    private readonly FontBytes _font;
    private readonly FontTable _loca;
    private readonly FontTable _glyf;
    private readonly int _locaFormat;
    private readonly int _glyphs;
    private readonly int _maxSpan;
    // Per glyph: 0 not yet checked, -1 being checked (a composite reaching it again is a cycle),
    // otherwise 1 + the points it expands to.
    private readonly int[] _points;
    private readonly byte[] _heights;
    // Per checked glyph: the component references it expands to (0 for a simple glyph).
    private readonly int[] _components;

    public FontGlyphCheck(FontBytes font, FontTable loca, FontTable glyf, int locaFormat, int glyphs, int lineHeight)
    {
        _font = font;
        _loca = loca;
        _glyf = glyf;
        _locaFormat = locaFormat;
        _glyphs = glyphs;
        _maxSpan = FontFileCheck.MaxGlyphSpanInLines * lineHeight;
        _points = new int[glyphs];
        _heights = new byte[glyphs];
        _components = new int[glyphs];
    }

    public void CheckAll()
    {
        var entries = _glyphs + 1L;
        _font.Inside(_loca, _loca.Offset, entries * (_locaFormat == 0 ? 2 : 4), "loca");
        long previous = 0;
        for (var i = 0; i <= _glyphs; i++)
        {
            var place = Location(i);
            if (place < previous || place > _glyf.Length)
            {
                throw new FontProblemException($"the font's glyph {Math.Max(0, i - 1)} lies outside its 'glyf' table");
            }
            previous = place;
        }
        for (var i = 0; i < _glyphs; i++)
        {
            Points(i, depth: 0);
        }
    }

    private readonly long Location(int glyph) => _locaFormat == 0
        ? 2L * _font.U16(_loca.Offset + 2L * glyph)
        : _font.U32(_loca.Offset + 4L * glyph);

    /// <summary>The points a glyph expands to, checking it on the first visit.</summary>
    private readonly int Points(int glyph, int depth)
    {
        var known = _points[glyph];
        if (known < 0)
        {
            throw new FontProblemException($"the font's glyph {glyph} contains itself");
        }
        if (known > 0)
        {
            return known - 1;
        }
        var start = _glyf.Offset + Location(glyph);
        var end = _glyf.Offset + Location(glyph + 1);
        if (start == end)
        {
            _points[glyph] = 1;
            return 0;
        }
        var outline = new FontTable((int)start, (int)(end - start));
        Need(outline, start, 10, glyph);
        var contours = _font.I16(start);
        int xMin = _font.I16(start + 2), yMin = _font.I16(start + 4), xMax = _font.I16(start + 6), yMax = _font.I16(start + 8);
        if (xMin > xMax || yMin > yMax || xMax - xMin > _maxSpan || yMax - yMin > _maxSpan)
        {
            throw new FontProblemException($"the font's glyph {glyph} has a box of {xMax - xMin}×{yMax - yMin} units, far larger than its lines");
        }
        _points[glyph] = -1;
        var points = contours switch
        {
            > 0 => SimplePoints(outline, glyph, contours),
            < 0 => CompositePoints(outline, glyph, depth),
            _ => 0,
        };
        _points[glyph] = points + 1;
        return points;
    }

    private readonly int SimplePoints(FontTable outline, int glyph, int contours)
    {
        var at = outline.Offset + 10L;
        Need(outline, at, 2L * contours + 2, glyph);
        var previousEnd = -1;
        for (var c = 0; c < contours; c++)
        {
            int contourEnd = _font.U16(at + 2L * c);
            if (contourEnd <= previousEnd)
            {
                throw new FontProblemException($"the font's glyph {glyph} has contours out of order");
            }
            previousEnd = contourEnd;
        }
        var points = previousEnd + 1;
        var instructions = _font.U16(at + 2L * contours);
        at += 2L * contours + 2 + instructions;
        Need(outline, at, 0, glyph);

        // Flags first (a flag may repeat), then the x and y coordinates whose sizes they give.
        long xBytes = 0, yBytes = 0;
        for (var p = 0; p < points;)
        {
            Need(outline, at, 1, glyph);
            var flag = _font.U8(at++);
            var repeat = 1;
            if ((flag & 8) != 0)
            {
                Need(outline, at, 1, glyph);
                repeat += _font.U8(at++);
            }
            repeat = Math.Min(repeat, points - p);
            xBytes += repeat * ((flag & 2) != 0 ? 1 : (flag & 16) != 0 ? 0 : 2);
            yBytes += repeat * ((flag & 4) != 0 ? 1 : (flag & 32) != 0 ? 0 : 2);
            p += repeat;
        }
        Need(outline, at, xBytes + yBytes, glyph);
        return points;
    }

    private readonly int CompositePoints(FontTable outline, int glyph, int depth)
    {
        // A path longer than the limit means its first glyph nests too deep; stopping here also
        // keeps this walk's own recursion short.
        if (depth >= FontFileCheck.MaxComponentDepth)
        {
            throw new FontProblemException($"the font's glyph {glyph} nests components more than {FontFileCheck.MaxComponentDepth} deep");
        }
        var height = 0;
        var at = outline.Offset + 10L;
        long points = 0;
        long references = 0;
        int flags;
        do
        {
            Need(outline, at, 4, glyph);
            flags = _font.U16(at);
            var component = _font.U16(at + 2);
            at += 4;
            if ((flags & ArgsAreOffsets) == 0)
            {
                throw new FontProblemException($"the font's glyph {glyph} places a component by matching points, which the rasteriser cannot do");
            }
            at += (flags & ArgsAreWords) != 0 ? 4 : 2;
            at += (flags & HasScale) != 0 ? 2 : (flags & HasXyScale) != 0 ? 4 : (flags & HasTwoByTwo) != 0 ? 8 : 0;
            Need(outline, at, 0, glyph);
            if (component >= _glyphs)
            {
                throw new FontProblemException($"the font's glyph {glyph} uses glyph {component}, but the font has {_glyphs}");
            }
            points += Points(component, depth + 1);
            references += 1L + _components[component];
            if (references > FontFileCheck.MaxExpandedComponents)
            {
                throw new FontProblemException($"the font's glyph {glyph} expands to more than {FontFileCheck.MaxExpandedComponents} component references");
            }
            height = Math.Max(height, _heights[component] + 1);
            if (height > FontFileCheck.MaxComponentDepth)
            {
                throw new FontProblemException($"the font's glyph {glyph} nests components more than {FontFileCheck.MaxComponentDepth} deep");
            }
            if (points > FontFileCheck.MaxExpandedPoints)
            {
                throw new FontProblemException($"the font's glyph {glyph} expands to more than {FontFileCheck.MaxExpandedPoints} points");
            }
        }
        while ((flags & MoreComponents) != 0);
        _heights[glyph] = (byte)height;
        _components[glyph] = (int)references;
        return (int)points;
    }

    private readonly void Need(FontTable outline, long at, long length, int glyph)
    {
        if (at + length > outline.End)
        {
            throw new FontProblemException($"the font's glyph {glyph} is cut short");
        }
    }
}
