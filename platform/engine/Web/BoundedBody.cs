namespace Wordvale.Engine.Web;

/// <summary>
/// Reads a reply body into memory up to a cap, counted as it arrives, so an endless or
/// decompression-bomb reply costs no more memory than the cap.
/// </summary>
public static class BoundedBody
{
    /// <summary>
    /// The whole stream, or null as soon as it proves longer than <paramref name="maxBytes"/>.
    /// <paramref name="expected"/> (the announced length, when there is one) sizes the buffer.
    /// </summary>
    public static async Task<byte[]?> ReadAsync(Stream stream, long? expected, long maxBytes, CancellationToken cancel)
    {
        ArgumentNullException.ThrowIfNull(stream);
        var body = new MemoryStream((int)Math.Min(Math.Min(expected ?? 0, maxBytes), Array.MaxLength));
        var buffer = new byte[81920];
        int read;
        while ((read = await stream.ReadAsync(buffer, cancel).ConfigureAwait(false)) > 0)
        {
            if (body.Length + read > maxBytes)
            {
                return null;
            }
            body.Write(buffer, 0, read);
        }
        return body.Length == body.Capacity ? body.GetBuffer() : body.ToArray();
    }
}
