using System.Net.Http.Headers;
using System.Text;
using Wordvale.Engine;

namespace Velnix.Network;

/// <summary>
/// The framework's static client for a JSON content service: one shared HTTP client for the
/// verbs, result forms as text, stream or bytes, long polling and chunked uploads with retries.
/// </summary>
/// <remarks>
/// The verb operations never fail toward the caller: a failure or a non-success status is logged
/// and gives null. Replies larger than <see cref="MaxReplyBytes"/> count as failures, so a hostile
/// server cannot make the client hold unbounded memory.
/// </remarks>
public static class VWebClient
{
    /// <summary>The header that carries the content type on the shared client and on uploads (underscore and all).</summary>
    public const string CONTENT_TYPE = "Content_Type";

    private const int UploadChunkBytes = 1048576;

    private static readonly HttpClient _http_client = CreateSharedClient();
    private static VUploadClient? _web_client;

    private static long? s_maxReplyBytes;

    /// <summary>
    /// Largest reply body read, in bytes; longer replies are refused. Follows the engine's web
    /// request setting (<see cref="WebRequest.DefaultMaxBodyBytes"/>) unless set here.
    /// </summary>
    public static long MaxReplyBytes
    {
        get => s_maxReplyBytes ?? WebRequest.DefaultMaxBodyBytes;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value);
            s_maxReplyBytes = value;
        }
    }

    /// <summary>Time allowed for one long poll, headers and body; infinite by default.</summary>
    public static TimeSpan LongPollingTimeout { get; set; } = Timeout.InfiniteTimeSpan;

    public static Task<HttpResponseMessage?> PostAsync(string url, HttpContent content) => SendAsync("PostAsync", HttpMethod.Post, url, content);

    public static Task<HttpResponseMessage?> GetAsync(string url) => SendAsync("GetAsync", HttpMethod.Get, url, null);

    public static Task<HttpResponseMessage?> PutAsync(string url, HttpContent content) => SendAsync("PutAsync", HttpMethod.Put, url, content);

    public static Task<HttpResponseMessage?> DeleteAsync(string url) => SendAsync("DeleteAsync", HttpMethod.Delete, url, null);

    /// <summary>Sends nothing: waits one engine frame and gives null.</summary>
    public static async Task<HttpResponseMessage?> PatchAsync(string url, HttpContent content)
    {
        await GameEngine.Current.NextFrame();
        return null;
    }

    public static Task<string> PostStringAsync(string url, HttpContent content) => AsText(PostAsync(url, content));

    public static Task<Stream?> PostStreamAsync(string url, HttpContent content) => AsStream(PostAsync(url, content));

    public static Task<byte[]?> PostBinaryAsync(string url, HttpContent content) => AsBytes(PostAsync(url, content));

    public static Task<string> GetStringAsync(string url) => AsText(GetAsync(url));

    public static Task<Stream?> GetStreamAsync(string url) => AsStream(GetAsync(url));

    public static Task<byte[]?> GetByteArrayAsync(string url) => AsBytes(GetAsync(url));

    public static Task<string> PutStringAsync(string url, HttpContent content) => AsText(PutAsync(url, content));

    public static Task<Stream?> PutStreamAsync(string url, HttpContent content) => AsStream(PutAsync(url, content));

    public static Task<byte[]?> PutByteArrayAsync(string url, HttpContent content) => AsBytes(PutAsync(url, content));

    public static Task<string> DeleteStringAsync(string url) => AsText(DeleteAsync(url));

    public static Task<Stream?> DeleteStreamAsync(string url) => AsStream(DeleteAsync(url));

    public static Task<byte[]?> DeleteByteArrayAsync(string url) => AsBytes(DeleteAsync(url));

    public static Task<string> PatchStringAsync(string url, HttpContent content) => AsText(PatchAsync(url, content));

    public static Task<Stream?> PatchStreamAsync(string url, HttpContent content) => AsStream(PatchAsync(url, content));

    public static Task<byte[]?> PatchByteArrayAsync(string url, HttpContent content) => AsBytes(PatchAsync(url, content));

    /// <summary>
    /// A GET on a client of its own that waits as long as the server holds the request (up to
    /// <see cref="LongPollingTimeout"/>). Errors, a non-success status and a time-out reach the caller.
    /// </summary>
    public static async Task<string> LongPollingAsync(string url)
    {
        using var client = new HttpClient { Timeout = Timeout.InfiniteTimeSpan };
        using var limit = new CancellationTokenSource(LongPollingTimeout);
        try
        {
            using var response = await client.GetAsync(url, HttpCompletionOption.ResponseHeadersRead, limit.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
            {
                throw new HttpRequestException(
                    $"The long poll of '{url}' was answered {(int)response.StatusCode} {response.ReasonPhrase}.".TrimEnd(), null, response.StatusCode);
            }

            return await ReadTextAsync(response.Content, limit.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (limit.IsCancellationRequested)
        {
            throw new TimeoutException($"The long poll of '{url}' took longer than {LongPollingTimeout.TotalSeconds:0.###} s.");
        }
    }

    /// <summary>One upload of <paramref name="data"/> in 1 MiB chunks; false after logging a web error.</summary>
    public static async Task<bool> BinaryUpload(string url, string content_type, byte[] data, Action<VUploadProgress>? fun_progress)
    {
        ArgumentNullException.ThrowIfNull(data);
        _web_client ??= new VUploadClient();

        // Stays attached after this upload, so later uploads report to it as well.
        _web_client.UploadProgressChanged += progress => fun_progress?.Invoke(progress);
        VLogger.Write("BinaryUpload Try");
        try
        {
            _web_client.Headers[CONTENT_TYPE] = content_type;
            using var stream = await _web_client.OpenWriteAsync(url, data.Length).ConfigureAwait(false);
            for (var offset = 0; offset < data.Length; offset += UploadChunkBytes)
            {
                await stream.WriteAsync(data.AsMemory(offset, Math.Min(UploadChunkBytes, data.Length - offset))).ConfigureAwait(false);
            }

            await stream.CompleteAsync().ConfigureAwait(false);
            VLogger.Write("BinaryUpload Complate");
            return true;
        }
        catch (HttpRequestException e)
        {
            VLogger.Write("BinaryUpload Fail : {0}", e.ToString());
            return false;
        }
    }

    /// <summary>Up to 1 + <paramref name="retry_count"/> attempts, one straight after the other.</summary>
    public static async Task<bool> BinaryUpload(string url, string content_type, byte[] data, int retry_count, Action<VUploadProgress>? fun_progress)
    {
        for (var attempt = 0; ; attempt++)
        {
            if (await BinaryUpload(url, content_type, data, fun_progress).ConfigureAwait(false))
            {
                return true;
            }

            if (attempt >= retry_count)
            {
                return false;
            }
        }
    }

    /// <summary>Replaces every default header <paramref name="name"/> with the value; a bad name or value changes nothing.</summary>
    public static void SetDefaultHeader(string name, string value) => SetDefaultHeader(name, [value]);

    public static void SetDefaultHeader(string name, List<string> value)
    {
        CheckHeader(name, value);
        _http_client.DefaultRequestHeaders.Remove(name);
        _http_client.DefaultRequestHeaders.Add(name, value);
    }

    public static void AddDefaultHeader(string name, string value) => AddDefaultHeader(name, [value]);

    public static void AddDefaultHeader(string name, List<string> value)
    {
        CheckHeader(name, value);
        _http_client.DefaultRequestHeaders.Add(name, value);
    }

    /// <summary>Removes every value of the default header <paramref name="name"/>; <paramref name="value"/> is not consulted.</summary>
    public static void RemoveDefaultHeader(string name, string value) => _http_client.DefaultRequestHeaders.Remove(name);

    /// <summary>The default request headers as they stand; for tests and diagnostics.</summary>
    public static IEnumerable<string> GetDefaultHeader(string name) =>
        _http_client.DefaultRequestHeaders.TryGetValues(name, out var values) ? values : [];

    public static HttpContent MakeJsonContent<T>(T data)
    {
        ArgumentNullException.ThrowIfNull(data);
        return new StringContent(VUtil.ToJson(data), Encoding.UTF8, "application/json");
    }

    public static HttpContent MakeJsonContent(Dictionary<string, string> data) => MakeJsonContent<object>(data);

    /// <summary>Makes nothing, as it always did: gives null.</summary>
    public static HttpContent? MakeStreamContent(object data) => null;

    /// <summary>Makes nothing, as it always did: gives null.</summary>
    public static HttpContent? MakeByteArrayContent(object data) => null;

    /// <summary>A multipart form-data body of the given bodies in order, each without a field name.</summary>
    public static MultipartFormDataContent MakeMultiformContent(List<HttpContent> basic_contents)
    {
        ArgumentNullException.ThrowIfNull(basic_contents);
        var multipart = new MultipartFormDataContent();
        foreach (var content in basic_contents)
        {
            multipart.Add(content);
        }

        return multipart;
    }

    /// <summary>Puts the settings, the default headers and the upload client back to their start; for tests.</summary>
    public static void ResetForTests()
    {
        s_maxReplyBytes = null;
        LongPollingTimeout = Timeout.InfiniteTimeSpan;
        _http_client.DefaultRequestHeaders.Clear();
        _http_client.DefaultRequestHeaders.Add(CONTENT_TYPE, "application/json");
        _web_client?.Dispose();
        _web_client = null;
    }

    private static HttpClient CreateSharedClient()
    {
        // Recycling pooled connections every 10 minutes is how this runtime refreshes DNS.
        var handler = new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromMinutes(10) };
        var client = new HttpClient(handler);
        client.DefaultRequestHeaders.Add(CONTENT_TYPE, "application/json");
        return client;
    }

    private static void CheckHeader(string name, List<string> value)
    {
        ArgumentNullException.ThrowIfNull(value);

        // Try on a scratch set first: a refused name or value must not cost the existing header.
        using var scratch = new HttpRequestMessage();
        scratch.Headers.Add(name, value);
    }

    private static async Task<HttpResponseMessage?> SendAsync(string name, HttpMethod method, string url, HttpContent? content)
    {
        try
        {
            using var request = new HttpRequestMessage(method, url) { Content = content };
            var response = await _http_client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead).ConfigureAwait(false);
            if (response.IsSuccessStatusCode)
            {
                // The complete reply, within the cap; a longer one fails here and is logged.
                try
                {
                    var body = await ReadBytesAsync(response.Content, CancellationToken.None).ConfigureAwait(false);
                    var buffered = new BufferedReply(body);
                    foreach (var (header, values) in response.Content.Headers.NonValidated)
                    {
                        if (!header.Equals("Content-Length", StringComparison.OrdinalIgnoreCase))
                        {
                            buffered.Headers.TryAddWithoutValidation(header, values);
                        }
                    }
                    response.Content.Dispose();
                    response.Content = buffered;
                    return response;
                }
                catch
                {
                    response.Dispose();
                    throw;
                }
            }

            response.Dispose();
        }
        catch (Exception e)
        {
            VLogger.Write("{0}", e.ToString());
        }

        VLogger.Write("{0} : Retry..?", name);
        return null;
    }

    private static Task<string> AsText(Task<HttpResponseMessage?> sending) =>
        OnMainThread(sending, static (content, bytes) => DecodeText(bytes, content.Headers.ContentType), "");

    private static Task<Stream?> AsStream(Task<HttpResponseMessage?> sending) =>
        OnMainThread<Stream?>(sending, static (_, bytes) => new MemoryStream(bytes, writable: false), null);

    private static Task<byte[]?> AsBytes(Task<HttpResponseMessage?> sending) =>
        OnMainThread<byte[]?>(sending, static (_, bytes) => bytes, null);

    /// <summary>The body in the form <paramref name="make"/> gives, handed over on the main thread, whatever the form.</summary>
    private static async Task<T> OnMainThread<T>(Task<HttpResponseMessage?> sending, Func<HttpContent, byte[], T> make, T none)
    {
        var scheduler = VScheduler.Instance;
        T result;
        using (var response = await sending.ConfigureAwait(false))
        {
            if (response == null)
            {
                return none;
            }

            result = make(response.Content, await ReadBytesAsync(response.Content, CancellationToken.None).ConfigureAwait(false));
        }

        // The last await of every form: nothing after it may leave the main thread again.
        await scheduler.WaitMainThread();
        return result;
    }

    private static async Task<string> ReadTextAsync(HttpContent content, CancellationToken cancellation)
    {
        var bytes = await ReadBytesAsync(content, cancellation).ConfigureAwait(false);
        return DecodeText(bytes, content.Headers.ContentType);
    }

    /// <summary>The whole body, refusing more than <see cref="MaxReplyBytes"/>.</summary>
    private static async Task<byte[]> ReadBytesAsync(HttpContent content, CancellationToken cancellation)
    {
        if (content is BufferedReply buffered)
        {
            return buffered.Body;
        }

        var cap = MaxReplyBytes;
        if (content.Headers.ContentLength > cap)
        {
            throw new InvalidDataException($"The reply announces {content.Headers.ContentLength} bytes, more than the {cap} allowed.");
        }

        await using var body = await content.ReadAsStreamAsync(cancellation).ConfigureAwait(false);
        return await BoundedBody.ReadAsync(body, content.Headers.ContentLength, cap, cancellation).ConfigureAwait(false)
            ?? throw new InvalidDataException($"The reply is longer than the {cap} bytes allowed.");
    }

    private static string DecodeText(byte[] bytes, MediaTypeHeaderValue? type)
    {
        var encoding = Encoding.UTF8;
        if (type?.CharSet is { Length: > 0 } charset)
        {
            try
            {
                encoding = Encoding.GetEncoding(charset.Trim('"'));
            }
            catch (ArgumentException)
            {
                // An unknown charset reads as UTF-8 rather than failing the reply.
            }
        }

        var preamble = encoding.Preamble;
        var text = bytes.AsSpan();
        return encoding.GetString(text.StartsWith(preamble) ? text[preamble.Length..] : text);
    }

    /// <summary>A reply body already read within the cap; its bytes are handed out as they are, without a copy.</summary>
    private sealed class BufferedReply(byte[] body) : ByteArrayContent(body)
    {
        public byte[] Body { get; } = body;
    }
}
