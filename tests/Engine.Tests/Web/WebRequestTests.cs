/*
 * Exercises WebRequest end to end: replies from a LoopbackServer or files in a temporary folder go
 * in, and the outcome, status, text, body and error of the result are checked. Tests of what is
 * sent look at the server's recorded requests instead. Failures while sending or reading are
 * expected as outcomes in the result, while misuse, such as a wrong scheme or a change after
 * sending, is expected to throw. The last test runs its own single-threaded synchronization
 * context to check where completion and continuations happen.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Wordvale.Engine.Tests.Web;

public sealed class WebRequestTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case gets its own folder
    /// and Dispose removes it.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("wv-web-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Theory]
    [InlineData(200, WebOutcome.Success)]
    [InlineData(201, WebOutcome.Success)]
    [InlineData(404, WebOutcome.ProtocolError)]
    [InlineData(500, WebOutcome.ProtocolError)]
    public async Task Status_decides_between_success_and_protocol_error_and_the_reply_is_kept(int status, WebOutcome expected)
    {
        await using var server = new LoopbackServer(_ =>
            LoopbackServer.Reply(status, "text/plain; charset=utf-8", Encoding.UTF8.GetBytes("본문 body"), "X-Word: apple", "X-Word: pear"));
        using var request = WebRequest.Get(server.Url + "words?grade=3");

        var result = await request.SendAsync();

        Assert.Equal(expected, result.Outcome);
        Assert.Equal(status, result.StatusCode);
        Assert.Equal("본문 body", result.Text);
        Assert.Equal("text/plain; charset=utf-8", result.Headers["content-type"]);
        // The two X-Word lines come back as one value, joined in order of arrival. The lookup of
        // "content-type" above also shows that header names ignore case.
        Assert.Equal("apple, pear", result.Headers["X-Word"]);
        // An error text must be there exactly when the outcome is not Success: null for 200 and
        // 201, set for 404 and 500.
        Assert.Equal(expected == WebOutcome.Success, result.Error is null);
        Assert.True(request.IsDone);
        Assert.Same(result, request.Result);
        var received = Assert.Single(server.Requests);
        Assert.Equal(("GET", "/words?grade=3"), (received.Method, received.Target));
    }

    // Cases go to the theories by name, so that every runner lists each one as a test of its own.
    private static readonly Dictionary<string, (byte[] Body, string Text)> s_charsets = new()
    {
        ["text/plain; charset=utf-8"] = (Encoding.UTF8.GetBytes("사과 apple"), "사과 apple"),
        ["text/plain"] = ([0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("사과")], "사과"),
        ["text/html; charset=\"EUC-KR\""] = ([0xBB, 0xE7, 0xB0, 0xFA], "사과"),
        ["application/json; charset=iso-8859-1"] = ([0x22, 0xE9, 0x22], "\"é\""),
    };

    public static TheoryData<string> Charsets => new(s_charsets.Keys);

    [Theory]
    [MemberData(nameof(Charsets))]
    public async Task Text_is_decoded_with_the_charset_of_the_reply(string contentType)
    {
        // The case name doubles as the Content-Type header that the server sends, so one string
        // selects the body and states its charset.
        var (body, text) = s_charsets[contentType];
        await using var server = new LoopbackServer(_ => LoopbackServer.Reply(200, contentType, body));
        using var request = WebRequest.Get(server.Url);

        var result = await request.SendAsync();

        Assert.Equal(WebOutcome.Success, result.Outcome);
        Assert.Equal(text, result.Text);
        // The body stays as received even where the text differs: in the "text/plain" case the
        // three leading bytes EF BB BF are missing from Text but still present in Body.
        Assert.Equal(body, result.Body);
    }

    /// <summary>
    /// The first case promises 100 bytes and delivers 10 before the server ends the stream. The
    /// second arrives whole but names a charset that cannot be resolved. Both have a valid head, so
    /// the failure can only come from the body.
    /// </summary>
    private static readonly Dictionary<string, Func<byte[]>> s_brokenBodies = new()
    {
        ["cut short"] = () => [.. Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Length: 100\r\nConnection: close\r\n\r\n"), .. "only ten b"u8],
        ["unknown charset"] = () => LoopbackServer.Reply(200, "text/plain; charset=x-klingon", "qapla'"u8.ToArray()),
    };

    public static TheoryData<string> BrokenBodies => new(s_brokenBodies.Keys);

    [Theory]
    [MemberData(nameof(BrokenBodies))]
    public async Task A_body_that_cannot_be_read_or_decoded_is_a_data_processing_error(string why)
    {
        var reply = s_brokenBodies[why]();
        await using var server = new LoopbackServer(_ => reply);
        using var request = WebRequest.Get(server.Url);

        var result = await request.SendAsync();

        // Passing the case name as the message makes a failure say which broken body caused it.
        Assert.True(result.Outcome == WebOutcome.DataProcessingError, why);
        // The status came with the head, before the body failed, so it is kept although the
        // outcome is an error.
        Assert.Equal(200, result.StatusCode);
        Assert.False(string.IsNullOrEmpty(result.Error));
    }

    [Fact]
    public async Task A_refused_connection_is_a_connection_error()
    {
        // Binding to port 0 and stopping again yields a port number that was free a moment ago, so
        // connecting to it is refused at once and does not have to time out.
        var closed = new TcpListener(IPAddress.Loopback, 0);
        closed.Start();
        var port = ((IPEndPoint)closed.LocalEndpoint).Port;
        closed.Stop();
        using var request = WebRequest.Get($"http://127.0.0.1:{port}/");

        var result = await request.SendAsync();

        Assert.Equal(WebOutcome.ConnectionError, result.Outcome);
        // No reply arrived, so there is no status to report and it stays 0.
        Assert.Equal(0, result.StatusCode);
        Assert.Contains("refused", result.Error, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public async Task A_server_that_never_answers_times_out_as_a_connection_error()
    {
        // The handler awaits a task that nobody completes, so the request is accepted and read but
        // no reply byte is written. Only the timeout can end the wait.
        var never = new TaskCompletionSource<byte[]>();
        await using var server = new LoopbackServer(_ => never.Task);
        using var request = WebRequest.Get(server.Url);
        request.Timeout = TimeSpan.FromMilliseconds(300);

        var result = await request.SendAsync();

        Assert.Equal(WebOutcome.ConnectionError, result.Outcome);
        Assert.Contains("timed out", result.Error);
        // Once the request has been sent its timeout is fixed, and a later change throws even
        // though the request is already over.
        Assert.Throws<InvalidOperationException>(() => request.Timeout = TimeSpan.FromSeconds(1));
    }

    [Fact]
    public async Task Disposing_a_request_in_flight_aborts_it()
    {
        var never = new TaskCompletionSource<byte[]>();
        await using var server = new LoopbackServer(_ => never.Task);
        // No using here, since disposing is the step under test.
        var request = WebRequest.Get(server.Url);
        var sending = request.SendAsync();
        // The server records a request after reading all of it, so a non-empty queue means the
        // client is now waiting for the reply. Disposing earlier could hit a connection still
        // being opened.
        SpinWait.SpinUntil(() => !server.Requests.IsEmpty, TimeSpan.FromSeconds(10));

        request.Dispose();
        // The limit turns a request that never completes into a failed test instead of a hanging
        // run.
        var result = await sending.WaitAsync(TimeSpan.FromSeconds(10));

        Assert.Equal(WebOutcome.ConnectionError, result.Outcome);
        Assert.Contains("aborted", result.Error);
        // The returned task is discarded, so the check passes only if SendAsync throws directly,
        // not through a faulted task.
        Assert.Throws<ObjectDisposedException>(() => { _ = request.SendAsync(); });
    }

    [Fact]
    public async Task A_form_post_is_url_encoded_utf8_in_field_order()
    {
        await using var server = new LoopbackServer(_ => LoopbackServer.Reply(200, "{\"code\":1}"));
        using var request = WebRequest.PostForm(server.Url + "api/game/login",
        [
            new("gameNo", "8"),
            new("loginId", "wv guest"),
            new("name", "사과"),
            new("loginPw", "a&b=c+d%/?#!"),
            new("empty", ""),
        ]);

        var result = await request.SendAsync();

        Assert.Equal("{\"code\":1}", result.Text);
        var received = Assert.Single(server.Requests);
        Assert.Equal("POST", received.Method);
        Assert.Equal("application/x-www-form-urlencoded", received.Headers["Content-Type"]);
        // Spaces become "+", so a real "+" must become "%2B". Other characters are escaped by
        // their UTF-8 bytes, three for each Korean syllable, and a field with an empty value still
        // appears as "empty=".
        Assert.Equal(
            "gameNo=8&loginId=wv+guest&name=%EC%82%AC%EA%B3%BC&loginPw=a%26b%3Dc%2Bd%25%2F%3F%23%21&empty=",
            received.BodyText);
    }

    [Fact]
    public async Task A_multipart_post_carries_fields_and_files_between_the_given_boundary()
    {
        await using var server = new LoopbackServer(_ => LoopbackServer.Reply(201, "stored"));
        // Zero, 0x0D 0x0A and 0xFF are included because they would be damaged if the file went
        // through text conversion or line-end handling.
        byte[] picture = [0x89, 0x50, 0x4E, 0x47, 0x00, 0x0D, 0x0A, 0xFF];
        using var request = WebRequest.PostMultipart(server.Url + "upload",
        [
            WebFormPart.Field("uuid", "3c91e07a5d28b4f6"),
            WebFormPart.Field("word", "사과 apple"),
            WebFormPart.File("icon", "사과 \"apple\".png", picture, "image/png"),
        ], boundary: "wordvale-boundary-42");

        var result = await request.SendAsync();

        Assert.Equal((WebOutcome.Success, 201), (result.Outcome, result.StatusCode));
        var received = Assert.Single(server.Requests);
        // The boundary parameter may be written with or without quotes, so both forms are
        // accepted.
        Assert.Matches("^multipart/form-data; boundary=\"?wordvale-boundary-42\"?$", received.Headers["Content-Type"]);
        var parts = ParseMultipart(received.Body, "wordvale-boundary-42");
        Assert.Equal(3, parts.Count);
        Assert.Contains("name=\"uuid\"", parts[0].Head);
        Assert.Equal("3c91e07a5d28b4f6"u8.ToArray(), parts[0].Body);
        Assert.Equal(Encoding.UTF8.GetBytes("사과 apple"), parts[1].Body);
        Assert.Contains("name=\"icon\"", parts[2].Head);
        // Quotes inside the file name are escaped as %22 so that they cannot end the quoted value
        // early, while Korean letters travel as plain UTF-8.
        Assert.Contains("filename=\"사과 %22apple%22.png\"", parts[2].Head);
        Assert.Contains("Content-Type: image/png", parts[2].Head);
        Assert.Equal(picture, parts[2].Body);
    }

    [Fact]
    public async Task Put_sends_text_or_bytes_with_their_content_type_and_set_headers()
    {
        await using var server = new LoopbackServer(_ => LoopbackServer.Reply(200, ""));
        using var text = WebRequest.Put(server.Url + "doc", "{\"별\":3}", "application/json; charset=utf-8");
        // Setting the same header twice replaces the value: the server must see the second one,
        // not "first".
        text.SetRequestHeader("X-Token", "first");
        text.SetRequestHeader("X-Token", "3c91e07a5d28b4f6");
        using var bytes = WebRequest.Put(server.Url + "blob", [1, 2, 3]);
        // This Put was given no content type, so the header set here is the one expected on the
        // wire.
        bytes.SetRequestHeader("Content-Type", "application/x-wordvale");

        Assert.Equal(WebOutcome.Success, (await text.SendAsync()).Outcome);
        Assert.Equal(WebOutcome.Success, (await bytes.SendAsync()).Outcome);

        // ToDictionary throws on a duplicate key, so this also checks that neither target was
        // requested twice.
        var received = server.Requests.ToDictionary(r => r.Target);
        Assert.Equal("PUT", received["/doc"].Method);
        Assert.Equal("{\"별\":3}", received["/doc"].BodyText);
        Assert.Equal("application/json; charset=utf-8", received["/doc"].Headers["Content-Type"]);
        Assert.Equal("3c91e07a5d28b4f6", received["/doc"].Headers["X-Token"]);
        Assert.Equal("PUT", received["/blob"].Method);
        Assert.Equal(new byte[] { 1, 2, 3 }, received["/blob"].Body);
        Assert.Equal("application/x-wordvale", received["/blob"].Headers["Content-Type"]);
    }

    [Theory]
    [InlineData("absolute path")]
    [InlineData("file URL")]
    [InlineData("relative path")]
    public async Task Get_reads_a_local_file_by_path_or_file_url(string form)
    {
        // The spaces and Korean letters are percent-encoded in the file URL form, so Get must
        // decode them to find the file.
        var path = Path.Combine(_folder, "00. DataInfo", "단어 words.bin");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        byte[] content = [0x50, 0x4B, 0x03, 0x04, 0x00, 0xFF];
        File.WriteAllBytes(path, content);
        var url = form switch
        {
            "absolute path" => path,
            "file URL" => new Uri(path).AbsoluteUri,
            _ => Path.GetRelativePath(Environment.CurrentDirectory, path),
        };
        using var request = WebRequest.Get(url);

        var result = await request.SendAsync();

        // No HTTP takes place for a local file, yet a successful read reports 200, so callers can
        // check both sources alike.
        Assert.Equal((WebOutcome.Success, 200), (result.Outcome, result.StatusCode));
        Assert.Equal(content, result.Body);
    }

    [Fact]
    public async Task Get_of_a_missing_file_is_a_connection_error_naming_the_file()
    {
        var path = Path.Combine(_folder, "missing.xlsx");
        using var request = WebRequest.Get(path);

        var result = await request.SendAsync();

        Assert.Equal(WebOutcome.ConnectionError, result.Outcome);
        Assert.Contains("missing.xlsx", result.Error);
        // A failed read gives an empty body rather than null.
        Assert.Empty(result.Body);
    }

    [Theory]
    [InlineData("ftp://127.0.0.1/words.xlsx")]
    [InlineData("words.xlsx")]
    [InlineData("file:///words.xlsx")]
    public void Only_a_get_reads_files_and_only_http_schemes_go_to_the_network(string url)
    {
        // The address is refused when the request is built, before anything is sent. The two file
        // addresses are rejected here only because these are not Get requests.
        Assert.Throws<ArgumentException>(() => WebRequest.PostForm(url, []));
        Assert.Throws<ArgumentException>(() => WebRequest.Put(url, "x"));
        // Get accepts the other two forms as local files, so only the ftp address must fail there
        // as well.
        if (url.StartsWith("ftp", StringComparison.Ordinal))
        {
            Assert.Throws<ArgumentException>(() => WebRequest.Get(url));
        }
    }

    [Fact]
    public async Task Completes_while_the_sending_thread_blocks_and_an_await_resumes_on_that_threads_context()
    {
        await using var server = new LoopbackServer(_ => LoopbackServer.Reply(200, "ok"));

        // LongRunning on the default scheduler gives the delegate a thread of its own. It can then
        // be blocked and given a synchronization context without disturbing pool threads or the
        // context of the test runner.
        var outcome = await Task.Factory.StartNew(() =>
        {
            var context = new QueueContext();
            SynchronizationContext.SetSynchronizationContext(context);
            var mainThread = Environment.CurrentManagedThreadId;

            // A blocking wait on the main thread, as a synchronous workbook load does.
            using var blocking = WebRequest.Get(server.Url);
            _ = blocking.SendAsync();
            // Nothing takes work from the queue during this wait. If completing the request needed
            // a callback on the context, IsDone would stay false until the ten seconds ran out.
            var doneWhileBlocked = SpinWait.SpinUntil(() => blocking.IsDone, TimeSpan.FromSeconds(10));

            int? resumedOn = null;
            async Task AwaitOnMainThread()
            {
                using var request = WebRequest.Get(server.Url);
                await request.SendAsync();
                resumedOn = Environment.CurrentManagedThreadId;
            }

            var awaiting = AwaitOnMainThread();
            // Plays the part of a main loop: continuations posted by the await are run here, on
            // this thread, until the method ends. If none arrives in ten seconds the loop gives
            // up, and the final assertion fails instead of the test hanging.
            while (!awaiting.IsCompleted && context.Queue.TryTake(out var work, TimeSpan.FromSeconds(10)))
            {
                work.Callback(work.State);
            }

            return (doneWhileBlocked, blocking.Result?.Outcome, awaiting.IsCompletedSuccessfully, resumedOn == mainThread);
        }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);

        Assert.Equal((true, WebOutcome.Success, true, true), outcome);
    }

    private static List<(string Head, byte[] Body)> ParseMultipart(byte[] body, string boundary)
    {
        // Latin-1 maps bytes to chars one to one, so binary parts survive the string split.
        var text = Encoding.Latin1.GetString(body);
        // Splitting leaves whatever precedes the first boundary in front and the "--" of the
        // closing boundary at the end. The loop skips both, so three parts give five sections.
        var sections = text.Split("--" + boundary);
        Assert.StartsWith("--", sections[^1]);
        var parts = new List<(string, byte[])>();
        foreach (var section in sections[1..^1])
        {
            var split = section.IndexOf("\r\n\r\n", StringComparison.Ordinal);
            // A section begins with the line break that ends its boundary line, hence the 2. The
            // head goes back to bytes and is read as UTF-8, so that Korean file names can be
            // compared.
            var head = Encoding.UTF8.GetString(Encoding.Latin1.GetBytes(section[2..split]));
            // Skips the four characters of the blank line and drops the line break before the next
            // boundary, which belongs to the delimiter and not to the content.
            var content = section[(split + 4)..^2];
            parts.Add((head, Encoding.Latin1.GetBytes(content)));
        }

        return parts;
    }

    /// <summary>
    /// Stores posted callbacks instead of running them, so they run only on the thread that takes
    /// them from the queue.
    /// </summary>
    private sealed class QueueContext : SynchronizationContext
    {
        public BlockingCollection<(SendOrPostCallback Callback, object? State)> Queue { get; } = [];

        public override void Post(SendOrPostCallback d, object? state) => Queue.Add((d, state));
    }
}
