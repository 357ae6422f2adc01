/*
 * Checks that a damaged font file is refused with an error that names its path, while text can
 * still be measured, and that a real font passes the same check. The bad files are written to a
 * temporary folder, some of them made from a font found on the machine. The log sinks are shared
 * by the whole process, so the refusal test swaps in its own and resets them afterwards.
 */
using Wordvale.Desktop.Text;

namespace Wordvale.Desktop.Tests;

[Collection(EngineLogCollection.Name)]
public sealed class TextSystemTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("wordvale-fonts-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    public static TheoryData<string> BadFonts => ["empty", "noise", "text", "first half of a real font", "real font without its cmap"];

    [Theory]
    [MemberData(nameof(BadFonts))]
    public void A_file_that_is_no_usable_font_is_refused_with_its_path_and_text_falls_back(string kind)
    {
        // The real font is looked up for each kind, though only the last two use its bytes, so
        // even the empty case needs one installed.
        var real = FontLocator.Locate(null, _folder)?.Path;
        Assert.True(real is not null, "No font file on this machine; install fonts-nanum.");
        var bytes = File.ReadAllBytes(real);
        var path = Path.Combine(_folder, "bad.ttf");
        // The noise is the same on each run: byte i is i * 37 modulo 256, so byte 7 is 259 - 256 =
        // 3.
        File.WriteAllBytes(path, kind switch
        {
            "empty" => [],
            "noise" => [.. Enumerable.Range(0, 4000).Select(i => (byte)(i * 37))],
            "text" => "This is not a font, whatever its name says."u8.ToArray(),
            "first half of a real font" => bytes[..(bytes.Length / 2)],
            _ => RenameTable(bytes, "cmap", "xmap"),
        });
        var logged = new MemoryLogSink();
        EngineLog.SetSinks(logged);
        try
        {
            // The rasteriser reads past the end of such files and would take the process down.
            using var text = new TextSystem(new FontChoice(path, "setting", HasHangul: true));

            Assert.False(text.HasFontFile);
            Assert.True(text.Measure("Apple", 24f).x > 0f);
            Assert.Contains(logged.Messages(LogSeverity.Error), m => m.Contains(path));
        }
        finally
        {
            EngineLog.SetSinks();
        }
    }

    [Fact]
    public void A_real_font_passes_the_check()
    {
        var real = FontLocator.Locate(null, _folder)?.Path;
        Assert.True(real is not null, "No font file on this machine; install fonts-nanum.");

        // Problem returns null for a font it accepts.
        Assert.Null(FontFileCheck.Problem(File.ReadAllBytes(real)));
    }

    // A font's table directory: the table count at 4, then from 12 sixteen bytes a table, the tag
    // first. A collection ("ttcf") gives the first font's offset at 12.
    private static byte[] RenameTable(byte[] font, string from, string to)
    {
        var copy = (byte[])font.Clone();
        var start = System.Text.Encoding.ASCII.GetString(copy, 0, 4) == "ttcf"
            ? (int)System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(copy.AsSpan(12))
            : 0;
        // The count is big-endian: bytes 0 and 18 give 18 tables.
        var count = (copy[start + 4] << 8) | copy[start + 5];
        for (var i = 0; i < count; i++)
        {
            var at = start + 12 + i * 16;
            if (System.Text.Encoding.ASCII.GetString(copy, at, 4) == from)
            {
                // The tag is overwritten in place, so the new one must also be four bytes; a
                // longer one would run into the rest of the table's entry.
                System.Text.Encoding.ASCII.GetBytes(to).CopyTo(copy, at);
            }
        }
        return copy;
    }
}
