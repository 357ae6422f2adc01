/*
 * Checks the PNG encoder from two sides: an independent decoder must return the exact pixels, and
 * a walk over the raw bytes must find the right chunks, lengths and checksums. The CRC routine
 * which that walk relies on is itself held to a published check value, so a mistake shared by
 * encoder and test would still show.
 */
using System.Buffers.Binary;
using StbImageSharp;

namespace Wordvale.Engine.Tests.Resources;

public sealed class PngEncoderTests
{
    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 2)]
    [InlineData(17, 9)]
    public void A_decoder_reads_back_every_pixel_exactly(int width, int height)
    {
        // Gradients, hard steps and invisible pixels with colour in them exercise every row filter.
        var rgba = new byte[width * height * 4];
        for (var i = 0; i < width * height; i++)
        {
            var (x, y) = (i % width, i / width);
            // The cast keeps the low eight bits: at (16, 8) the sum is 680, stored as 168.
            rgba[4 * i] = (byte)(x * 37 + y * 11);
            rgba[4 * i + 1] = (byte)(y * 53 ^ x);
            rgba[4 * i + 2] = (byte)(x % 3 == 0 ? 250 : 5);
            rgba[4 * i + 3] = (byte)((x + y) % 4 == 0 ? 0 : 255 - x * 7);
        }

        var decoded = ImageResult.FromMemory(PngEncoder.Encode(rgba, width, height), ColorComponents.RedGreenBlueAlpha);

        // SourceComp tells what the file itself stored; the decoded data would be RGBA in any
        // case, because that was asked for.
        Assert.Equal((width, height, ColorComponents.RedGreenBlueAlpha), (decoded.Width, decoded.Height, decoded.SourceComp));
        Assert.Equal(rgba, decoded.Data);
    }

    [Fact]
    public void The_file_is_signature_IHDR_IDAT_IEND_with_correct_lengths_and_CRCs()
    {
        var png = PngEncoder.Encode(new byte[5 * 3 * 4], 5, 3);

        Assert.Equal([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A], png[..8]);
        var chunks = new List<string>();
        var offset = 8;
        while (offset < png.Length)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(offset));
            var typeAndData = png.AsSpan(offset + 4, 4 + length);
            // A chunk is length, type, data, CRC; the CRC covers type and data but not the length.
            Assert.Equal(BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(offset + 8 + length)), Crc32.Compute(typeAndData));
            chunks.Add(System.Text.Encoding.ASCII.GetString(typeAndData[..4]));
            if (chunks.Count == 1)
            {
                var ihdr = typeAndData[4..];
                Assert.Equal((5, 3), (BinaryPrimitives.ReadInt32BigEndian(ihdr), BinaryPrimitives.ReadInt32BigEndian(ihdr[4..])));
                // Eight bits a channel, colour type 6 (RGBA), then the standard compression and
                // filter methods and no interlacing.
                Assert.Equal(new byte[] { 8, 6, 0, 0, 0 }, ihdr[8..].ToArray());
            }
            // Twelve bytes surround the data: IHDR with its 13 bytes moves the offset from 8 to
            // 33.
            offset += 12 + length;
        }
        Assert.Equal(["IHDR", "IDAT", "IEND"], chunks);
        Assert.Equal(png.Length, offset);
    }

    [Fact]
    public void Crc32_gives_the_standard_check_value_also_when_continued()
    {
        var text = "123456789"u8;
        Assert.Equal(0xCBF43926u, Crc32.Compute(text));
        // A finished CRC can be passed back in to go on with the next bytes.
        Assert.Equal(0xCBF43926u, Crc32.Append(Crc32.Compute(text[..4]), text[4..]));
    }

    [Fact]
    public void Wrong_sizes_are_refused()
    {
        Assert.Throws<ArgumentException>(() => PngEncoder.Encode(new byte[15], 2, 2));
        // Zero width needs zero bytes, so the empty buffer fits and only the size can be at fault.
        Assert.Throws<ArgumentOutOfRangeException>(() => PngEncoder.Encode([], 0, 4));
    }
}
