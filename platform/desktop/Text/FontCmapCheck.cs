namespace Wordvale.Desktop.Text;

/// <summary>
/// Checks the character map the rasteriser will use: the last Unicode subtable of the directory
/// (Windows BMP or full repertoire, or any Unicode platform record), as it picks them. Every
/// read its lookup can make must stay inside the 'cmap' table, and every glyph it can answer
/// must exist, because the glyph goes straight into unchecked metric and outline reads.
/// </summary>
internal static class FontCmapCheck
{
    private const string Tag = "cmap";

    public static void Check(FontBytes font, FontTable cmap, int glyphs)
    {
        var count = font.U16(cmap.Offset + 2);
        font.Inside(cmap, cmap.Offset + 4, 8L * count, Tag);
        long chosen = -1;
        for (var i = 0; i < count; i++)
        {
            var record = cmap.Offset + 4 + 8 * i;
            var platform = font.U16(record);
            var encoding = font.U16(record + 2);
            if (platform == 0 || platform == 3 && encoding is 1 or 10)
            {
                chosen = cmap.Offset + (long)font.U32(record + 4);
            }
        }
        if (chosen < 0)
        {
            throw new FontProblemException("the font has no Unicode character map");
        }
        font.Inside(cmap, chosen, 2, Tag);
        var format = font.U16(chosen);
        switch (format)
        {
            case 0:
                CheckByteMap(font, cmap, chosen, glyphs);
                break;
            case 4:
                CheckSegmentMap(font, cmap, chosen, glyphs);
                break;
            case 6:
                CheckTrimmedMap(font, cmap, chosen, glyphs);
                break;
            case 12 or 13:
                CheckGroupMap(font, cmap, chosen, glyphs, format);
                break;
            default:
                throw new FontProblemException($"the font's character map has format {format}, which the rasteriser cannot read");
        }
    }

    private static void CheckByteMap(FontBytes font, FontTable cmap, long at, int glyphs)
    {
        font.Inside(cmap, at, 4, Tag);
        var length = font.U16(at + 2);
        font.Inside(cmap, at, length, Tag);
        for (long i = 6; i < length; i++)
        {
            Glyph(font.U8(at + i), glyphs);
        }
    }

    private static void CheckTrimmedMap(FontBytes font, FontTable cmap, long at, int glyphs)
    {
        font.Inside(cmap, at, 10, Tag);
        var entries = font.U16(at + 8);
        font.Inside(cmap, at + 10, 2L * entries, Tag);
        for (var i = 0; i < entries; i++)
        {
            Glyph(font.U16(at + 10 + 2 * i), glyphs);
        }
    }

    private static void CheckGroupMap(FontBytes font, FontTable cmap, long at, int glyphs, int format)
    {
        font.Inside(cmap, at, 16, Tag);
        var groups = font.U32(at + 12);
        if (groups > int.MaxValue)
        {
            return; // the rasteriser reads the count as a negative number and looks nothing up
        }
        font.Inside(cmap, at + 16, 12L * groups, Tag);
        for (long i = 0; i < groups; i++)
        {
            var group = at + 16 + 12 * i;
            var first = font.U32(group);
            var last = font.U32(group + 4);
            var glyph = font.U32(group + 8);
            if (first <= last)
            {
                Glyph(format == 12 ? glyph + (long)(last - first) : glyph, glyphs);
            }
        }
    }

    /// <summary>
    /// Runs the rasteriser's own search of a segment map for every code it can be asked (the
    /// search trusts the header's search fields, so only running it shows where it reads).
    /// </summary>
    private static void CheckSegmentMap(FontBytes font, FontTable cmap, long at, int glyphs)
    {
        font.Inside(cmap, at, 14, Tag);
        var segments = (uint)(font.U16(at + 6) >> 1);
        var searchRange = (uint)(font.U16(at + 8) >> 1);
        var entrySelector = font.U16(at + 10);
        var rangeShift = (uint)(font.U16(at + 12) >> 1);
        if (entrySelector > 16)
        {
            throw new FontProblemException("the font's character map has a search longer than any table");
        }
        var endCount = (uint)(at + 14);
        font.Inside(cmap, endCount, 8L * segments + 2, Tag);
        for (uint code = 0; code <= 0xFFFF; code++)
        {
            var search = endCount;
            if (code >= Read(font, cmap, search + rangeShift * 2))
            {
                search += rangeShift * 2;
            }
            search -= 2;
            var range = searchRange;
            for (var step = entrySelector; step > 0; step--)
            {
                range >>= 1;
                if (code > Read(font, cmap, search + range * 2))
                {
                    search += range * 2;
                }
            }
            search += 2;
            var item = (ushort)((search - endCount) >> 1);
            var start = Read(font, cmap, (uint)(at + 14 + segments * 2 + 2 + 2 * item));
            var last = Read(font, cmap, endCount + 2u * item);
            if (code < start || code > last)
            {
                continue;
            }
            var rangeOffsetAt = (uint)(at + 14 + segments * 6 + 2 + 2 * item);
            var offset = Read(font, cmap, rangeOffsetAt);
            var glyph = offset == 0
                ? (ushort)(code + (short)Read(font, cmap, (uint)(at + 14 + segments * 4 + 2 + 2 * item)))
                : Read(font, cmap, offset + (code - start) * 2 + rangeOffsetAt);
            Glyph(glyph, glyphs);
        }
    }

    // Places are unsigned 32-bit sums, as the rasteriser computes them, so a wrap lands far outside.
    private static ushort Read(FontBytes font, FontTable cmap, uint at)
    {
        font.Inside(cmap, at, 2, Tag);
        return font.U16(at);
    }

    private static void Glyph(long glyph, int glyphs)
    {
        if (glyph >= glyphs)
        {
            throw new FontProblemException($"the font's character map names glyph {glyph}, but the font has {glyphs}");
        }
    }
}
