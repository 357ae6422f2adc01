/*
 * Writes a small broken content folder for each kind of damage, runs the host on it for two frames
 * and checks the exit code and the message. The kind text links a row of Folders to a case in
 * Build, which fills the folder through Write. Broken scenes and templates must end the run with
 * 2, while a broken picture or font is reported and the run still ends with 0. xUnit creates an
 * instance per row, so each row gets fresh folders, which Dispose removes.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Wordvale.Testing.Fonts;

namespace Wordvale.Desktop.Tests;

/// <summary>
/// The real host on content folders a careless or hostile hand made: each run ends on its own
/// with a message that names what is wrong, never with an abort (exit code 134).
/// </summary>
[Collection(HostWindowCollection.Name)]
public sealed class HostileContentTests : IDisposable
{
    private const string Camera = """{ "name": "Cam", "components": [ { "type": "Camera" } ] }""";

    private readonly string _content = Directory.CreateTempSubdirectory("wordvale-hostile-content-").FullName;
    /// <summary>
    /// Holds the target of the symbolic link. It must not lie below _content, or the link would not
    /// leave the content root.
    /// </summary>
    private readonly string _outside = Directory.CreateTempSubdirectory("wordvale-hostile-outside-").FullName;

    public void Dispose()
    {
        Directory.Delete(_content, recursive: true);
        Directory.Delete(_outside, recursive: true);
    }

    /// <summary>
    /// A kind needs its own label in Build: one without a label falls to the default case and gets
    /// the broken font.
    /// </summary>
    public static TheoryData<string, int, string> Folders => new()
    {
        { "a byte that is no UTF-8", 2, "Scenes/Level.scene: line 1, $.name: a string holds bytes that are not UTF-8" },
        { "JSON nested past the limit", 2, "Scenes/Level.scene: line 1: malformed JSON" },
        { "templates nesting into billions", 2, $"more than {Wordvale.Engine.Templates.Template.MaxSize} objects, components and list items" },
        { "templates including each other", 2, "the template includes itself" },
        { "the scene a link out of the content", 2, "outside the content root; it is not read" },
        // A picture that cannot be loaded is missing, as resources may be: the scene runs without it.
        { "a PNG that inflates past its size", 0, "Gui/bomb.png: cannot be loaded: the PNG's data inflates past" },
        { "a font that contains itself", 0, "contains itself. Text uses the built-in Latin font" },
    };

    [Theory]
    [MemberData(nameof(Folders))]
    public async Task The_host_ends_with_a_message_naming_the_problem(string kind, int exitCode, string message)
    {
        Build(kind);

        var run = await HostProcess.RunAsync("--content", _content, "--scene", "Level", "--frames", "2");

        Assert.True(run.ExitCode == exitCode, $"exit code {run.ExitCode}:\n{run.Output}");
        Assert.Contains(message, run.Output);
    }

    private void Build(string kind)
    {
        switch (kind)
        {
            case "a byte that is no UTF-8":
                // 0xC3 opens a two-byte UTF-8 sequence, but 0x28 is not a continuation byte (0x80
                // to 0xBF), so the string cannot be decoded. The rest is well-formed JSON.
                Write("Scenes/Level.scene", [.. "{ \"name\": \"Lev"u8, 0xC3, 0x28, .. "el\" }"u8]);
                break;
            case "JSON nested past the limit":
                // The brackets balance, so the depth of 10,000 is the only thing a parser can
                // object to.
                Write("Scenes/Level.scene", new string('[', 10_000) + new string(']', 10_000));
                break;
            case "templates nesting into billions":
                Write("Bomb/L0.template", """{ "name": "L0" }""");
                for (var level = 1; level <= 9; level++)
                {
                    // Each level includes the one below ten times: L1 holds 10 copies of L0, L2
                    // holds 100 and L9 holds 1,000,000,000, all from ten small files. In the $$
                    // strings only doubled braces interpolate; single ones are JSON.
                    Write($"Bomb/L{level}.template", $$"""{ "children": [ {{string.Join(", ", Enumerable.Repeat($$"""{ "template": "Bomb/L{{level - 1}}" }""", 10))}} ] }""");
                }
                Write("Scenes/Level.scene", $$"""{ "children": [ {{Camera}}, { "template": "Bomb/L9" } ] }""");
                break;
            case "templates including each other":
                Write("Loop/A.template", """{ "children": [ { "template": "Loop/B" } ] }""");
                Write("Loop/B.template", """{ "children": [ { "template": "Loop/A" } ] }""");
                Write("Scenes/Level.scene", $$"""{ "children": [ {{Camera}}, { "template": "Loop/A" } ] }""");
                break;
            case "the scene a link out of the content":
                // The target is a valid scene, so only its place outside the content can be the
                // reason for refusing it.
                File.WriteAllText(Path.Combine(_outside, "Level.scene"), $$"""{ "children": [ {{Camera}} ] }""");
                Directory.CreateDirectory(Path.Combine(_content, "Scenes"));
                File.CreateSymbolicLink(Path.Combine(_content, "Scenes", "Level.scene"), Path.Combine(_outside, "Level.scene"));
                // The target is relative to the link's own folder, so Scenes/Round leads back to
                // the content root, and a folder walk that followed links would go round in
                // circles.
                Directory.CreateSymbolicLink(Path.Combine(_content, "Scenes", "Round"), "..");
                break;
            case "a PNG that inflates past its size":
                Write("Gui/bomb.png", InflateBomb());
                Write("Scenes/Level.scene", $$"""{ "children": [ {{Camera}}, { "components": [ { "type": "SpriteRenderer", "Sprite": "Gui/bomb" } ] } ] }""");
                break;
            default:
                // The second glyph, index 1, is a composite whose only part is glyph 1, itself.
                Write("Fonts/Game.ttf", TinyFont.Build(t => TinyFont.SetGlyphs(t, [TinyFont.Box(0, 0, 100, 100), TinyFont.CompositeOf(0, 0, 100, 100, (1, 0, 0))])));
                Write("Scenes/Level.scene", $$"""{ "children": [ {{Camera}} ] }""");
                break;
        }
    }

    private void Write(string file, string text) => Write(file, Encoding.UTF8.GetBytes(text));

    private void Write(string file, byte[] bytes)
    {
        var full = Path.Combine(_content, file);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
    }

    // A 4x4 RGBA PNG whose data inflates to 256 MiB of zeros.
    private static byte[] InflateBomb()
    {
        // 256 blocks of 1,048,576 bytes make 268,435,456 bytes, where a 4x4 RGBA picture needs 68:
        // four rows of one filter byte and 16 colour bytes. Only the packed form and one block are
        // held in memory.
        var packed = new MemoryStream();
        // The stream must be disposed before the packed bytes are taken, since disposing writes
        // the last data and the checksum.
        using (var z = new ZLibStream(packed, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            var block = new byte[1 << 20];
            for (var i = 0; i < 256; i++)
            {
                z.Write(block);
            }
        }
        // The header holds width at 0, height at 4, bit depth 8 at 8 and colour type 6, RGBA, at
        // 9. The last three bytes stay zero: standard compression and filtering, no interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, 4);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), 4);
        (header[8], header[9]) = (8, 6);
        // 0x89 stands outside the u8 literal because as a character it would be encoded as two
        // bytes.
        return [0x89, .. "PNG\r\n\u001a\n"u8, .. Chunk("IHDR", header), .. Chunk("IDAT", packed.ToArray()), .. Chunk("IEND", [])];
    }

    /// <summary>
    /// Lays out length, type, data and CRC, 12 bytes besides the data. The type must be four ASCII
    /// characters, as the data starts at 8. The CRC covers type and data but not the length; with a
    /// wrong one a reader could reject the chunk before inflating anything.
    /// </summary>
    private static byte[] Chunk(string type, byte[] data)
    {
        var chunk = new byte[12 + data.Length];
        BinaryPrimitives.WriteInt32BigEndian(chunk, data.Length);
        Encoding.ASCII.GetBytes(type).CopyTo(chunk, 4);
        data.CopyTo(chunk, 8);
        BinaryPrimitives.WriteUInt32BigEndian(chunk.AsSpan(8 + data.Length), Wordvale.Engine.Resources.Crc32.Compute(chunk.AsSpan(4, 4 + data.Length)));
        return chunk;
    }
}
