using System.Buffers.Binary;

namespace Wordvale.Desktop.Text;

/// <summary>
/// Checks a TrueType font before the rasteriser sees it. The rasteriser reads the file through
/// raw pointers and trusts every offset, count and length in it, so one bad number takes the
/// process down instead of throwing. This check walks every place the rasteriser reads — the
/// table directory, head, hhea, maxp, hmtx, the cmap subtables it may pick, every glyph's
/// location and outline, kern and the pair-kerning lookups of GPOS — and refuses the file unless
/// all of them lie inside it and make sense. It also bounds what the rasteriser would allocate:
/// glyph boxes stay within a few line heights and composite glyphs nest only a few levels deep.
/// Collections and CFF outlines are refused: the rasteriser cannot open the one, and the other is
/// read through a buffer it sizes without looking at the file.
/// </summary>
internal static class FontFileCheck
{
    private const uint TrueType = 0x00010000;
    private const uint AppleTrueType = 0x74727565; // "true"
    private const uint OpenTypeCff = 0x4F54544F; // "OTTO"
    private const uint Collection = 0x74746366; // "ttcf"

    /// <summary>How many line heights a glyph's box may span: real glyphs stay near one, and at the
    /// largest text size six still fit one atlas page.</summary>
    internal const int MaxGlyphSpanInLines = 6;

    /// <summary>How deep composite glyphs may nest; real fonts use one or two levels.</summary>
    internal const int MaxComponentDepth = 8;

    /// <summary>Points one composite glyph may expand to, counting each use of a component.</summary>
    internal const int MaxExpandedPoints = 1 << 16;

    /// <summary>
    /// Component references one composite glyph may expand to, counting each use of a component and
    /// of its own components: the rasteriser walks every one for each glyph it draws, points or not.
    /// Real composites (accented letters, some fonts' Hangul) use two or three.
    /// </summary>
    internal const int MaxExpandedComponents = 1 << 12;

    /// <summary>Why the bytes are no usable font, or null when they are one.</summary>
    public static string? Problem(ReadOnlySpan<byte> data)
    {
        try
        {
            Check(new FontBytes(data));
            return null;
        }
        catch (FontProblemException e)
        {
            return e.Message;
        }
    }

    private static void Check(FontBytes font)
    {
        if (font.Length < 12)
        {
            throw new FontProblemException("the file is too short to be a font");
        }
        switch (font.U32(0))
        {
            case Collection:
                throw new FontProblemException("the file is a font collection (.ttc), which the rasteriser cannot open; use a .ttf");
            case OpenTypeCff:
                throw new FontProblemException("the font has CFF outlines, which are not supported; use a TrueType font");
            case not (TrueType or AppleTrueType):
                throw new FontProblemException("the file is not a TrueType font");
        }
        var tables = FontTables.Read(font);
        var head = tables.Require("head", 54);
        var hhea = tables.Require("hhea", 36);
        var maxp = tables.Require("maxp", 6);
        var hmtx = tables.Require("hmtx", 0);
        var cmap = tables.Require("cmap", 4);
        var loca = tables.Require("loca", 0);
        var glyf = tables.Require("glyf", 0);

        var unitsPerEm = font.U16(head.Offset + 18);
        if (unitsPerEm is < 16 or > 16384)
        {
            throw new FontProblemException($"the font's units per em ({unitsPerEm}) are out of range");
        }
        var locaFormat = font.U16(head.Offset + 50);
        if (locaFormat > 1)
        {
            throw new FontProblemException($"the font's glyph location format ({locaFormat}) is unknown");
        }
        var lineHeight = font.I16(hhea.Offset + 4) - font.I16(hhea.Offset + 6);
        if (lineHeight <= 0)
        {
            throw new FontProblemException("the font's ascent is not above its descent");
        }
        var glyphs = font.U16(maxp.Offset + 4);
        if (glyphs == 0)
        {
            throw new FontProblemException("the font has no glyphs");
        }
        var longMetrics = font.U16(hhea.Offset + 34);
        if (longMetrics == 0)
        {
            throw new FontProblemException("the font has no horizontal metrics");
        }
        var metricBytes = longMetrics >= glyphs ? 4L * glyphs : 4L * longMetrics + 2L * (glyphs - longMetrics);
        if (hmtx.Length < metricBytes)
        {
            throw new FontProblemException("the font's 'hmtx' table is shorter than its glyph count needs");
        }
        if (tables.Find("OS/2") is { } os2 && os2.Length < 78)
        {
            throw new FontProblemException("the font's 'OS/2' table is cut short");
        }

        FontCmapCheck.Check(font, cmap, glyphs);
        new FontGlyphCheck(font, loca, glyf, locaFormat, glyphs, lineHeight).CheckAll();
        if (tables.Find("kern") is { } kern)
        {
            FontKerningCheck.CheckKern(font, kern);
        }
        if (tables.Find("GPOS") is { } gpos)
        {
            FontKerningCheck.CheckGpos(font, gpos);
        }
    }
}

/// <summary>A problem found in a font; the message says what, in words for a log line.</summary>
internal sealed class FontProblemException(string message) : Exception(message);

/// <summary>A table's place in the file; both lie inside it.</summary>
internal readonly record struct FontTable(int Offset, int Length)
{
    public int End => Offset + Length;
}

/// <summary>Big-endian reads that refuse any place outside the file.</summary>
internal readonly ref struct FontBytes(ReadOnlySpan<byte> data)
{
    private readonly ReadOnlySpan<byte> _data = data;

    public int Length => _data.Length;

    public ushort U16(long at) => BinaryPrimitives.ReadUInt16BigEndian(Slice(at, 2));

    public short I16(long at) => BinaryPrimitives.ReadInt16BigEndian(Slice(at, 2));

    public uint U32(long at) => BinaryPrimitives.ReadUInt32BigEndian(Slice(at, 4));

    public byte U8(long at) => Slice(at, 1)[0];

    /// <summary>Refuses unless <paramref name="length"/> bytes from <paramref name="at"/> lie inside <paramref name="table"/>.</summary>
    public void Inside(FontTable table, long at, long length, string tag)
    {
        if (at < table.Offset || length < 0 || at + length > table.End)
        {
            throw new FontProblemException($"the font's '{tag}' table is cut short or points outside itself");
        }
    }

    public ReadOnlySpan<byte> Slice(long at, long length)
    {
        if (at < 0 || length < 0 || at + length > _data.Length)
        {
            throw new FontProblemException("the file is cut short");
        }
        return _data.Slice((int)at, (int)length);
    }
}

/// <summary>The table directory, looked up the way the rasteriser does: the first record of a tag wins.</summary>
internal sealed class FontTables
{
    private readonly Dictionary<string, FontTable> _byTag = new(StringComparer.Ordinal);

    public static FontTables Read(FontBytes font)
    {
        var tables = new FontTables();
        var count = font.U16(4);
        font.Slice(12, 16L * count);
        for (var i = 0; i < count; i++)
        {
            var record = 12 + 16 * i;
            var tag = System.Text.Encoding.Latin1.GetString(font.Slice(record, 4));
            var offset = font.U32(record + 8);
            var length = font.U32(record + 12);
            if ((long)offset + length > font.Length)
            {
                throw new FontProblemException($"the font's '{tag}' table lies outside the file");
            }
            tables._byTag.TryAdd(tag, new FontTable((int)offset, (int)length));
        }
        return tables;
    }

    public FontTable? Find(string tag) => _byTag.TryGetValue(tag, out var table) ? table : null;

    public FontTable Require(string tag, int minimumLength)
    {
        if (Find(tag) is not { } table)
        {
            throw new FontProblemException(tag is "loca" or "glyf"
                ? "the font has no TrueType glyph outlines"
                : $"the font has no '{tag}' table");
        }
        if (table.Length < minimumLength)
        {
            throw new FontProblemException($"the font's '{tag}' table is cut short");
        }
        return table;
    }
}
