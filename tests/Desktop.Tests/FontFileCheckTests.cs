/*
 * Feeds damaged TrueType fonts to FontFileCheck.Problem and expects a refusal, and feeds it sound
 * ones and expects null. A table pairs each kind of damage with a function that builds the font
 * and a fragment of the reason it should earn, and one theory runs through that table. Two more
 * tests write a font to a temporary folder and load it through TextSystem, once intact and once
 * damaged, to see the check from the loading side. The byte helpers edit a built font in place, so
 * their offsets must match the layout TinyFont produces.
 */
using System.Buffers.Binary;
using Wordvale.Desktop.Text;
using Wordvale.Testing.Fonts;
using static Wordvale.Testing.Fonts.TinyFont;

namespace Wordvale.Desktop.Tests;

/// <summary>
/// Hostile fonts, each one field of the tiny font broken the way the font fuzzer's findings were:
/// fed unchecked to the rasteriser, each of these kinds took the process down or asked for a
/// giant glyph. The check must refuse every one with a reason.
/// </summary>
[Collection(EngineLogCollection.Name)]
public sealed class FontFileCheckTests
{
    /// <summary>
    /// Each font is a function because the edits write into the array they are given, so a shared
    /// font would carry one case's damage into the next. Offsets count from the start of the named
    /// table: in 'cmap' the 12 is a 4-byte header plus one 8-byte record, after which the map
    /// itself starts, and in 'loca' entry n sits at 2 * n, so offset 4 is entry 2. A small file can
    /// ask for a lot: Doubling(6) comes to 4 * 8^6 = 1,048,576 points, and Fanning(64, 4) to 64^4 =
    /// 16,777,216 references.
    /// </summary>
    private static readonly Dictionary<string, (Func<byte[]> Font, string Says)> Hostile = new()
    {
        ["directory longer than the file"] = (() => Patch(Build(), 4, 0xFFFF), "cut short"),
        ["table outside the file"] = (() => Build().Also(f => PatchRecord(f, "glyf", 8, 0xFFFF_FFF0)), "'glyf' table lies outside the file"),
        ["collection"] = (() => [.. "ttcf"u8, .. W32(0x00010000), .. W32(1), .. W32(16), .. Build()], "collection"),
        ["CFF outlines"] = (() => Patch32(Build(), 0, 0x4F54544F), "CFF"),
        ["no glyph locations"] = (() => Build(t => t.Remove("loca")), "no TrueType glyph outlines"),
        ["units per em zero"] = (() => Build(t => Set16(t["head"], 18, 0)), "units per em"),
        ["unknown location format"] = (() => Build(t => Set16(t["head"], 50, 2)), "location format"),
        ["ascent below descent"] = (() => Build(t => t["hhea"] = Hhea(3, ascent: -300)), "ascent"),
        ["no glyphs"] = (() => Build(t => Set16(t["maxp"], 4, 0)), "no glyphs"),
        ["no long metrics"] = (() => Build(t => t["hhea"] = Hhea(0)), "no horizontal metrics"),
        ["metrics shorter than the glyphs"] = (() => Build(t => t["hmtx"] = t["hmtx"][..12]), "'hmtx'"),
        ["short OS/2"] = (() => Build(t => t["OS/2"] = new byte[20]), "'OS/2'"),
        ["character map beyond its table"] = (() => Build(t => Set32(t["cmap"], 8, 0x0FFF_FFFF)), "'cmap'"),
        ["character map names a missing glyph"] = (() => Build(t => Set16(t["maxp"], 4, 3)), "names glyph"),
        ["segment search jumps outside"] = (() => Build(t => Set16(t["cmap"], 12 + 12, 0xFFFE)), "'cmap'"),
        ["segment search runs forever"] = (() => Build(t => Set16(t["cmap"], 12 + 10, 0xFFFF)), "search"),
        ["range offset outside"] = (() => Build(t => Set16(t["cmap"], 12 + 36, 0x7000)), "'cmap'"),
        ["character map format 2"] = (() => Build(t => Set16(t["cmap"], 12, 2)), "format 2"),
        ["glyph group past the glyphs"] = (() => Build(t => t["cmap"] = GroupMap(first: 'A', last: 'Z', glyph: 1)), "names glyph"),
        ["glyph location past its table"] = (() => Build(t => Set16(t["loca"], 2 * Glyphs, 0x7FFF)), "outside its 'glyf' table"),
        ["glyph locations out of order"] = (() => Build(t => Set16(t["loca"], 4, 0)), "outside its 'glyf' table"),
        ["glyph box of a giant"] = (() => Build(t => Glyph(t, 1, g => Set16(g, 8, 30000))), "box"),
        ["glyph box upside down"] = (() => Build(t => Glyph(t, 1, g => Set16(g, 4, 900))), "box"),
        ["points beyond the glyph"] = (() => Build(t => Glyph(t, 1, g => Set16(g, 10, 2000))), "cut short"),
        ["contours out of order"] = (() => Build(t => Glyph(t, 2, g => Set16(g, 12, 1))), "out of order"),
        ["instructions beyond the glyph"] = (() => Build(t => Glyph(t, 1, g => Set16(g, 12, 500))), "cut short"),
        ["glyph containing itself"] = (() => Build(t => SetGlyphs(t, [Box(0, 0, 100, 100), CompositeOf(0, 0, 100, 100, (1, 0, 0))])), "contains itself"),
        ["glyphs containing each other"] = (() => Build(t => SetGlyphs(t, [Box(0, 0, 100, 100), CompositeOf(0, 0, 100, 100, (2, 0, 0)), CompositeOf(0, 0, 100, 100, (1, 0, 0))])), "contains itself"),
        ["components nested too deep"] = (() => Build(t => SetGlyphs(t, Chain(12))), "nests"),
        ["component past the glyphs"] = (() => Build(t => SetGlyphs(t, [Box(0, 0, 100, 100), CompositeOf(0, 0, 100, 100, (9, 0, 0))])), "uses glyph 9"),
        ["component by matching points"] = (() => Build(t => SetGlyphs(t, [Box(0, 0, 100, 100), Box(0, 0, 50, 50), Matched()])), "matching points"),
        ["components expanding to millions of points"] = (() => Build(t => SetGlyphs(t, Doubling(6))), "expands"),
        // No points at all, but the rasteriser would walk 64^4 component references to draw the last glyph.
        ["empty components expanding to millions of uses"] = (() => Build(t => SetGlyphs(t, Fanning(64, 4))), "component references"),
        ["one glyph of thousands of empty components"] = (() => Build(t => SetGlyphs(t, Fanning(5000, 1))), "component references"),
        ["kerning pairs past the table"] = (() => Build(t => Set16(t["kern"], 10, 0x4000)), "'kern'"),
        ["pair lookups past the table"] = (() => Build(t => Set16(t["GPOS"], 8, 0xFFF0)), "'GPOS'"),
        // The font fuzzer's finding: no pair sets by their count, but the covered glyph's set offset points far outside.
        ["pair set counted as none but read"] = (() => Build(t => { Set16(t["GPOS"], 32, 0); Set16(t["GPOS"], 34, 0xFFF0); }), "'GPOS'"),
        ["pair coverage past the table"] = (() => Build(t => Set16(t["GPOS"], 10 + 4 + 10 + 12 + 2, 40)), "'GPOS'"),
        ["kerning class that does not exist"] = (() => Build(t => Set16(t["GPOS"], 10 + 4 + 10 + 24 + 30 + 6, 7)), "class"),
        ["no kerning classes"] = (() => Build(t => Set16(t["GPOS"], 10 + 4 + 10 + 24 + 14, 0)), "no classes"),
    };

    /// <summary>
    /// Only the names go to the theory: xUnit can serialise strings and so list each kind as its
    /// own case, which it cannot do with the delegates. The test looks the rest up by name.
    /// </summary>
    public static TheoryData<string> HostileFonts => [.. Hostile.Keys];

    [Theory]
    [MemberData(nameof(HostileFonts))]
    public void A_hostile_font_is_refused_with_a_reason(string kind)
    {
        var (font, says) = Hostile[kind];

        // The font is built here, inside the test, so each case works on its own bytes.
        var problem = FontFileCheck.Problem(font());

        Assert.NotNull(problem);
        // Matching the fragment matters as much as the refusal: a font turned away for some other
        // reason would leave the intended check untested.
        Assert.Contains(says, problem);
    }

    [Fact]
    public void The_tiny_font_passes_in_both_location_formats_and_the_rasteriser_draws_it()
    {
        Assert.Null(FontFileCheck.Problem(Build()));
        Assert.Null(FontFileCheck.Problem(Build(longLocations: true)));
        // The deepest nesting that must still be accepted. Together with the refused Chain(12) it
        // pins the limit from both sides, so raising MaxComponentDepth to 12 or more breaks the
        // refusal case.
        Assert.Null(FontFileCheck.Problem(Build(t => SetGlyphs(t, Chain(FontFileCheck.MaxComponentDepth)))));
        // A to D is four characters, which take glyphs 1 to 4, and those exist. The refused map
        // runs from A to Z and would need glyphs 1 to 26.
        Assert.Null(FontFileCheck.Problem(Build(t => t["cmap"] = GroupMap(first: 'A', last: 'D', glyph: 1))));

        var folder = Directory.CreateTempSubdirectory("wordvale-tiny-font-").FullName;
        try
        {
            var path = Path.Combine(folder, "tiny.ttf");
            File.WriteAllBytes(path, Build());
            // Declared inside the try, so it is disposed before the finally block deletes the
            // folder that holds its font.
            using var text = new TextSystem(new FontChoice(path, "setting", HasHangul: false));
            // Needed beside the measurement below, since the built-in font also gives text a
            // width.
            Assert.True(text.HasFontFile);
            Assert.True(text.Measure("ABC", 32f).x > text.Measure("A", 32f).x);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_hostile_font_leaves_the_built_in_font_with_one_log_line_naming_the_file()
    {
        var folder = Directory.CreateTempSubdirectory("wordvale-tiny-font-").FullName;
        var logged = new MemoryLogSink();
        // The sinks are process-wide, which is why this class sits in the engine log collection
        // and why the finally block resets them.
        EngineLog.SetSinks(logged);
        try
        {
            var path = Path.Combine(folder, "looping.ttf");
            File.WriteAllBytes(path, Hostile["glyph containing itself"].Font());

            using var text = new TextSystem(new FontChoice(path, "setting", HasHangul: true));

            Assert.False(text.HasFontFile);
            // A refused font must still leave text usable, so a width above zero shows that the
            // built-in font took over.
            Assert.True(text.Measure("Apple", 24f).x > 0f);
            // Single fails on no message and on two, so the refusal has to be logged exactly once.
            var line = Assert.Single(logged.Messages(LogSeverity.Error));
            Assert.Contains(path, line);
            Assert.Contains("contains itself", line);
        }
        finally
        {
            EngineLog.SetSinks();
            Directory.Delete(folder, recursive: true);
        }
    }

    // Glyph 0 a box, then composites each holding the one before: nesting `depth` deep.
    private static byte[][] Chain(int depth) =>
        [Box(0, 0, 100, 100), .. Enumerable.Range(0, depth).Select(i => CompositeOf(0, 0, 100, 100, ((ushort)i, 0, 0)))];

    // Each glyph holds the one before eight times over: 4 points times 8^levels.
    private static byte[][] Doubling(int levels) =>
        [Box(0, 0, 100, 100), .. Enumerable.Range(0, levels).Select(i => CompositeOf(0, 0, 100, 100, [.. Enumerable.Repeat(((ushort)i, (short)0, (short)0), 8)]))];

    // Glyph 0 empty (no points), then composites each holding the one before `width` times.
    private static byte[][] Fanning(int width, int levels) =>
        [[], .. Enumerable.Range(0, levels).Select(i => CompositeOf(0, 0, 100, 100, [.. Enumerable.Repeat(((ushort)i, (short)0, (short)0), width)]))];

    // A composite placed by point numbers (flag bit 1 clear).
    private static byte[] Matched() => Bytes(W16(-1), W16(0), W16(0), W16(100), W16(100), W16(0), W16(1), [0, 0]);

    // A Windows full-repertoire map of one group (format 12).
    private static byte[] GroupMap(uint first, uint last, uint glyph) => Bytes(
        W16(0), W16(1), W16(3), W16(10), W32(12),
        W16(12), W16(0), W32(28), W32(0), W32(1), W32(first), W32(last), W32(glyph));

    /// <summary>
    /// Edits one glyph's outline with offsets counted from the glyph's own start. The short 'loca'
    /// format stores half offsets, hence the doubling, and entry glyph + 1 marks the end. The range
    /// makes a copy, so the edited bytes are written back, and their length cannot change. The
    /// outline begins with a contour count and four box values, 10 bytes in all, then one end point
    /// per contour. So offset 12 is the instruction length in glyph 1, with one contour, but the
    /// second contour's end point in glyph 2.
    /// </summary>
    private static void Glyph(Dictionary<string, byte[]> tables, int glyph, Action<byte[]> edit)
    {
        var at = 2 * BinaryPrimitives.ReadUInt16BigEndian(tables["loca"].AsSpan(2 * glyph));
        var end = 2 * BinaryPrimitives.ReadUInt16BigEndian(tables["loca"].AsSpan(2 * glyph + 2));
        var outline = tables["glyf"][at..end];
        edit(outline);
        outline.CopyTo(tables["glyf"], at);
    }

    /// <summary>
    /// Font files store numbers big-endian. The value is an int so that callers can pass constants
    /// such as 0xFFFE without a cast; an offset outside the array throws instead of leaving the
    /// font undamaged.
    /// </summary>
    private static void Set16(byte[] bytes, int at, int value) => BinaryPrimitives.WriteUInt16BigEndian(bytes.AsSpan(at), (ushort)value);

    /// <summary>
    /// Takes a uint because values such as 0xFFFF_FFF0 do not fit in an int.
    /// </summary>
    private static void Set32(byte[] bytes, int at, uint value) => BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(at), value);

    /// <summary>
    /// Returns the array it was given, not a copy, so that a patch fits in an expression lambda.
    /// </summary>
    private static byte[] Patch(byte[] font, int at, int value)
    {
        Set16(font, at, value);
        return font;
    }

    private static byte[] Patch32(byte[] font, int at, uint value)
    {
        Set32(font, at, value);
        return font;
    }

    /// <summary>
    /// Changes one field in the directory record of the table with this tag. The table count is at
    /// offset 4, and the 16-byte records start at 12, each holding tag, checksum, offset and length
    /// at 0, 4, 8 and 12. Field 8 of 'glyf' is therefore where that table starts, and 0xFFFF_FFF0
    /// puts it so near 2^32 that adding the length in 32 bits would wrap round to a small number. A
    /// tag that is not in the directory leaves the font unchanged.
    /// </summary>
    private static void PatchRecord(byte[] font, string tag, int field, uint value)
    {
        var count = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        for (var i = 0; i < count; i++)
        {
            // Latin-1 turns each byte into one character, so four bytes always compare as a
            // four-character tag.
            if (System.Text.Encoding.Latin1.GetString(font, 12 + 16 * i, 4) == tag)
            {
                Set32(font, 12 + 16 * i + field, value);
            }
        }
    }
}

internal static class FontBytesExtensions
{
    /// <summary>
    /// Runs an edit that returns nothing and hands back the same array, so that it can end an
    /// expression such as Build().Also(...).
    /// </summary>
    public static byte[] Also(this byte[] bytes, Action<byte[]> edit)
    {
        edit(bytes);
        return bytes;
    }
}
