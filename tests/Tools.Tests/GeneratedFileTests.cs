/*
 * Tests how a generated file is compared with the one on disk: a PNG by its decoded pixels,
 * another file by its bytes. Repack supplies the hard case, a PNG with the same pixels but
 * different bytes, by walking the chunks and deflating the image data again without compression.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Wordvale.Tools.Art;

namespace Wordvale.Tools.Tests;

public sealed class GeneratedFileTests
{
    [Fact]
    public void A_picture_matches_when_its_pixels_do_even_if_another_compressor_packed_it()
    {
        var image = new PixelImage(6, 4);
        image.FillRoundedRect(0, 0, 6, 4, 1, new Rgba(200, 30, 90));
        var ours = new GeneratedFile("Art/X.png", image.ToPng());
        var repacked = Repack(ours.Bytes);
        // Guards the test itself: were the bytes equal, the match below would prove nothing about
        // pixels.
        Assert.False(repacked.AsSpan().SequenceEqual(ours.Bytes));

        var changed = image.Clone();
        // Blue goes from 90 to 91 in one pixel, the smallest change that must still be noticed.
        changed[2, 2] = new Rgba(200, 30, 91);

        Assert.True(ours.Matches(ours.Bytes));
        Assert.True(ours.Matches(repacked));
        Assert.False(ours.Matches(changed.ToPng()));
        // Forty bytes end just after the signature and header chunk (8 + 25 = 33), so the picture
        // cannot be decoded; that has to give false, not an exception.
        Assert.False(ours.Matches(ours.Bytes[..40]));
        Assert.False(ours.Matches([1, 2, 3]));
    }

    [Fact]
    public void Other_files_match_only_byte_for_byte()
    {
        var sheet = new GeneratedFile("Art/X.sheet", "{}\n"u8.ToArray());
        Assert.True(sheet.Matches("{}\n"u8.ToArray()));
        Assert.False(sheet.Matches("{}\r\n"u8.ToArray()));
    }

    // The same PNG with its image data deflated at another level.
    private static byte[] Repack(byte[] png)
    {
        var output = new MemoryStream();
        // The eight bytes of the PNG signature are copied as they are; chunks start after them.
        output.Write(png, 0, 8);
        for (var offset = 8; offset < png.Length;)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(offset));
            var type = png.AsSpan(offset + 4, 4).ToArray();
            var data = png.AsSpan(offset + 8, length).ToArray();
            // The data is inflated chunk by chunk, which works when one IDAT chunk holds the whole
            // stream.
            if (type.AsSpan().SequenceEqual("IDAT"u8))
            {
                using var inflate = new ZLibStream(new MemoryStream(data), CompressionMode.Decompress);
                var raw = new MemoryStream();
                inflate.CopyTo(raw);
                var packed = new MemoryStream();
                // Must be disposed before packed is read, as the last block and checksum are
                // written only then.
                using (var deflate = new ZLibStream(packed, CompressionLevel.NoCompression, leaveOpen: true))
                {
                    deflate.Write(raw.ToArray());
                }
                data = packed.ToArray();
            }
            var word = new byte[4];
            BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
            output.Write(word);
            output.Write(type);
            output.Write(data);
            // A PNG checksum covers type and data but not the length, and a decoder may reject the
            // chunk if it is stale.
            BinaryPrimitives.WriteUInt32BigEndian(word, Wordvale.Engine.Resources.Crc32.Append(Wordvale.Engine.Resources.Crc32.Compute(type), data));
            output.Write(word);
            // Length, type and checksum take four bytes each, 12 beside the data.
            offset += 12 + length;
        }
        return output.ToArray();
    }
}
