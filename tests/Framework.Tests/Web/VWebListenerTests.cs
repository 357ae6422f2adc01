/*
 * Drives VWebListener over real loopback sockets and checks the status and body that come back.
 * Start binds a listener, either the base class or a nested subclass overriding the GET and POST
 * handlers, to a free port and returns its URL; the port-in-use test calls StartHttpListener
 * itself. Requests go through HttpClient, or through a raw TcpClient where the bytes must be ones
 * HttpClient would not send. xUnit builds a new instance per test, so host, client and listener
 * list belong to one test, and Dispose stops the listeners before it releases the other two.
 */
using System.Net;
using System.Net.Sockets;
using Velnix.Network;

namespace Velnix.Tests.Web;

/// <summary>
/// xUnit runs the classes of one collection one after another, so this host never overlaps with
/// that of another class in it.
/// </summary>
[Collection(FrameworkStatics.Name)]
public sealed class VWebListenerTests : IDisposable
{
    private readonly FrameworkHost _fw = new();
    private readonly HttpClient _client = new();
    /// <summary>
    /// Holds only listeners whose start succeeded, because Start adds one after StartHttpListener
    /// has returned true.
    /// </summary>
    private readonly List<VWebListener> _listeners = [];

    public void Dispose()
    {
        foreach (var listener in _listeners)
        {
            listener.Stop();
        }

        _client.Dispose();
        _fw.Dispose();
    }

    private sealed class Teapot : VWebListener
    {
        /// <summary>
        /// A field, not a property, because Interlocked.Increment needs a ref to it.
        /// </summary>
        public int Posts;

        public override HttpStatusCode ReadDataGet(HttpListenerContext ctx) =>
            ctx.Request.Url!.AbsolutePath == "/missing" ? HttpStatusCode.NotFound : HttpStatusCode.OK;

        public override async Task<HttpStatusCode> ReadDataPost(HttpListenerContext ctx)
        {
            using var reader = new StreamReader(ctx.Request.InputStream);
            var body = await reader.ReadToEndAsync();
            // Counted after the body is read, so a request whose body fails to arrive is not
            // counted.
            Interlocked.Increment(ref Posts);
            // HttpStatusCode has no member for 418, hence the cast; its ToString gives "418",
            // which the test expects as the body.
            return body == "brew" ? (HttpStatusCode)418 : HttpStatusCode.Accepted;
        }

        public override string ToString() => "teapot";
    }

    /// <summary>
    /// Generic so that the caller gets the subclass back and can read members such as Teapot.Posts
    /// without a cast.
    /// </summary>
    private (T Listener, string Url) Start<T>(T listener)
        where T : VWebListener
    {
        // The listener takes no port 0: probe for a free one, retry if another process took it meanwhile.
        for (var attempt = 0; attempt < 5; attempt++)
        {
            var port = FreePort();
            // False means the port could not be bound, and the next round probes a new one; after
            // five failures the test ends with the exception below.
            if (listener.StartHttpListener(port, "127.0.0.1"))
            {
                _listeners.Add(listener);
                return (listener, $"http://127.0.0.1:{port}/");
            }
        }

        throw new InvalidOperationException("No free port for the listener.");
    }

    [Fact]
    public async Task The_base_listener_answers_every_request_200_OK()
    {
        var (_, url) = Start(new VWebListener());
        using var get = await _client.GetAsync(url + "any/path?q=1");
        Assert.Equal(HttpStatusCode.OK, get.StatusCode);
        Assert.Equal("OK", await get.Content.ReadAsStringAsync());
        // The two bytes of "OK": the reply must announce its length instead of being chunked.
        Assert.Equal(2, get.Content.Headers.ContentLength);

        using var post = await _client.PostAsync(url, new StringContent("unread body"));
        Assert.Equal("OK", await post.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task A_derived_listener_decides_the_status_and_only_exact_POST_is_a_post()
    {
        var (teapot, url) = Start(new Teapot());
        using var brew = await _client.PostAsync(url, new StringContent("brew"));
        Assert.Equal((HttpStatusCode)418, brew.StatusCode);
        Assert.Equal("418", await brew.Content.ReadAsStringAsync()); // no standard name: the number
        using var missing = await _client.GetAsync(url + "missing");
        Assert.Equal("NotFound", await missing.Content.ReadAsStringAsync());

        // Our client would upper-case the method: write this one by hand.
        using var raw = new TcpClient();
        await raw.ConnectAsync(IPAddress.Loopback, new Uri(url).Port);
        var stream = raw.GetStream();
        // HTTP methods are case-sensitive, so "post" must take the GET path. "Connection: close"
        // makes the server end the connection, without which ReadToEndAsync would keep waiting.
        await stream.WriteAsync("post / HTTP/1.1\r\nHost: 127.0.0.1\r\nContent-Length: 4\r\nConnection: close\r\n\r\nbrew"u8.ToArray());
        var reply = await new StreamReader(stream).ReadToEndAsync();
        // Path "/" gives 200 from ReadDataGet, whereas the body "brew" would have given 418 had
        // ReadDataPost run.
        Assert.StartsWith("HTTP/1.1 200", reply);
        Assert.EndsWith("OK", reply);
        // Only the first PostAsync counts; the hand-written request must leave the number at 1.
        Assert.Equal(1, teapot.Posts);
    }

    [Fact]
    public async Task Requests_are_answered_concurrently()
    {
        var (_, url) = Start(new VWebListener());
        // The 20 requests, for paths /0 to /19, are started before any is awaited.
        var replies = await Task.WhenAll(Enumerable.Range(0, 20).Select(i => _client.GetStringAsync(url + i)));
        Assert.All(replies, r => Assert.Equal("OK", r));
    }

    private sealed class Throwing : VWebListener
    {
        public override HttpStatusCode ReadDataGet(HttpListenerContext ctx) =>
            ctx.Request.Url!.AbsolutePath == "/boom" ? throw new InvalidOperationException("boom") : HttpStatusCode.OK;
    }

    [Fact]
    public async Task Hostile_or_failing_requests_affect_only_themselves()
    {
        var (_, url) = Start(new Throwing());
        var port = new Uri(url).Port;
        // Three cases: bytes that are no HTTP at all, a header value of 100,000 characters, and a
        // body that announces 999999 bytes but delivers the five of "short".
        foreach (var garbage in new[] { "\u0001\u0002 not http\r\n\r\n", "GET / HTTP/1.1\r\nHost: x\r\nX-Long: " + new string('a', 100_000) + "\r\n\r\n", "POST / HTTP/1.1\r\nHost: x\r\nContent-Length: 999999\r\n\r\nshort" })
        {
            using var raw = new TcpClient();
            await raw.ConnectAsync(IPAddress.Loopback, port);
            var stream = raw.GetStream();
            var buffer = new byte[4096];
            try
            {
                await stream.WriteAsync(System.Text.Encoding.ASCII.GetBytes(garbage));
                // Closes the sending half only: the listener sees that no more bytes will come,
                // while its answer can still be read.
                raw.Client.Shutdown(SocketShutdown.Send);
                // Reads until the peer closes, so the listener is done with this connection before
                // the next one opens.
                while (await stream.ReadAsync(buffer) > 0)
                {
                }
            }
            catch (Exception e) when (e is IOException or SocketException)
            {
                // The listener may drop such a connection: that is its answer.
            }
        }

        // The real check: after the three bad connections an ordinary request is still served.
        Assert.Equal("OK", await _client.GetStringAsync(url + "fine"));
    }

    /// <summary>
    /// The text either names a way to fail or is a number that becomes the status, so "99" returns
    /// (HttpStatusCode)99.
    /// </summary>
    private sealed class Failing(string how) : VWebListener
    {
        public override HttpStatusCode ReadDataGet(HttpListenerContext ctx) => how switch
        {
            "get throws" => throw new InvalidOperationException("boom"),
            _ => (HttpStatusCode)int.Parse(how, System.Globalization.CultureInfo.InvariantCulture),
        };

        /// <summary>
        /// Covers a throw before any task exists, a task that is already faulted, and one that
        /// faults after a delay. Other texts go through ReadDataGet, so "1000" reaches the POST
        /// path as a status.
        /// </summary>
        public override Task<HttpStatusCode> ReadDataPost(HttpListenerContext ctx) => how switch
        {
            "post throws" => throw new InvalidOperationException("boom"),
            "post faults" => Task.FromException<HttpStatusCode>(new IOException("boom")),
            "post faults later" => Task.Run<HttpStatusCode>(async () => { await Task.Delay(10); throw new IOException("boom"); }),
            _ => Task.FromResult(ReadDataGet(ctx)),
        };
    }

    // A handler that threw was once answered "200 OK" with an empty chunked body.
    [Theory]
    [InlineData("get throws", "GET")]
    [InlineData("post throws", "POST")]
    [InlineData("post faults", "POST")]
    [InlineData("post faults later", "POST")]
    [InlineData("0", "GET")]
    [InlineData("99", "GET")]
    [InlineData("1000", "POST")]
    public async Task A_failing_handler_is_answered_500_never_a_success(string how, string method)
    {
        var (_, url) = Start(new Failing(how));
        using var request = new HttpRequestMessage(new HttpMethod(method), url + "x") { Content = method == "POST" ? new StringContent("b") : null };
        using var reply = await _client.SendAsync(request);

        // 0, 99 and 1000 are not three-digit statuses that HTTP can carry, so they must end as 500
        // just like an exception.
        Assert.Equal(HttpStatusCode.InternalServerError, reply.StatusCode);
        Assert.Equal("InternalServerError", await reply.Content.ReadAsStringAsync());
    }

    [Fact]
    public void A_port_in_use_gives_false_after_three_lines_without_waiting_for_input()
    {
        // Stays started during the call below, which keeps the port taken.
        using var holder = new TcpListener(IPAddress.Loopback, 0);
        holder.Start();
        var port = ((IPEndPoint)holder.LocalEndpoint).Port;
        var listener = new VWebListener();
        // Called directly, because Start would retry on other ports and hide the false.
        Assert.False(listener.StartHttpListener(port, "127.0.0.1"));
        var lines = _fw.Log.Entries.Select(e => e.Message).ToList();
        Assert.Equal(3, lines.Count);
        Assert.Equal("Server Start Fail.", lines[0]);
        Assert.Equal("Please check administrator rights or port numbers.", lines[1]);
        Assert.Contains("HttpListenerException", lines[2]);
    }

    private static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        // Must be read before Stop: a stopped TcpListener reports the port it was created with,
        // here 0, not the assigned one.
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }
}
