namespace Wordvale.Desktop.Text;

/// <summary>
/// Checks the kerning the rasteriser reads between two glyphs: the first subtable of 'kern' and
/// the pair-adjustment lookups of 'GPOS' (the only lookups it follows). Each read it can make
/// must lie inside its table.
/// </summary>
internal static class FontKerningCheck
{
    public static void CheckKern(FontBytes font, FontTable kern)
    {
        const string tag = "kern";
        var at = kern.Offset;
        font.Inside(kern, at, 4, tag);
        if (font.U16(at + 2) < 1)
        {
            return;
        }
        font.Inside(kern, at, 10, tag);
        if (font.U16(at + 8) != 1)
        {
            return; // not horizontal pairs: the rasteriser stops here
        }
        font.Inside(kern, at, 12, tag);
        var pairs = font.U16(at + 10);
        font.Inside(kern, at + 18, 6L * pairs, tag);
    }

    public static void CheckGpos(FontBytes font, FontTable gpos)
    {
        var at = gpos.Offset;
        Need(font, gpos, at, 4);
        if (font.U16(at) != 1 || font.U16(at + 2) != 0)
        {
            return; // a version the rasteriser skips
        }
        Need(font, gpos, at, 10);
        var list = at + font.U16(at + 8);
        Need(font, gpos, list, 2);
        var lookups = font.U16(list);
        Need(font, gpos, list + 2, 2L * lookups);
        for (var i = 0; i < lookups; i++)
        {
            var lookup = list + font.U16(list + 2 + 2 * i);
            Need(font, gpos, lookup, 6);
            if (font.U16(lookup) != 2)
            {
                continue;
            }
            var subtables = font.U16(lookup + 4);
            Need(font, gpos, lookup + 6, 2L * subtables);
            for (var s = 0; s < subtables; s++)
            {
                CheckPairSubtable(font, gpos, lookup + font.U16(lookup + 6 + 2 * s));
            }
        }
    }

    private static void CheckPairSubtable(FontBytes font, FontTable gpos, long table)
    {
        Need(font, gpos, table, 4);
        var format = font.U16(table);
        var covered = CoverageCount(font, gpos, table + font.U16(table + 2));
        if (covered == 0 || format is not (1 or 2))
        {
            return;
        }
        Need(font, gpos, table, 8);
        if (font.U16(table + 4) != 4 || font.U16(table + 6) != 0)
        {
            return; // only advance-only pairs are read
        }
        if (format == 1)
        {
            Need(font, gpos, table, 10);
            // The set's offset, and the set it leads to, are read for any covered glyph whatever the
            // count of sets says (a count of 0 with a wild offset crashed the rasteriser).
            Need(font, gpos, table + 10, 2L * covered);
            for (var i = 0; i < covered; i++)
            {
                var set = table + font.U16(table + 10 + 2 * i);
                Need(font, gpos, set, 2);
                Need(font, gpos, set + 2, 4L * font.U16(set));
            }
            return;
        }
        Need(font, gpos, table, 16);
        var firstClasses = font.U16(table + 12);
        var secondClasses = font.U16(table + 14);
        if (firstClasses == 0 || secondClasses == 0)
        {
            throw new FontProblemException("the font's pair kerning has no classes");
        }
        CheckClasses(font, gpos, table + font.U16(table + 8), firstClasses);
        CheckClasses(font, gpos, table + font.U16(table + 10), secondClasses);
        Need(font, gpos, table + 16, 2L * firstClasses * secondClasses);
    }

    /// <summary>How many coverage indices a coverage table can give (the largest plus one).</summary>
    private static long CoverageCount(FontBytes font, FontTable gpos, long at)
    {
        Need(font, gpos, at, 4);
        var format = font.U16(at);
        var count = font.U16(at + 2);
        if (format == 1)
        {
            Need(font, gpos, at + 4, 2L * count);
            return count;
        }
        if (format != 2)
        {
            return 0;
        }
        Need(font, gpos, at + 4, 6L * count);
        long covered = 0;
        for (var i = 0; i < count; i++)
        {
            var range = at + 4 + 6 * i;
            int first = font.U16(range), last = font.U16(range + 2);
            if (first <= last)
            {
                covered = Math.Max(covered, font.U16(range + 4) + (long)(last - first) + 1);
            }
        }
        return covered;
    }

    private static void CheckClasses(FontBytes font, FontTable gpos, long at, int classes)
    {
        Need(font, gpos, at, 4);
        var format = font.U16(at);
        long values;
        int stride, first;
        if (format == 1)
        {
            Need(font, gpos, at, 6);
            values = font.U16(at + 4);
            (first, stride) = (6, 2);
        }
        else if (format == 2)
        {
            values = font.U16(at + 2);
            (first, stride) = (8, 6);
        }
        else
        {
            return; // the rasteriser gives no class and reads no kerning
        }
        Need(font, gpos, at + 4, (first - 4) + stride * values - (stride - 2));
        for (var i = 0; i < values; i++)
        {
            if (font.U16(at + first + stride * i) >= classes)
            {
                throw new FontProblemException("the font's pair kerning names a class it does not have");
            }
        }
    }

    private static void Need(FontBytes font, FontTable gpos, long at, long length) => font.Inside(gpos, at, length, "GPOS");
}
