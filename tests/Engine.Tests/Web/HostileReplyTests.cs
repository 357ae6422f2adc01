/*
 * Exercises the limits on reply bodies at two levels. The `WebRequest` tests talk to a
 * `LoopbackServer` that sends raw or ready-made replies, or read a local file, and check the
 * outcome, status and error text. The others call `BoundedBody.ReadAsync` directly on in-memory
 * streams, where null means the body was refused for passing the cap. `Head`, `Chunks` and `Bomb`
 * build the raw replies, and the number of bytes `Chunks` managed to send tells how soon the
 * client hung up.
 */
using System.IO.Compression;
using System.Text;

namespace Wordvale.Engine.Tests.Web;

/// <summary>
/// Replies a server should not send: too large, endless, compressed far beyond the cap, or
/// redirecting where the client does not go. Each is an outcome with a reason, never an exception,
/// and none is read past the request's body cap.
/// </summary>
public sealed class HostileReplyTests
{
    /// <summary>
    /// 1 MiB, against a default of 64 MiB, so each request here must set `MaxBodyBytes` before it
    /// is sent.
    /// </summary>
    private const long Cap = 1 << 20;

    /// <summary>
    /// These strings also choose the branch in the server's switch: a name it does not list falls
    /// to the default branch and is sent as a compressed body, deflate unless it is "gzip bomb".
    /// </summary>
    public static TheoryData<string> Hostile => ["declared too large", "chunked past the cap", "endless", "gzip bomb", "deflate bomb"];

    [Theory]
    [MemberData(nameof(Hostile))]
    public async Task A_body_past_the_cap_is_a_data_processing_error_read_no_further(string kind)
    {
        // Carries the server's byte count to the test. Asynchronous continuations keep the test
        // from resuming inside the server handler's `SetResult` call.
        var served = new TaskCompletionSource<long>(TaskCreationOptions.RunContinuationsAsynchronously);
        await using var server = new LoopbackServer(async (_, stream) =>
        {
            long written = 0;
            try
            {
                switch (kind)
                {
                    case "declared too large":
                        // Sends the head alone, so the refusal has to come from the declared
                        // length.
                        await stream.WriteAsync(Head($"Content-Length: {Cap + 1}"));
                        break;
                    case "chunked past the cap":
                        await stream.WriteAsync(Head("Transfer-Encoding: chunked"));
                        // Whole chunks only: one byte over the cap takes 17 chunks of 64 KiB,
                        // 1,114,112 bytes.
                        written = await Chunks(stream, Cap + 1);
                        break;
                    case "endless":
                        await stream.WriteAsync(Head("Transfer-Encoding: chunked"));
                        written = await Chunks(stream, long.MaxValue);
                        break;
                    default:
                        // 64 MiB of zeros pack into far less than the cap, so the declared length
                        // looks harmless and the limit has to be applied to the unpacked bytes.
                        var packed = Bomb(kind == "gzip bomb", 64 * Cap);
                        await stream.WriteAsync(Head($"Content-Encoding: {(kind == "gzip bomb" ? "gzip" : "deflate")}", $"Content-Length: {packed.Length}"));
                        await stream.WriteAsync(packed);
                        break;
                }
            }
            finally
            {
                // In the finally block because a write can throw once the client has hung up;
                // otherwise the test would wait out its minute.
                served.SetResult(written);
            }
        });
        using var request = WebRequest.Get(server.Url);
        request.MaxBodyBytes = Cap;

        var result = await request.SendAsync();

        Assert.Equal(WebOutcome.DataProcessingError, result.Outcome);
        Assert.Equal(200, result.StatusCode);
        Assert.Contains($"larger than the {Cap} bytes", result.Error);
        Assert.Empty(result.Body);
        // An endless body is written until the client hangs up: it hung up near the cap.
        var written = await served.Task.WaitAsync(TimeSpan.FromMinutes(1));
        // Kept well above the cap because socket buffers can accept bytes the client never reads.
        // It matters for the chunked cases; the others leave the count at 0.
        Assert.True(written < 64 * Cap, $"{written} bytes sent");
    }

    [Fact]
    public async Task A_body_up_to_the_cap_is_taken_whole_and_the_cap_starts_from_the_default()
    {
        var body = new byte[Cap];
        // One byte per character, so the text's length can be compared with the cap as well.
        body.AsSpan().Fill((byte)'a');
        await using var server = new LoopbackServer(_ => LoopbackServer.Reply(200, "text/plain", body));
        using var request = WebRequest.Get(server.Url);
        Assert.Equal(64L << 20, WebRequest.DefaultMaxBodyBytes);
        Assert.Equal(WebRequest.DefaultMaxBodyBytes, request.MaxBodyBytes);
        request.MaxBodyBytes = Cap;

        var result = await request.SendAsync();

        Assert.Equal(WebOutcome.Success, result.Outcome);
        Assert.Equal(body, result.Body);
        Assert.Equal(Cap, result.Text.Length);
        // The cap is fixed once the request has been sent.
        Assert.Throws<InvalidOperationException>(() => request.MaxBodyBytes = 2 * Cap);
        Assert.Throws<ArgumentOutOfRangeException>(() => WebRequest.DefaultMaxBodyBytes = 0);
    }

    [Fact]
    public async Task A_local_file_past_the_cap_is_not_read()
    {
        // Creates the file as well as naming it, hence the delete in the finally block.
        var file = Path.GetTempFileName();
        try
        {
            await File.WriteAllBytesAsync(file, new byte[Cap + 1]);
            using var request = WebRequest.Get(file);
            request.MaxBodyBytes = Cap;

            var result = await request.SendAsync();

            Assert.Equal(WebOutcome.DataProcessingError, result.Outcome);
            Assert.Contains("larger than", result.Error);
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Theory]
    [InlineData("ftp://127.0.0.1/words.txt")]
    [InlineData("file:///words.txt")]
    [InlineData("gopher://example/")]
    [InlineData("http://[::1")]
    [InlineData("https://127.0.0.1:1/")] // followed, and refused
    public async Task A_redirect_the_client_does_not_follow_is_an_outcome_not_an_exception(string target)
    {
        await using var server = new LoopbackServer(_ => LoopbackServer.Reply(302, "text/plain", "moved"u8.ToArray(), $"Location: {target}"));
        using var request = WebRequest.Get(server.Url);

        var result = await request.SendAsync();

        Assert.NotEqual(WebOutcome.Success, result.Outcome);
        Assert.False(string.IsNullOrEmpty(result.Error));
        // Only redirects that are not followed keep the 302 and name their target. The https one
        // is followed and fails to connect, so it ends in another outcome without these details.
        if (result.Outcome == WebOutcome.ProtocolError)
        {
            Assert.Equal(302, result.StatusCode);
            Assert.Contains("redirects to", result.Error);
        }
    }

    /// <summary>An endless stream of one byte over, as a hostile server sends it: each read fills what it is given.</summary>
    private sealed class EndlessStream : Stream
    {
        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => 0; set => throw new NotSupportedException(); }
        /// <summary>
        /// Reports bytes without writing any into the buffer, since only the count matters here. It
        /// never returns 0 for a buffer with room, so the end of the stream never comes.
        /// </summary>
        public override int Read(byte[] buffer, int offset, int count) => System.Math.Min(count, 64 * 1024);
        /// <summary>
        /// Completes at once, so awaiting it need not move to another thread; the allocation test
        /// counts bytes for the current thread only.
        /// </summary>
        public override ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default) => new(System.Math.Min(buffer.Length, 64 * 1024));
        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }

    // A growing buffer once cost about twice the cap per refusal, and left it all to the collector.
    [Theory]
    [InlineData(1L << 20, null)]
    [InlineData(8L << 20, null)]
    [InlineData(8L << 20, 8L << 20)]
    public async Task A_refused_endless_body_costs_the_cap_once_and_its_chunks_serve_the_next_refusal(long cap, long? announced)
    {
        // Where a length is announced it equals the cap, so it is no ground for refusal by itself;
        // the reader has to meet the extra byte.
        var stream = new EndlessStream();
        await BoundedBody.ReadAsync(stream, announced, cap, default); // warms the pool and the code

        var before = GC.GetAllocatedBytesForCurrentThread();
        Assert.Null(await BoundedBody.ReadAsync(stream, announced, cap, default));
        var again = GC.GetAllocatedBytesForCurrentThread() - before;
        before = GC.GetAllocatedBytesForCurrentThread();
        Assert.Null(await BoundedBody.ReadAsync(stream, announced, cap, default));
        var third = GC.GetAllocatedBytesForCurrentThread() - before;

        // The chunks went back to the pool after each refusal and came out of it again.
        Assert.True(System.Math.Max(again, third) <= cap / 2, $"{again} and {third} bytes allocated for a cap of {cap}");
    }

    [Fact]
    public async Task A_body_is_taken_whole_across_chunks_up_to_the_cap_exactly_and_under_no_cap()
    {
        var random = new Random(5);
        // Zero, one, both sides of 16 KiB, and sizes of several MiB with and without an odd tail.
        // Random content exposes chunks lost or joined in the wrong order.
        foreach (var length in new[] { 0, 1, 16 * 1024, 16 * 1024 + 1, 3 << 20, (3 << 20) + 7 })
        {
            var body = new byte[length];
            random.NextBytes(body);
            foreach (var announced in new long?[] { null, length })
            {
                // The cap equals the length, so a body that just fits is accepted; at length 0 the
                // result is an empty array, not null.
                Assert.Equal(body, await BoundedBody.ReadAsync(new MemoryStream(body), announced, length, default));
                // A cap of no limit at all: room for the byte past it must not overflow.
                Assert.Equal(body, await BoundedBody.ReadAsync(new MemoryStream(body), announced, long.MaxValue, default));
                // An empty body is left out, as its cap would be -1. No length is announced, so
                // the refusal rests on the bytes read.
                if (length > 0)
                {
                    Assert.Null(await BoundedBody.ReadAsync(new MemoryStream(body), null, length - 1, default));
                }
            }
        }
    }

    /// <summary>
    /// The last line break makes the blank line that ends the head; the body follows directly.
    /// </summary>
    private static byte[] Head(params string[] headers) =>
        Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Type: text/plain\r\nConnection: close\r\n" + string.Concat(headers.Select(h => h + "\r\n")) + "\r\n");

    /// <summary>Writes 64 KiB chunks until <paramref name="total"/> or until the client hangs up; returns what was written.</summary>
    private static async Task<long> Chunks(Stream stream, long total)
    {
        var chunk = new byte[64 * 1024];
        // Chunk sizes are sent in hexadecimal: 65,536 becomes "10000".
        var head = Encoding.ASCII.GetBytes($"{chunk.Length:X}\r\n");
        long written = 0;
        try
        {
            while (written < total)
            {
                await stream.WriteAsync(head);
                await stream.WriteAsync(chunk);
                await stream.WriteAsync("\r\n"u8.ToArray());
                // Counts body bytes only, without the chunk framing, and only after a whole chunk
                // has been written.
                written += chunk.Length;
            }
            // The zero-size chunk marks a proper end of the body, reached only if the client
            // stayed to the total.
            await stream.WriteAsync("0\r\n\r\n"u8.ToArray());
        }
        catch (IOException)
        {
            // The client hung up.
        }
        return written;
    }

    private static byte[] Bomb(bool gzip, long zeros)
    {
        var output = new MemoryStream();
        // HTTP's "deflate" is the zlib format, hence `ZLibStream`. The packer must be disposed
        // before `ToArray`, as closing it writes the final data and checksum.
        using (Stream packer = gzip
            ? new GZipStream(output, CompressionLevel.SmallestSize, leaveOpen: true)
            : new ZLibStream(output, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            var block = new byte[1 << 20];
            // Writes whole 1 MiB blocks, so a size that is not a multiple is rounded up; 64 caps
            // make 64 blocks.
            for (long i = 0; i < zeros; i += block.Length)
            {
                packer.Write(block);
            }
        }
        return output.ToArray();
    }
}
