using System.Buffers.Binary;

namespace Wordvale.Testing.Fonts;

/// <summary>
/// Builds a small, valid TrueType font in memory, table by table, so tests and the font fuzzer
/// can break one field at a time. Glyphs: 0 a box (.notdef), 1 'A' a triangle, 2 'B' two boxes
/// written with repeated flags and short coordinates, 3 'C' a composite of 'A' and 'B', 4 space.
/// 'A' and 'B' kern through 'kern' and through both kinds of GPOS pair lookups.
/// </summary>
public static class TinyFont
{
    public const int Glyphs = 5;
    public const int UnitsPerEm = 1000;

    /// <summary>The font's tables by tag, before they are put together.</summary>
    public static Dictionary<string, byte[]> Tables(bool longLocations = false)
    {
        var outlines = new[] { Box(50, 0, 450, 700), Triangle(), TwoBoxes(), Composite(), [] };
        var glyf = new List<byte>();
        var loca = new List<byte>();
        foreach (var outline in outlines)
        {
            Location(loca, glyf.Count, longLocations);
            glyf.AddRange(outline);
            while (glyf.Count % 4 != 0)
            {
                glyf.Add(0);
            }
        }
        Location(loca, glyf.Count, longLocations);
        return new Dictionary<string, byte[]>(StringComparer.Ordinal)
        {
            ["cmap"] = Cmap(),
            ["glyf"] = [.. glyf],
            ["head"] = Head(longLocations),
            ["hhea"] = Hhea(longMetrics: 3),
            ["hmtx"] = Bytes(W16(600), W16(50), W16(600), W16(0), W16(620), W16(20), W16(30), W16(0)),
            ["loca"] = [.. loca],
            ["maxp"] = Bytes(W32(0x00005000), W16(Glyphs)),
            ["kern"] = Bytes(W16(0), W16(1), W16(0), W16(20), W16(1), W16(1), W16(1), W16(0), W16(0), W16(1), W16(2), W16(unchecked((ushort)-80))),
            ["GPOS"] = Gpos(),
        };
    }

    /// <summary>
    /// Replaces the glyphs (outlines by glyph number) and what counts them: 'loca', 'maxp',
    /// 'hmtx', 'hhea'. Empty glyphs fill up to the five the character map names.
    /// </summary>
    public static void SetGlyphs(Dictionary<string, byte[]> tables, IReadOnlyList<byte[]> given)
    {
        var outlines = given.Concat(Enumerable.Repeat(Array.Empty<byte>(), Math.Max(0, Glyphs - given.Count))).ToArray();
        var glyf = new List<byte>();
        var loca = new List<byte>();
        foreach (var outline in outlines)
        {
            Location(loca, glyf.Count, longLocations: false);
            glyf.AddRange(outline);
            if (glyf.Count % 2 != 0)
            {
                glyf.Add(0);
            }
        }
        Location(loca, glyf.Count, longLocations: false);
        tables["glyf"] = [.. glyf];
        tables["loca"] = [.. loca];
        tables["maxp"] = Bytes(W32(0x00005000), W16(outlines.Length));
        tables["hmtx"] = [.. Enumerable.Range(0, outlines.Length).SelectMany(_ => Bytes(W16(600), W16(0)))];
        tables["hhea"] = Hhea(longMetrics: (ushort)outlines.Length);
    }

    /// <summary>The whole font file.</summary>
    public static byte[] Build(Action<Dictionary<string, byte[]>>? edit = null, bool longLocations = false)
    {
        var tables = Tables(longLocations);
        edit?.Invoke(tables);
        return Assemble(tables);
    }

    /// <summary>A font file from tables, in tag order, each on a four-byte boundary.</summary>
    public static byte[] Assemble(IReadOnlyDictionary<string, byte[]> tables)
    {
        var tags = tables.Keys.Order(StringComparer.Ordinal).ToArray();
        var file = new List<byte>(Bytes(W32(0x00010000), W16((ushort)tags.Length), W16(0), W16(0), W16(0)));
        var offset = 12 + 16 * tags.Length;
        var records = new List<byte>();
        var bodies = new List<byte>();
        foreach (var tag in tags)
        {
            var body = tables[tag];
            records.AddRange(System.Text.Encoding.Latin1.GetBytes(tag));
            records.AddRange(Bytes(W32(0), W32((uint)(offset + bodies.Count)), W32((uint)body.Length)));
            bodies.AddRange(body);
            while (bodies.Count % 4 != 0)
            {
                bodies.Add(0);
            }
        }
        file.AddRange(records);
        file.AddRange(bodies);
        return [.. file];
    }

    /// <summary>Where a table's body starts in an assembled file.</summary>
    public static int TableOffset(byte[] font, string tag)
    {
        var count = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        for (var i = 0; i < count; i++)
        {
            var record = 12 + 16 * i;
            if (System.Text.Encoding.Latin1.GetString(font, record, 4) == tag)
            {
                return (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(record + 8));
            }
        }
        throw new ArgumentException($"no table '{tag}'", nameof(tag));
    }

    public static byte[] Head(bool longLocations) => Bytes(
        W32(0x00010000), W32(0x00010000), W32(0), W32(0x5F0F3CF5), W16(0), W16(UnitsPerEm),
        W32(0), W32(0), W32(0), W32(0), // created, modified
        W16(0), W16(unchecked((ushort)-200)), W16(1000), W16(800), // box
        W16(0), W16(8), W16(2), W16(longLocations ? (ushort)1 : (ushort)0), W16(0));

    public static byte[] Hhea(ushort longMetrics, short ascent = 800, short descent = -200) => Bytes(
        W32(0x00010000), W16((ushort)ascent), W16((ushort)descent), W16(0), W16(620),
        W16(0), W16(0), W16(600), W16(1), W16(0), W16(0),
        W16(0), W16(0), W16(0), W16(0), W16(0), W16(longMetrics));

    /// <summary>A simple glyph: a box as one contour of four on-curve points, all coordinates as words.</summary>
    public static byte[] Box(short x0, short y0, short x1, short y1) => Bytes(
        W16(1), W16((ushort)x0), W16((ushort)y0), W16((ushort)x1), W16((ushort)y1),
        W16(3), W16(0), // end of contour, no instructions
        [1, 1, 1, 1],
        W16((ushort)x0), W16((ushort)(x1 - x0)), W16(0), W16((ushort)(x0 - x1)),
        W16((ushort)y0), W16(0), W16((ushort)(y1 - y0)), W16(0));

    /// <summary>A composite glyph from components (glyph, dx, dy); more flags join them.</summary>
    public static byte[] CompositeOf(short x0, short y0, short x1, short y1, params (ushort Glyph, short Dx, short Dy)[] parts)
    {
        var bytes = new List<byte>(Bytes(W16(unchecked((ushort)-1)), W16((ushort)x0), W16((ushort)y0), W16((ushort)x1), W16((ushort)y1)));
        for (var i = 0; i < parts.Length; i++)
        {
            const ushort words = 1, offsets = 2, more = 32;
            var flags = (ushort)(words | offsets | (i < parts.Length - 1 ? more : 0));
            bytes.AddRange(Bytes(W16(flags), W16(parts[i].Glyph), W16((ushort)parts[i].Dx), W16((ushort)parts[i].Dy)));
        }
        return [.. bytes];
    }

    private static byte[] Triangle() => Bytes(
        W16(1), W16(0), W16(0), W16(600), W16(700),
        W16(2), W16(0),
        [1, 1, 1],
        W16(0), W16(300), W16(300),
        W16(0), W16(700), W16(unchecked((ushort)-700)));

    // Two contours of four points: (0,0) (100,0) (200,0) (200,100) and (20,120) (100,120)
    // (100,200) (20,200). Coordinates are single bytes (flag bits 1 and 2, signs in 4 and 5) or
    // repeat the last (4 or 5 alone); the second flag is repeated once (bit 3).
    private static byte[] TwoBoxes() => Bytes(
        W16(2), W16(0), W16(0), W16(200), W16(200),
        W16(3), W16(7), W16(0),
        [1 | 2 | 4 | 16 | 32, 1 | 2 | 16 | 32 | 8, 1, 1 | 4 | 16 | 32,
         1 | 2 | 4 | 32, 1 | 2 | 16 | 32, 1 | 4 | 16 | 32, 1 | 2 | 32],
        [0, 100, 100, 180, 80, 80],
        [0, 100, 20, 80]);

    private static byte[] Composite() => CompositeOf(0, 0, 800, 700, (1, 0, 0), (2, 600, 0));

    // Windows Unicode BMP, format 4: ' ' → 4, 'A'…'C' → 1…3 by a delta, and the closing 0xFFFF segment.
    private static byte[] Cmap()
    {
        var subtable = Bytes(
            W16(4), W16(40), W16(0), W16(6), W16(4), W16(1), W16(2),
            W16(' '), W16('C'), W16(0xFFFF), // ends
            W16(0),
            W16(' '), W16('A'), W16(0xFFFF), // starts
            W16(4 - ' '), W16(unchecked((ushort)(1 - 'A'))), W16(1), // deltas
            W16(0), W16(0), W16(0)); // range offsets
        return Bytes(W16(0), W16(1), W16(3), W16(1), W32(12), subtable);
    }

    // One lookup of type 2 with two subtables: pairs of 'A' (format 1), then classes (format 2).
    private static byte[] Gpos()
    {
        var coverage = Bytes(W16(1), W16(1), W16(1)); // glyph 1
        var pairs = Bytes(
            W16(1), W16(12), W16(4), W16(0), W16(1), W16(18),
            coverage,
            W16(1), W16(2), W16(unchecked((ushort)-40))); // A,B → −40
        var classes = Bytes(
            W16(2), W16(24), W16(4), W16(0), W16(30), W16(38), W16(2), W16(2),
            W16(0), W16(0), W16(0), W16(unchecked((ushort)-10)), // first class 0, then 1; second class 0 and 1 each
            coverage,
            W16(1), W16(1), W16(1), W16(1), // first classes: glyph 1 in class 1
            W16(2), W16(1), W16(2), W16(2), W16(1)); // second classes: glyph 2 in class 1
        var lookup = Bytes(W16(2), W16(0), W16(2), W16(10), W16((ushort)(10 + pairs.Length)), pairs, classes);
        var list = Bytes(W16(1), W16(4), lookup);
        return Bytes(W32(0x00010000), W16(0), W16(0), W16(10), list);
    }

    private static void Location(List<byte> loca, int offset, bool longLocations) =>
        loca.AddRange(longLocations ? W32((uint)offset) : W16((ushort)(offset / 2)));

    public static byte[] W16(int value)
    {
        var bytes = new byte[2];
        BinaryPrimitives.WriteUInt16BigEndian(bytes, (ushort)value);
        return bytes;
    }

    public static byte[] W32(uint value)
    {
        var bytes = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(bytes, value);
        return bytes;
    }

    public static byte[] Bytes(params byte[][] parts) => [.. parts.SelectMany(p => p)];
}
