/*
 * Answers HTTP requests over real loopback sockets, so that a client can be tested against bytes
 * on the wire. The constructors taking a byte-array handler wrap it and end in the one that starts
 * the listener and the accept loop. Each accepted connection is served by its own task, which
 * parses one request, adds it to Requests and only then runs the handler. Disposal stops the
 * listener, closes the collected clients and waits for the loop to end.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Wordvale.Engine.Tests.Web;

/// <summary>A request as it arrived on the wire.</summary>
internal sealed record ReceivedRequest(string Method, string Target, Dictionary<string, string> Headers, byte[] Body)
{
    public string BodyText => Encoding.UTF8.GetString(Body);
}

/// <summary>
/// A tiny HTTP/1.1 server on 127.0.0.1 and a free port, one request per connection. The
/// handler writes raw reply bytes, so tests can also send broken replies.
/// </summary>
internal sealed class LoopbackServer : IAsyncDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly Func<ReceivedRequest, Stream, Task> _handler;
    private readonly ConcurrentBag<TcpClient> _clients = [];
    private readonly Task _acceptLoop;

    public LoopbackServer(Func<ReceivedRequest, Task<byte[]>> handler)
        : this(async (request, stream) => await stream.WriteAsync(await handler(request)))
    {
    }

    /// <summary>A server whose handler writes the reply to the connection itself, as long as it likes.</summary>
    public LoopbackServer(Func<ReceivedRequest, Stream, Task> handler)
    {
        _handler = handler;
        _listener.Start();
        // Comes last because the loop accepts at once, which needs a started listener, and its
        // connections use _handler.
        _acceptLoop = AcceptLoopAsync();
    }

    public LoopbackServer(Func<ReceivedRequest, byte[]> handler)
        : this(request => Task.FromResult(handler(request)))
    {
    }

    public ConcurrentQueue<ReceivedRequest> Requests { get; } = new();

    /// <summary>
    /// Port 0 lets the system pick, so the real port is read back from the listener.
    /// </summary>
    public string Url => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/";

    public static byte[] Reply(int status, string contentType, byte[] body, params string[] extraHeaders)
    {
        var head = new StringBuilder()
            .Append($"HTTP/1.1 {status} Status{status}\r\n")
            .Append($"Content-Type: {contentType}\r\n")
            .Append($"Content-Length: {body.Length}\r\n")
            .Append("Connection: close\r\n");
        foreach (var header in extraHeaders)
        {
            head.Append(header).Append("\r\n");
        }

        return [.. Encoding.ASCII.GetBytes(head.Append("\r\n").ToString()), .. body];
    }

    public static byte[] Reply(int status, string text) =>
        Reply(status, "text/plain; charset=utf-8", Encoding.UTF8.GetBytes(text));

    public async ValueTask DisposeAsync()
    {
        // Stopping the listener makes the pending accept fail, which is the only way out of the
        // endless loop awaited below.
        _listener.Stop();
        foreach (var client in _clients)
        {
            client.Dispose();
        }

        try
        {
            await _acceptLoop;
        }
        // A loop that was between two accepts when the listener stopped meets "not listening".
        catch (Exception e) when (e is SocketException or ObjectDisposedException or InvalidOperationException)
        {
        }
    }

    private async Task AcceptLoopAsync()
    {
        while (true)
        {
            var client = await _listener.AcceptTcpClientAsync();
            _clients.Add(client);
            // Not awaited, so a handler that never finishes holds up neither the next accept nor
            // disposal.
            _ = ServeAsync(client);
        }
    }

    private async Task ServeAsync(TcpClient client)
    {
        try
        {
            var stream = client.GetStream();
            var request = await ReadRequestAsync(stream);
            // Recorded before the handler runs, so a test can see a request whose reply is still
            // pending.
            Requests.Enqueue(request);
            await _handler(request, stream);
            // Ends the reply stream, so the client sees the end even when fewer bytes came than
            // Content-Length promised.
            client.Client.Shutdown(SocketShutdown.Send);
        }
        catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException)
        {
            // The client went away, or the server is stopping.
        }
    }

    private static async Task<ReceivedRequest> ReadRequestAsync(NetworkStream stream)
    {
        var buffer = new List<byte>();
        // Reading single bytes stops exactly after the blank line, leaving the whole body in the
        // stream for ReadExactlyAsync.
        var one = new byte[1];
        while (!EndsWithBlankLine(buffer))
        {
            if (await stream.ReadAsync(one) == 0)
            {
                throw new IOException("The connection closed inside the request head.");
            }

            buffer.Add(one[0]);
        }

        var lines = Encoding.ASCII.GetString([.. buffer]).Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
        var requestLine = lines[0].Split(' ');
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var line in lines.Skip(1))
        {
            var colon = line.IndexOf(':');
            headers[line[..colon].Trim()] = line[(colon + 1)..].Trim();
        }

        // A request without Content-Length is taken to have an empty body.
        var body = new byte[headers.TryGetValue("Content-Length", out var length) ? int.Parse(length) : 0];
        await stream.ReadExactlyAsync(body);
        return new ReceivedRequest(requestLine[0], requestLine[1], headers, body);
    }

    private static bool EndsWithBlankLine(List<byte> bytes) =>
        bytes.Count >= 4 && bytes[^4] == '\r' && bytes[^3] == '\n' && bytes[^2] == '\r' && bytes[^1] == '\n';
}
