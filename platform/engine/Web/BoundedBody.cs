using System.Buffers;

namespace Wordvale.Engine.Web;

/// <summary>
/// Reads a reply body into memory up to a cap, counted as it arrives, so an endless or
/// decompression-bomb reply costs no more memory than the cap.
/// </summary>
/// <remarks>
/// A body of unknown length is read into chunks rented from the shared pool, growing from 16 KiB to
/// 1 MiB, so a refused reply holds at most the cap plus one chunk, and its chunks go back to the pool
/// at once for the next reply to use. A growing single buffer would double past the cap and leave
/// each copy behind for the collector. A short body whose length is announced goes straight into an
/// array of that length.
/// </remarks>
public static class BoundedBody
{
    private const int FirstChunkBytes = 16 * 1024;
    private const int LargestChunkBytes = 1024 * 1024;

    /// <summary>
    /// The whole stream, or null as soon as it proves longer than <paramref name="maxBytes"/>.
    /// <paramref name="expected"/> (the announced length, when there is one) sizes the buffer.
    /// </summary>
    public static async Task<byte[]?> ReadAsync(Stream stream, long? expected, long maxBytes, CancellationToken cancel)
    {
        ArgumentNullException.ThrowIfNull(stream);
        ArgumentOutOfRangeException.ThrowIfNegative(maxBytes);
        if (expected > maxBytes)
        {
            return null;
        }
        var chunks = new List<byte[]>();
        byte[]? exact = null;
        long total = 0;
        try
        {
            if (expected is > 0 and <= LargestChunkBytes)
            {
                exact = new byte[(int)expected.Value];
                total = await FillAsync(stream, exact, cancel).ConfigureAwait(false);
                if (total < exact.Length)
                {
                    return exact[..(int)total];
                }
            }
            var used = 0;
            while (true)
            {
                if (chunks.Count == 0 || used == chunks[^1].Length)
                {
                    // Never more room than the cap still allows, plus the byte that proves a body too long;
                    // compared before that byte is added, as a cap of long.MaxValue would overflow.
                    var room = maxBytes - total;
                    var next = NextChunkSize(chunks.Count);
                    var size = room < next ? (int)room + 1 : next;
                    chunks.Add(ArrayPool<byte>.Shared.Rent(size));
                    used = 0;
                }
                var chunk = chunks[^1];
                var read = await stream.ReadAsync(chunk.AsMemory(used), cancel).ConfigureAwait(false);
                if (read == 0)
                {
                    break;
                }
                used += read;
                total += read;
                if (total > maxBytes)
                {
                    return null;
                }
            }
            return Join(exact, chunks, total);
        }
        finally
        {
            foreach (var chunk in chunks)
            {
                ArrayPool<byte>.Shared.Return(chunk);
            }
        }
    }

    private static int NextChunkSize(int index) => (int)Math.Min(LargestChunkBytes, (long)FirstChunkBytes << Math.Min(index, 16));

    private static async Task<long> FillAsync(Stream stream, byte[] buffer, CancellationToken cancel)
    {
        var filled = 0;
        int read;
        while (filled < buffer.Length && (read = await stream.ReadAsync(buffer.AsMemory(filled), cancel).ConfigureAwait(false)) > 0)
        {
            filled += read;
        }
        return filled;
    }

    private static byte[] Join(byte[]? exact, List<byte[]> chunks, long total)
    {
        if (exact is not null && total == exact.Length)
        {
            return exact;
        }
        if (total > Array.MaxLength)
        {
            throw new InvalidDataException($"A body of {total} bytes does not fit one array.");
        }
        var body = GC.AllocateUninitializedArray<byte>((int)total);
        var offset = 0;
        if (exact is not null)
        {
            exact.CopyTo(body, 0);
            offset = exact.Length;
        }
        foreach (var chunk in chunks)
        {
            var count = (int)Math.Min(chunk.Length, total - offset);
            chunk.AsSpan(0, count).CopyTo(body.AsSpan(offset));
            offset += count;
        }
        return body;
    }
}
