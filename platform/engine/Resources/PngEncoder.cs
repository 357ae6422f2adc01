/*
 * Turns a raw pixel buffer into a complete PNG held in memory. Encode checks the size, writes the
 * signature and header, then sends the pixels through Filter and Compress before WriteChunk frames
 * them; the format fixes this chunk order. Filter tries five predictions per row, one of them from
 * Paeth. No mutable state is shared, so calls do not affect each other.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Wordvale.Engine.Resources;

/// <summary>
/// Encodes 8-bit RGBA PNG files: IHDR, one IDAT, IEND, no metadata, so the bytes depend on the
/// pixels alone (generated content is compared byte for byte). Rows are filtered per row with the
/// filter that gives the smallest sum of absolute differences (the usual heuristic), then
/// zlib-compressed; screenshots pass a faster level.
/// </summary>
public static class PngEncoder
{
    private static readonly byte[] Signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>Encodes <paramref name="rgba"/> (width * height * 4 bytes, rows from the top).</summary>
    public static byte[] Encode(ReadOnlySpan<byte> rgba, int width, int height, CompressionLevel level = CompressionLevel.SmallestSize)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"a PNG needs a positive size, not {width}x{height}");
        }
        // Widened to long because 65536x65536 would wrap to 0 in int and let an empty span pass.
        if (rgba.Length != (long)width * height * 4)
        {
            throw new ArgumentException($"{width}x{height} RGBA needs {(long)width * height * 4} bytes, not {rgba.Length}", nameof(rgba));
        }

        var output = new MemoryStream();
        output.Write(Signature);

        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], height);
        header[8] = 8;   // bits per channel
        header[9] = 6;   // colour type: RGBA
        header[10] = 0;  // deflate
        header[11] = 0;  // adaptive filtering
        header[12] = 0;  // no interlace
        WriteChunk(output, "IHDR"u8, header);

        WriteChunk(output, "IDAT"u8, Compress(Filter(rgba, width, height), level));
        WriteChunk(output, "IEND"u8, []);
        return output.ToArray();
    }

    private static byte[] Filter(ReadOnlySpan<byte> rgba, int width, int height)
    {
        var stride = width * 4;
        // Each row gains a leading byte for its filter type: a 2x3 image has stride 8 and takes 27
        // bytes.
        var filtered = new byte[(stride + 1) * height];
        var candidate = new byte[stride];
        var best = new byte[stride];
        for (var y = 0; y < height; y++)
        {
            var row = rgba.Slice(y * stride, stride);
            var above = y > 0 ? rgba.Slice((y - 1) * stride, stride) : default;
            var bestType = 0;
            var bestCost = long.MaxValue;
            for (var type = 0; type <= 4; type++)
            {
                long cost = 0;
                for (var i = 0; i < stride; i++)
                {
                    // Neighbours are unfiltered bytes of the same channel, hence the step of 4;
                    // those outside the image count as 0, as a decoder assumes.
                    int a = i >= 4 ? row[i - 4] : 0;
                    int b = y > 0 ? above[i] : 0;
                    int c = i >= 4 && y > 0 ? above[i - 4] : 0;
                    var predicted = type switch
                    {
                        0 => 0,
                        1 => a,
                        2 => b,
                        3 => (a + b) >> 1,
                        _ => Paeth(a, b, c),
                    };
                    // The difference wraps modulo 256: 3 predicted as 5 stores 254, and a decoder
                    // adding 5 gets 3 back.
                    var v = (byte)(row[i] - predicted);
                    candidate[i] = v;
                    // Cost reads the byte as signed, so 254 counts as 2.
                    cost += v < 128 ? v : 256 - v;
                }
                // Strictly less, so a tie keeps the lower type and the output stays deterministic.
                if (cost < bestCost)
                {
                    (bestCost, bestType) = (cost, type);
                    candidate.CopyTo(best, 0);
                }
            }
            filtered[y * (stride + 1)] = (byte)bestType;
            best.CopyTo(filtered, y * (stride + 1) + 1);
        }
        return filtered;
    }

    private static int Paeth(int a, int b, int c)
    {
        // With a=10, b=20, c=12, p is 18 and the distances are 8, 2 and 6, so b wins. Ties must go
        // to a, then b, or decoders would predict differently.
        var p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static byte[] Compress(byte[] data, CompressionLevel level)
    {
        var buffer = new MemoryStream();
        // Disposing the stream writes the last compressed data and the checksum, so the buffer is
        // complete only after this block.
        using (var z = new ZLibStream(buffer, level, leaveOpen: true))
        {
            z.Write(data);
        }
        return buffer.ToArray();
    }

    private static void WriteChunk(Stream output, ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        output.Write(word);
        output.Write(type);
        output.Write(data);
        // The CRC covers type and data but not the length.
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc32.Append(Crc32.Compute(type), data));
        output.Write(word);
    }
}
