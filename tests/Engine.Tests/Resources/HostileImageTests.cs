using System.Buffers.Binary;
using System.IO.Compression;

namespace Wordvale.Engine.Tests.Resources;

/// <summary>
/// Images whose data disagrees with their header: each is refused with one error naming the file,
/// before the decoder allocates for it, and the rest of the content still loads.
/// </summary>
[Collection(EngineLogCollection.Name)]
public sealed class HostileImageTests : IDisposable
{
    private readonly LogCapture _log = new();
    private readonly ContentFolder _content = new();

    public void Dispose()
    {
        _content.Dispose();
        _log.Dispose();
    }

    private static readonly Dictionary<string, (Func<byte[]> Image, string Says)> Hostile = new()
    {
        // 16x16 RGBA declares 16 * (1 + 64) bytes; 64 MiB of zeros squeeze into about 64 KiB.
        ["inflate bomb"] = (() => Png(16, 16, 8, 6, interlace: 0, raw: new byte[64 << 20]), "inflates past the 1040 bytes"),
        ["interlaced inflate bomb"] = (() => Png(5, 3, 8, 2, interlace: 1, raw: new byte[8 << 20]), "inflates past"),
        ["damaged compressed data"] = (() => Chunks(Header(4, 4, 8, 6, 0), ("IDAT", [0x78, 0x9C, 0xFF, 0xFF, 0xFF, 0x00, 0x12]), ("IEND", [])), "compressed data is damaged"),
        ["chunk longer than the file"] = (() => Png(4, 4, 8, 6, 0, new byte[4 * 17])[..46], "cut short"),
        ["no end chunk"] = (() => Png(4, 4, 8, 6, 0, new byte[4 * 17])[..^12], "cut short"),
        ["Apple's optimised form"] = (() => Chunks(Header(4, 4, 8, 6, 0), ("CgBI", [0, 0, 0, 0]), ("IDAT", Deflate(new byte[4 * 17])), ("IEND", [])), "Apple"),
        ["JPEG of 8000x8000 pixels in 30 bytes"] = (() => Jpeg(8000, 8000), "too few"),
        // Before the frame header, the decoder's header reader once looped for ever on this.
        ["JPEG segment running past the end"] = (() => [0xFF, 0xD8, 0xFF, 0xFE, 0, 64, 1, 2, 3], "past the end of the file"),
        ["bitmap named .png"] = (() => Bitmap(4, 4), "neither a PNG nor a JPEG"),
        // 13,000 scans with nothing in them in 130 KB: a decoder walks every block of each.
        ["progressive JPEG of empty scans"] = (() => ProgressiveJpeg(512, 512, 13_000), "13001 scans"),
        // Few scans, each over a large picture: the decode work per declared pixel is bounded too.
        ["progressive JPEG of many scans over many pixels"] = (() => ProgressiveJpeg(8192, 8192, 40), "41 scans over 8192x8192"),
    };

    public static TheoryData<string> HostileImages => [.. Hostile.Keys];

    [Theory]
    [MemberData(nameof(HostileImages))]
    public void A_hostile_image_is_refused_with_bounded_memory_and_the_rest_still_loads(string kind)
    {
        var (image, says) = Hostile[kind];
        _content.Write("Gui/hostile.png", image());
        _content.Write("Gui/fine.png", ContentFolder.Png(2, 2, (_, _) => new Color32(1, 2, 3, 255)));

        var before = GC.GetAllocatedBytesForCurrentThread();
        Assert.Null(_content.Resources.Load<Texture>("Gui/hostile"));
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        var error = Assert.Single(_log.Errors);
        Assert.StartsWith("Gui/hostile.png: cannot be loaded", error, StringComparison.Ordinal);
        Assert.True(error.Contains(says, StringComparison.Ordinal), error);
        // The file itself plus a buffer to inflate into; the bombs decoded would take 64 MiB and more.
        Assert.True(allocated < 4 << 20, $"{allocated} bytes allocated");
        Assert.NotNull(_content.Resources.Load<Texture>("Gui/fine"));
    }

    [Theory]
    [InlineData(5, 3, 8, 2, 1)] // interlaced: seven passes of which some are empty
    [InlineData(9, 9, 1, 0, 1)]
    [InlineData(3, 2, 16, 6, 0)]
    [InlineData(7, 1, 4, 3, 0)]
    public void Images_whose_data_fills_exactly_what_the_header_declares_load(int width, int height, int depth, int colour, int interlace)
    {
        var size = (int)ImageDataCheck.RawSize(width, height, depth, colour, interlace);
        var png = colour == 3
            ? Chunks(Header(width, height, depth, colour, interlace), ("PLTE", new byte[3 * 16]), ("IDAT", Deflate(new byte[size])), ("IEND", []))
            : Png(width, height, depth, colour, interlace, new byte[size]);
        _content.Write("Gui/exact.png", png);

        var texture = _content.Resources.Load<Texture>("Gui/exact");

        Assert.Empty(_log.Errors);
        Assert.Equal((width, height), (texture!.Width, texture.Height));
    }

    [Fact]
    public void A_progressive_jpeg_within_the_bounds_loads()
    {
        _content.Write("Gui/photo.jpg", ProgressiveJpeg(64, 48, ImageDataCheck.MaxJpegScans - 1));

        var texture = _content.Resources.Load<Texture>("Gui/photo");

        Assert.Empty(_log.Errors);
        Assert.Equal((64, 48), (texture!.Width, texture.Height));
    }

    private static byte[] Png(int width, int height, int depth, int colour, int interlace, byte[] raw) =>
        Chunks(Header(width, height, depth, colour, interlace), ("IDAT", Deflate(raw)), ("IEND", []));

    private static (string, byte[]) Header(int width, int height, int depth, int colour, int interlace)
    {
        var data = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(data, width);
        BinaryPrimitives.WriteInt32BigEndian(data.AsSpan(4), height);
        (data[8], data[9], data[12]) = ((byte)depth, (byte)colour, (byte)interlace);
        return ("IHDR", data);
    }

    private static byte[] Chunks(params (string Type, byte[] Data)[] chunks)
    {
        var file = new List<byte> { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A };
        foreach (var (type, data) in chunks)
        {
            var head = new byte[8];
            BinaryPrimitives.WriteInt32BigEndian(head, data.Length);
            System.Text.Encoding.ASCII.GetBytes(type).CopyTo(head, 4);
            file.AddRange(head);
            file.AddRange(data);
            var crc = new byte[4];
            BinaryPrimitives.WriteUInt32BigEndian(crc, Crc32.Append(Crc32.Compute(head.AsSpan(4)), data));
            file.AddRange(crc);
        }
        return [.. file];
    }

    private static byte[] Deflate(byte[] raw)
    {
        var output = new MemoryStream();
        using (var z = new ZLibStream(output, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            z.Write(raw);
        }
        return output.ToArray();
    }

    // Start of image and a baseline frame header of one component: all a decoder needs to allocate.
    private static byte[] Jpeg(int width, int height) =>
        [0xFF, 0xD8, 0xFF, 0xC0, 0, 11, 8, (byte)(height >> 8), (byte)height, (byte)(width >> 8), (byte)width, 1, 1, 0x11, 0,
         0xFF, 0xDA, 0, 8, 1, 1, 0, 0, 63, 0, 0, 0, 0xFF, 0xD9, 0];

    /// <summary>
    /// A progressive JPEG of one grey component: the first DC scan codes every block in one bit (all
    /// zero), then <paramref name="emptyScans"/> DC refinement scans with no data at all, which a
    /// decoder still walks block by block.
    /// </summary>
    internal static byte[] ProgressiveJpeg(int width, int height, int emptyScans)
    {
        var file = new List<byte> { 0xFF, 0xD8 };
        file.AddRange([0xFF, 0xDB, 0, 67, 0, .. Enumerable.Repeat((byte)1, 64)]);
        file.AddRange([0xFF, 0xC2, 0, 11, 8, (byte)(height >> 8), (byte)height, (byte)(width >> 8), (byte)width, 1, 1, 0x11, 0]);
        // One DC table and one AC table, each of a single one-bit code for symbol 0.
        foreach (var table in new byte[] { 0x00, 0x10 })
        {
            file.AddRange([0xFF, 0xC4, 0, 20, table, 1, .. new byte[15], 0]);
        }
        var blocks = (width + 7) / 8 * ((height + 7) / 8);
        file.AddRange([0xFF, 0xDA, 0, 8, 1, 1, 0x00, 0, 0, 0x00, .. new byte[(blocks + 7) / 8]]);
        for (var i = 0; i < emptyScans; i++)
        {
            file.AddRange([0xFF, 0xDA, 0, 8, 1, 1, 0x00, 0, 0, 0x10]);
        }
        file.AddRange([0xFF, 0xD9]);
        return [.. file];
    }

    private static byte[] Bitmap(int width, int height)
    {
        var pixels = width * height * 4;
        var file = new byte[54 + pixels];
        "BM"u8.CopyTo(file);
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(2), file.Length);
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(10), 54);
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(14), 40);
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(18), width);
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(22), height);
        BinaryPrimitives.WriteInt16LittleEndian(file.AsSpan(26), 1);
        BinaryPrimitives.WriteInt16LittleEndian(file.AsSpan(28), 32);
        return file;
    }
}
