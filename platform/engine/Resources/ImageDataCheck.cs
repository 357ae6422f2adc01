using System.Buffers;
using System.Buffers.Binary;
using System.IO.Compression;

namespace Wordvale.Engine.Resources;

/// <summary>
/// Checks an image's data against the size its header declares, before the decoder allocates for
/// it. The decoder grows its output while a PNG's compressed data keeps inflating, so a small file
/// can ask for gigabytes; and it allocates a JPEG's full declared size however little data follows.
/// </summary>
internal static class ImageDataCheck
{
    private static ReadOnlySpan<byte> PngSignature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>Refuses bytes that are no PNG or JPEG, or whose data cannot be of the declared size.</summary>
    public static void Check(byte[] bytes, int width, int height)
    {
        if (bytes.AsSpan().StartsWith(PngSignature))
        {
            CheckPng(bytes, width, height);
        }
        else if (IsJpeg(bytes))
        {
            CheckJpeg(bytes, width, height);
        }
        else
        {
            throw new InvalidDataException("the file is neither a PNG nor a JPEG");
        }
    }

    /// <summary>
    /// Refuses bytes that are no PNG or JPEG, or a JPEG whose segments cannot be walked, before any
    /// decoder reads even its header: the decoder's header reader never ends on a segment that runs
    /// past the end of the file ahead of the frame header (a comment claiming 64 bytes of 3).
    /// </summary>
    public static void CheckLayout(byte[] bytes)
    {
        if (IsJpeg(bytes))
        {
            CountScans(bytes);
        }
        else if (!bytes.AsSpan().StartsWith(PngSignature))
        {
            throw new InvalidDataException("the file is neither a PNG nor a JPEG");
        }
    }

    private static bool IsJpeg(byte[] bytes) => bytes.Length >= 3 && bytes[0] == 0xFF && bytes[1] == 0xD8 && bytes[2] == 0xFF;

    /// <summary>The most scans a JPEG may have: encoders write 1 to 3 (baseline) or about 10 (progressive).</summary>
    internal const int MaxJpegScans = 128;

    /// <summary>
    /// Scans times declared pixels a JPEG may ask the decoder to walk: a scan with no data still costs
    /// a pass over every block, so a few bytes a scan would otherwise buy seconds each. 128 scans of
    /// 4096×4096, or 32 of the largest image taken.
    /// </summary>
    internal const long MaxJpegScanPixels = 1L << 31;

    /// <summary>
    /// Every 8×8 block of a JPEG's first component codes at least one bit (its DC difference), in
    /// baseline and progressive files alike, so the data present bounds the size it can hold; and the
    /// scans, each a pass of the decoder over the whole picture, are bounded in number and in work.
    /// </summary>
    private static void CheckJpeg(byte[] bytes, int width, int height)
    {
        var blocks = (long)((width + 7) / 8) * ((height + 7) / 8);
        if (bytes.LongLength * 8 < blocks)
        {
            throw new InvalidDataException($"the JPEG declares {width}x{height} pixels but holds only {bytes.LongLength} bytes, too few for them");
        }
        var scans = CountScans(bytes);
        if (scans > MaxJpegScans)
        {
            throw new InvalidDataException($"the JPEG has {scans} scans; at most {MaxJpegScans} are read");
        }
        if (scans * (long)width * height > MaxJpegScanPixels)
        {
            throw new InvalidDataException($"the JPEG's {scans} scans over {width}x{height} pixels would take the decoder more than {MaxJpegScanPixels} pixel passes");
        }
    }

    /// <summary>The start-of-scan markers of a JPEG, walking its segments and skipping each scan's coded data.</summary>
    private static int CountScans(byte[] bytes)
    {
        var scans = 0;
        var at = 2;
        while (at + 1 < bytes.Length)
        {
            if (bytes[at] != 0xFF)
            {
                at++;
                continue;
            }
            var marker = bytes[at + 1];
            if (marker == 0xD9)
            {
                break;
            }
            // Fill bytes, restart markers and markers without a length.
            if (marker is 0xFF or 0x00 or 0x01 or 0xD8 or >= 0xD0 and <= 0xD7)
            {
                at += marker == 0xFF ? 1 : 2;
                continue;
            }
            if (at + 3 >= bytes.Length)
            {
                break;
            }
            var length = (bytes[at + 2] << 8) | bytes[at + 3];
            if (at + 2 + length > bytes.Length)
            {
                throw new InvalidDataException($"the JPEG's segment at byte {at} runs {length} bytes, past the end of the file");
            }
            at += 2 + length;
            if (marker != 0xDA)
            {
                continue;
            }
            scans++;
            // Coded data runs to the next marker other than a stuffed zero or a restart.
            while (at + 1 < bytes.Length && !(bytes[at] == 0xFF && bytes[at + 1] != 0 && bytes[at + 1] is not (>= 0xD0 and <= 0xD7)))
            {
                at++;
            }
        }
        return scans;
    }

    private static void CheckPng(byte[] bytes, int width, int height)
    {
        var idat = new List<ReadOnlyMemory<byte>>();
        int depth = 0, colour = 0, interlace = 0;
        var at = PngSignature.Length;
        while (true)
        {
            if (at + 8 > bytes.Length)
            {
                throw new InvalidDataException("the PNG is cut short");
            }
            var length = BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(at));
            var type = bytes.AsSpan(at + 4, 4);
            if (length > int.MaxValue || at + 12L + length > bytes.Length)
            {
                throw new InvalidDataException("the PNG is cut short");
            }
            var data = bytes.AsMemory(at + 8, (int)length);
            if (type.SequenceEqual("IHDR"u8) && length >= 13)
            {
                depth = data.Span[8];
                colour = data.Span[9];
                interlace = data.Span[12];
            }
            else if (type.SequenceEqual("IDAT"u8))
            {
                idat.Add(data);
            }
            else if (type.SequenceEqual("CgBI"u8))
            {
                throw new InvalidDataException("the PNG is in Apple's optimised form, which is not read");
            }
            else if (type.SequenceEqual("IEND"u8))
            {
                break;
            }
            at += 12 + (int)length;
        }
        var declared = RawSize(width, height, depth, colour, interlace);
        var inflated = InflatedSize(idat, declared + 1);
        if (inflated > declared)
        {
            throw new InvalidDataException($"the PNG's data inflates past the {declared} bytes its {width}x{height} pixels need");
        }
    }

    /// <summary>Bytes of filtered rows the header declares: a filter byte and the packed samples of each row of each pass.</summary>
    internal static long RawSize(int width, int height, int depth, int colour, int interlace)
    {
        var channels = colour switch
        {
            0 or 3 => 1,
            2 => 3,
            4 => 2,
            6 => 4,
            _ => throw new InvalidDataException($"the PNG has colour type {colour}, which does not exist"),
        };
        if (depth is not (1 or 2 or 4 or 8 or 16))
        {
            throw new InvalidDataException($"the PNG has {depth} bits a sample, which does not exist");
        }
        var bits = (long)channels * depth;
        long Rows(long w, long h) => w == 0 || h == 0 ? 0 : h * (1 + (w * bits + 7) / 8);
        if (interlace == 0)
        {
            return Rows(width, height);
        }
        // Adam7: seven passes, each a sub-image starting at (x0, y0) every (dx, dy) pixels.
        ReadOnlySpan<int> passes = [0, 0, 8, 8, 4, 0, 8, 8, 0, 4, 4, 8, 2, 0, 4, 4, 0, 2, 2, 4, 1, 0, 2, 2, 0, 1, 1, 2];
        long total = 0;
        for (var p = 0; p < passes.Length; p += 4)
        {
            var (x0, y0, dx, dy) = (passes[p], passes[p + 1], passes[p + 2], passes[p + 3]);
            total += Rows((width - x0 + dx - 1) / dx, (height - y0 + dy - 1) / dy);
        }
        return total;
    }

    /// <summary>How many bytes the compressed data inflates to, counting no further than <paramref name="limit"/>.</summary>
    private static long InflatedSize(List<ReadOnlyMemory<byte>> parts, long limit)
    {
        var scratch = ArrayPool<byte>.Shared.Rent(64 * 1024);
        try
        {
            using var inflater = new ZLibStream(new ChunkStream(parts), CompressionMode.Decompress);
            long total = 0;
            int read;
            while (total < limit && (read = inflater.Read(scratch, 0, scratch.Length)) > 0)
            {
                total += read;
            }
            return total;
        }
        catch (InvalidDataException e)
        {
            throw new InvalidDataException($"the PNG's compressed data is damaged ({e.Message})", e);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(scratch);
        }
    }

    /// <summary>The data of all IDAT chunks read as one stream, without copying them together.</summary>
    private sealed class ChunkStream(List<ReadOnlyMemory<byte>> parts) : Stream
    {
        private int _part;
        private int _offset;

        public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

        public override int Read(Span<byte> buffer)
        {
            while (_part < parts.Count && _offset == parts[_part].Length)
            {
                (_part, _offset) = (_part + 1, 0);
            }
            if (_part == parts.Count)
            {
                return 0;
            }
            var n = Math.Min(buffer.Length, parts[_part].Length - _offset);
            parts[_part].Span.Slice(_offset, n).CopyTo(buffer);
            _offset += n;
            return n;
        }

        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }
}
