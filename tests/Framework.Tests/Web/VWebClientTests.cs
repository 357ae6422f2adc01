/*
 * Exercises VWebClient against a live local ContentService: verbs and result forms, failures,
 * headers, long polling and uploads. The client keeps static state such as default headers and
 * limits, so it is reset before and after each test. Tests of frame-bound calls go through Run,
 * which drives the engine on the test's thread until the task ends; polling and uploads are
 * awaited directly. Results are checked from three sides: the returned value, the log entries, and
 * the requests the service received.
 */
using System.Net;
using System.Text;
using Velnix.Network;
using Wordvale.Engine;
using Wordvale.Testing;

namespace Velnix.Tests.Web;

[Collection(FrameworkStatics.Name)]
public sealed class VWebClientTests : IAsyncLifetime
{
    private readonly FrameworkHost _fw = new();
    /// <summary>
    /// Set by InitializeAsync, which xUnit awaits before the test body runs.
    /// </summary>
    private ContentService _service = null!;

    public async Task InitializeAsync()
    {
        VWebClient.ResetForTests();
        _service = await ContentService.StartAsync();
    }

    public async Task DisposeAsync()
    {
        // The service goes first, which also releases a poll that is still waiting; the engine
        // host goes last.
        await _service.DisposeAsync();
        VWebClient.ResetForTests();
        _fw.Dispose();
    }

    private string Url(string path) => _service.Url + path;

    // The async set-up may have moved the test to another thread: make the engine this thread's own.
    private T Run<T>(Func<Task<T>> body)
    {
        _fw.Engine.MakeCurrent();
        // Blocks the calling thread until the body has finished. Replies arrive from outside the
        // engine, so up to 30 seconds are allowed for that work.
        return _fw.Host.Run(body, outsideWorkGrace: TimeSpan.FromSeconds(30));
    }

    [Theory]
    [InlineData("GET")]
    [InlineData("POST")]
    [InlineData("PUT")]
    [InlineData("DELETE")]
    public void Every_verb_gives_text_stream_and_bytes_on_the_main_thread(string verb)
    {
        // Run drives the engine on the calling thread, so this id stands for the main thread.
        var mainThread = Environment.CurrentManagedThreadId;
        // Only POST and PUT carry a body. For the others the service's echo ends in the space that
        // comes before the missing body.
        var expected = verb is "POST" or "PUT" ? $"{verb} /echo?q=1 {{\"a\":\"b\"}}" : $"{verb} /echo?q=1 ";
        // Builds new content for each call, because a content object should serve one request
        // only.
        HttpContent Body() => VWebClient.MakeJsonContent(new Dictionary<string, string> { ["a"] = "b" });
        var url = Url("/echo?q=1");
        var (text, stream, bytes, thread) = Run(async () =>
        {
            var t = verb switch
            {
                "GET" => await VWebClient.GetStringAsync(url),
                "POST" => await VWebClient.PostStringAsync(url, Body()),
                "PUT" => await VWebClient.PutStringAsync(url, Body()),
                _ => await VWebClient.DeleteStringAsync(url),
            };
            // Read directly after the first await, so it shows where the caller resumes.
            var thread = Environment.CurrentManagedThreadId;
            var s = verb switch
            {
                "GET" => await VWebClient.GetStreamAsync(url),
                "POST" => await VWebClient.PostStreamAsync(url, Body()),
                "PUT" => await VWebClient.PutStreamAsync(url, Body()),
                _ => await VWebClient.DeleteStreamAsync(url),
            };
            var b = verb switch
            {
                "GET" => await VWebClient.GetByteArrayAsync(url),
                "POST" => await VWebClient.PostBinaryAsync(url, Body()),
                "PUT" => await VWebClient.PutByteArrayAsync(url, Body()),
                _ => await VWebClient.DeleteByteArrayAsync(url),
            };
            return (t, new StreamReader(s!).ReadToEnd(), Encoding.UTF8.GetString(b!), thread);
        });
        Assert.Equal(expected, text);
        Assert.Equal(expected, stream);
        Assert.Equal(expected, bytes);
        Assert.Equal(mainThread, thread);
        // The shared client names the content type in its underscore header on every request.
        Assert.All(_service.Requests, r => Assert.Equal("application/json", r.ContentTypeHeader));
    }

    // The stream forms once finished on a pool thread: the thread that completes the task is the one that counts.
    [Fact]
    public void Every_result_form_is_completed_by_the_main_thread()
    {
        var mainThread = Environment.CurrentManagedThreadId;
        var url = Url("/echo");
        HttpContent Body() => new StringContent("x");
        // Stored as functions, not tasks, so that each round sends new requests: four verbs in
        // three result forms.
        var forms = new Func<Task>[]
        {
            () => VWebClient.GetStringAsync(url), () => VWebClient.GetStreamAsync(url), () => VWebClient.GetByteArrayAsync(url),
            () => VWebClient.PostStringAsync(url, Body()), () => VWebClient.PostStreamAsync(url, Body()), () => VWebClient.PostBinaryAsync(url, Body()),
            () => VWebClient.PutStringAsync(url, Body()), () => VWebClient.PutStreamAsync(url, Body()), () => VWebClient.PutByteArrayAsync(url, Body()),
            () => VWebClient.DeleteStringAsync(url), () => VWebClient.DeleteStreamAsync(url), () => VWebClient.DeleteByteArrayAsync(url),
        };
        var threads = Run(async () =>
        {
            var seen = new List<int>();
            // Thread hand-over depends on timing, so the forms are repeated to give a wrong
            // completion more chances to show.
            for (var round = 0; round < 4; round++)
            {
                foreach (var form in forms)
                {
                    // The synchronous continuation runs on the thread that completes the task. A
                    // plain await would come back to the main thread first and hide a completion
                    // made elsewhere.
                    seen.Add(await form().ContinueWith(_ => Environment.CurrentManagedThreadId, TaskContinuationOptions.ExecuteSynchronously));
                }
            }
            return seen;
        });
        Assert.All(threads, t => Assert.Equal(mainThread, t));
    }

    /// <summary>
    /// The reply holds Korean text declared as UTF-8, which a single-byte decoding would garble.
    /// </summary>
    [Fact]
    public void Text_is_decoded_by_the_declared_charset() =>
        Assert.Equal("사과", Run(() => VWebClient.GetStringAsync(Url("/korean"))));

    [Fact]
    public void A_non_success_status_logs_one_retry_line_and_gives_empty_results()
    {
        var (text, bytes, stream) = Run(async () =>
            (await VWebClient.GetStringAsync(Url("/status/404")), await VWebClient.DeleteByteArrayAsync(Url("/status/500")),
             await VWebClient.PutStreamAsync(Url("/status/503"), new StringContent("x"))));
        // The empty result depends on the form: text gives an empty string, bytes and streams give
        // null.
        Assert.Equal("", text);
        Assert.Null(bytes);
        Assert.Null(stream);
        // Each verb logs under its own method name, and Single demands exactly one such line.
        Assert.Single(_fw.Log.Entries, e => e.Message == "GetAsync : Retry..?");
        Assert.Single(_fw.Log.Entries, e => e.Message == "DeleteAsync : Retry..?");
        Assert.Single(_fw.Log.Entries, e => e.Message == "PutAsync : Retry..?");
        Assert.Equal(3, _service.Requests.Count); // logged, never sent again
    }

    [Fact]
    public void An_unreachable_host_logs_the_error_then_the_retry_line_and_gives_null()
    {
        var closed = ClosedPort.Url("/");
        var response = Run(() => VWebClient.PostAsync(closed, new StringContent("x")));
        Assert.Null(response);
        // Counted from the end because earlier log lines don't matter; the exception must come
        // directly before the retry line.
        var messages = _fw.Log.Messages(LogSeverity.Information).ToList();
        Assert.Contains("HttpRequestException", messages[^2]);
        Assert.Equal("PostAsync : Retry..?", messages[^1]);
    }

    /// <summary>
    /// These fail at different stages: text that does not parse, schemes HttpClient does not send,
    /// and a port above the maximum of 65535. The caller sees the same outcome for them as for a
    /// failed request, not an exception.
    /// </summary>
    [Theory]
    [InlineData("file:///secrets/passwords.txt")]
    [InlineData("not an address")]
    [InlineData("ftp://127.0.0.1/x")]
    [InlineData("http://127.0.0.1:99999/")]
    [InlineData("")]
    public void Hostile_addresses_are_logged_and_give_nothing(string url)
    {
        Assert.Equal("", Run(() => VWebClient.GetStringAsync(url)));
        Assert.Contains(_fw.Log.Entries, e => e.Message == "GetAsync : Retry..?");
    }

    [Fact]
    public void Patch_sends_nothing_and_gives_empty_after_one_frame()
    {
        var (response, frames, text) = Run(async () =>
        {
            // The frame counter is read on both sides of the await to show that the call gives up
            // exactly one frame, though no request goes out.
            var start = _fw.Engine.Time.FrameCount;
            var r = await VWebClient.PatchAsync(Url("/echo"), new StringContent("x"));
            var waited = _fw.Engine.Time.FrameCount - start;
            return (r, waited, await VWebClient.PatchStringAsync(Url("/echo"), new StringContent("x")));
        });
        Assert.Null(response);
        Assert.Equal(1, frames);
        Assert.Equal("", text);
        Assert.Null(Run(() => VWebClient.PatchByteArrayAsync(Url("/echo"), new StringContent("x"))));
        Assert.Empty(_service.Requests);
    }

    [Fact]
    public void A_reply_over_the_size_cap_is_refused_like_a_failure()
    {
        // The reply is 4096 bytes. A cap of 1000 refuses it and a cap of exactly 4096 lets it
        // through, so the limit is inclusive.
        VWebClient.MaxReplyBytes = 1000;
        Assert.Null(Run(() => VWebClient.GetByteArrayAsync(Url("/big"))));
        Assert.Contains(_fw.Log.Entries, e => e.Message == "GetAsync : Retry..?");
        VWebClient.MaxReplyBytes = 4096;
        Assert.Equal(4096, Run(() => VWebClient.GetByteArrayAsync(Url("/big")))!.Length);
    }

    [Fact]
    public void Default_headers_set_add_and_remove()
    {
        VWebClient.SetDefaultHeader("X-Key", "one");
        // Setting replaces the earlier value, while adding below appends and keeps the order.
        VWebClient.SetDefaultHeader("X-Key", "two");
        Assert.Equal(["two"], VWebClient.GetDefaultHeader("X-Key"));
        VWebClient.AddDefaultHeader("X-Key", ["three", "four"]);
        Assert.Equal(["two", "three", "four"], VWebClient.GetDefaultHeader("X-Key"));
        // The second argument has no effect: the values are removed together, and the lookup then
        // gives an empty result, not null.
        VWebClient.RemoveDefaultHeader("X-Key", "ignored");
        Assert.Empty(VWebClient.GetDefaultHeader("X-Key"));
    }

    /// <summary>
    /// Line breaks are not allowed in a header value, nor spaces or colons in a header name.
    /// </summary>
    [Theory]
    [InlineData("X-Key", "evil\r\nX-Injected: 1")]
    [InlineData("X Key", "v")]
    [InlineData("X-Key:", "v")]
    [InlineData("", "v")]
    public void Hostile_headers_are_refused_and_leave_the_old_value(string name, string value)
    {
        // Setting replaces a value, so a rejected call must fail before the old one is removed.
        // This entry shows whether that order holds.
        VWebClient.SetDefaultHeader("X-Key", "kept");
        Assert.ThrowsAny<Exception>(() => VWebClient.SetDefaultHeader(name, value));
        Assert.ThrowsAny<Exception>(() => VWebClient.AddDefaultHeader(name, value));
        Assert.Equal(["kept"], VWebClient.GetDefaultHeader("X-Key"));
    }

    [Fact]
    public async Task Long_polling_waits_for_the_body_and_checks_the_status()
    {
        var polling = VWebClient.LongPollingAsync(Url("/poll"));
        // Gives the headers time to arrive. The call must still be pending then, because it waits
        // for the body and not only for the status.
        await Task.Delay(200);
        Assert.False(polling.IsCompleted);
        _service.ReleasePoll.SetResult();
        Assert.Equal("released", await polling);

        // Unlike the Get, Post, Put and Delete helpers, polling passes failures to the caller as
        // exceptions and writes no retry line.
        var error = await Assert.ThrowsAsync<HttpRequestException>(() => VWebClient.LongPollingAsync(Url("/status/500")));
        Assert.Equal(HttpStatusCode.InternalServerError, error.StatusCode);
        await Assert.ThrowsAsync<HttpRequestException>(() => VWebClient.LongPollingAsync(ClosedPort.Url("/")));
        Assert.DoesNotContain(_fw.Log.Entries, e => e.Message.Contains("Retry", StringComparison.Ordinal));
    }

    [Fact]
    public async Task Long_polling_gives_up_after_its_time_out()
    {
        // The poll is not released in this test, so only the time-out can end the wait. The
        // exception's message must name the address.
        VWebClient.LongPollingTimeout = TimeSpan.FromMilliseconds(300);
        var waiting = await Assert.ThrowsAsync<TimeoutException>(() => VWebClient.LongPollingAsync(Url("/poll")));
        Assert.Contains("/poll", waiting.Message);
    }

    [Fact]
    public async Task An_upload_is_written_in_1_MiB_chunks_with_progress()
    {
        // One byte over 2 MiB forces a third, one-byte chunk. The running totals are 1048576,
        // 2097152 and 2097153.
        var data = new byte[2 * 1048576 + 1];
        // The fixed seed gives the same bytes on each run, and varied bytes reveal chunks that are
        // swapped or repeated.
        new Random(3).NextBytes(data);
        var progress = new List<VUploadProgress>();
        Assert.True(await VWebClient.BinaryUpload(Url("/upload"), "image/png", data, progress.Add));
        Assert.Equal([1048576L, 2097152L, 2097153L], progress.Select(p => p.BytesSent));
        Assert.All(progress, p => Assert.Equal(data.Length, p.TotalBytesToSend));
        Assert.Equal(100, progress[^1].ProgressPercentage);
        var seen = Assert.Single(_service.Requests);
        Assert.Equal(data, seen.Body);
        Assert.Equal("image/png", seen.ContentTypeHeader);
        Assert.Equal(["BinaryUpload Try", "BinaryUpload Complate"], _fw.Log.Messages(LogSeverity.Information));

        // Progress routines stay attached: the next upload reports to the first one too.
        var second = new List<VUploadProgress>();
        Assert.True(await VWebClient.BinaryUpload(Url("/upload"), "text/plain", [], second.Add));
        // An empty body has no chunk to send, so no progress is reported, but the routine has been
        // attached all the same.
        Assert.Empty(second);
        Assert.True(await VWebClient.BinaryUpload(Url("/upload"), "text/plain", [1, 2], second.Add));
        Assert.Equal(2, second.Count); // attached by both uploads
        // Three reports from the first upload, none from the empty one and one from the two-byte
        // upload.
        Assert.Equal(4, progress.Count);
        Assert.Equal("text/plain", _service.Requests.Last().ContentTypeHeader);
    }

    /// <summary>
    /// The count is of extra tries after the first. A negative number acts like 0, so at least one
    /// attempt is made.
    /// </summary>
    [Theory]
    [InlineData(3, 4)]
    [InlineData(0, 1)]
    [InlineData(-2, 1)]
    public async Task A_failing_upload_is_tried_retry_count_plus_one_times(int retries, int attempts)
    {
        Assert.False(await VWebClient.BinaryUpload(Url("/status/500"), "application/octet-stream", [1, 2, 3], retries, null));
        Assert.Equal(attempts, _service.Requests.Count);
        // Each attempt writes its own start line and its own failure line.
        Assert.Equal(attempts, _fw.Log.Entries.Count(e => e.Message == "BinaryUpload Try"));
        Assert.Equal(attempts, _fw.Log.Entries.Count(e => e.Message.StartsWith("BinaryUpload Fail : ", StringComparison.Ordinal)));
    }

    [Fact]
    public async Task An_upload_to_an_unreachable_host_fails_and_a_hostile_header_is_an_error()
    {
        Assert.False(await VWebClient.BinaryUpload(ClosedPort.Url("/"), "a/b", [1], 1, null));
        // One retry means two attempts, even when no connection can be made.
        Assert.Equal(2, _fw.Log.Entries.Count(e => e.Message == "BinaryUpload Try"));
        // A content type with a line break is a caller's mistake, so it throws instead of
        // returning false, and nothing reaches the service.
        await Assert.ThrowsAnyAsync<Exception>(() => VWebClient.BinaryUpload(Url("/upload"), "a/b\r\nX-Evil: 1", [1], null));
        Assert.Empty(_service.Requests);
    }

}
