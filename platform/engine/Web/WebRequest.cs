using System.Net;
using System.Net.Http.Headers;
using System.Text;

namespace Wordvale.Engine.Web;

/// <summary>
/// One web request: an HTTP GET, form POST, raw POST, PUT or multipart POST, or a GET of a
/// local file by path or file:// URL. Create it with a factory, send it once, dispose it when
/// done (disposing one in flight aborts it). Sending never throws for a failed exchange: the
/// outcome is in the <see cref="WebResult"/>.
/// </summary>
/// <remarks>
/// Completion never needs the thread that sent the request: every await inside runs its
/// continuation on the pool. So a main thread that blocks while it polls <see cref="IsDone"/>
/// cannot deadlock, and a caller that awaits <see cref="SendAsync"/> on the main thread still
/// resumes there through that thread's synchronization context.
/// </remarks>
public sealed class WebRequest : IDisposable
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(30);

    private static long s_defaultMaxBodyBytes = 64L << 20;

    private static readonly HttpClient SharedClient = CreateClient();

    private static readonly HashSet<string> ContentHeaderNames = new(StringComparer.OrdinalIgnoreCase)
    {
        "Allow", "Content-Disposition", "Content-Encoding", "Content-Language", "Content-Length",
        "Content-Location", "Content-MD5", "Content-Range", "Content-Type", "Expires", "Last-Modified",
    };

    private readonly HttpRequestMessage? _message;
    private readonly string? _filePath;
    private readonly CancellationTokenSource _abort = new();
    private TimeSpan _timeout = DefaultTimeout;
    private long _maxBodyBytes = DefaultMaxBodyBytes;
    private Task<WebResult>? _task;
    private bool _disposed;

    static WebRequest()
    {
        // Replies may name legacy charsets (EUC-KR from older Korean servers).
        Encoding.RegisterProvider(CodePagesEncodingProvider.Instance);
    }

    private WebRequest(string url, HttpMethod method, HttpContent? content, bool allowFile)
    {
        ArgumentNullException.ThrowIfNull(url);
        Url = url;
        Method = method.Method;
        if (Uri.TryCreate(url, UriKind.Absolute, out var uri) && uri.Scheme is "http" or "https")
        {
            _message = new HttpRequestMessage(method, uri) { Content = content };
            return;
        }

        content?.Dispose();
        if (uri is not null && !uri.IsFile)
        {
            throw new ArgumentException($"The address scheme '{uri.Scheme}' is not supported: '{url}'.", nameof(url));
        }

        if (!allowFile)
        {
            throw new ArgumentException($"Only a GET can read a local file: '{url}'.", nameof(url));
        }

        _filePath = uri is not null ? uri.LocalPath : Path.GetFullPath(url);
    }

    public string Url { get; }

    public string Method { get; }

    /// <summary>Time allowed for connecting and receiving the whole reply; infinite is allowed.</summary>
    public TimeSpan Timeout
    {
        get => _timeout;
        set
        {
            if (value <= TimeSpan.Zero && value != System.Threading.Timeout.InfiniteTimeSpan)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "The timeout must be positive or infinite.");
            }

            ThrowIfSent();
            _timeout = value;
        }
    }

    /// <summary>
    /// The largest reply body a request takes unless it sets its own (64 MiB to begin with; hosts
    /// set it from their settings). A body is counted as it arrives, after any decompression.
    /// </summary>
    public static long DefaultMaxBodyBytes
    {
        get => Interlocked.Read(ref s_defaultMaxBodyBytes);
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value);
            Interlocked.Exchange(ref s_defaultMaxBodyBytes, value);
        }
    }

    /// <summary>
    /// The largest reply body this request takes, after decompression: a longer one ends the
    /// request as a data processing error once this much has arrived, so an endless or
    /// decompression-bomb reply costs no more memory than this.
    /// </summary>
    public long MaxBodyBytes
    {
        get => _maxBodyBytes;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value);
            ThrowIfSent();
            _maxBodyBytes = value;
        }
    }

    public bool IsDone => _task?.IsCompleted == true;

    /// <summary>The result once <see cref="IsDone"/>; null before.</summary>
    public WebResult? Result => _task is { IsCompletedSuccessfully: true } task ? task.Result : null;

    /// <summary>A GET of an http(s) address, a file:// URL or a local path (relative to the current folder).</summary>
    public static WebRequest Get(string url) => new(url, HttpMethod.Get, null, allowFile: true);

    /// <summary>A POST of the fields, in order, as application/x-www-form-urlencoded UTF-8.</summary>
    public static WebRequest PostForm(string url, IEnumerable<KeyValuePair<string, string>> fields)
    {
        ArgumentNullException.ThrowIfNull(fields);
        return new WebRequest(url, HttpMethod.Post, new FormUrlEncodedContent(fields.ToList()), allowFile: false);
    }

    public static WebRequest Post(string url, byte[] body, string contentType) =>
        new(url, HttpMethod.Post, BytesContent(body, contentType), allowFile: false);

    public static WebRequest Put(string url, string body, string contentType = "text/plain; charset=utf-8")
    {
        ArgumentNullException.ThrowIfNull(body);
        return Put(url, Encoding.UTF8.GetBytes(body), contentType);
    }

    public static WebRequest Put(string url, byte[] body, string contentType = "application/octet-stream") =>
        new(url, HttpMethod.Put, BytesContent(body, contentType), allowFile: false);

    /// <summary>A multipart/form-data POST; the boundary is chosen here unless given.</summary>
    public static WebRequest PostMultipart(string url, IEnumerable<WebFormPart> parts, string? boundary = null)
    {
        ArgumentNullException.ThrowIfNull(parts);
        var content = boundary is null ? new MultipartFormDataContent() : new MultipartFormDataContent(boundary);

        // Names go quoted and as raw UTF-8, the way browsers send them; the default would
        // leave them unquoted and MIME-encode Hangul, which many servers do not decode.
        content.HeaderEncodingSelector = (_, _) => Encoding.UTF8;
        foreach (var part in parts)
        {
            var section = BytesContent(part.Data ?? Encoding.UTF8.GetBytes(part.Value!), part.ContentType);
            var disposition = $"form-data; name=\"{QuoteEscape(part.Name)}\"";
            if (part.FileName is not null)
            {
                disposition += $"; filename=\"{QuoteEscape(part.FileName)}\"";
            }

            section.Headers.TryAddWithoutValidation("Content-Disposition", disposition);
            content.Add(section);
        }

        return new WebRequest(url, HttpMethod.Post, content, allowFile: false);
    }

    /// <summary>Sets (replaces) a request or body header; local file reads ignore headers.</summary>
    public void SetRequestHeader(string name, string value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(value);
        ThrowIfSent();
        if (_message is null)
        {
            return;
        }

        HttpHeaders headers = ContentHeaderNames.Contains(name)
            ? _message.Content?.Headers ?? throw new InvalidOperationException($"A {Method} request has no body for the header '{name}'.")
            : _message.Headers;
        headers.Remove(name);
        if (!headers.TryAddWithoutValidation(name, value))
        {
            throw new ArgumentException($"The header '{name}' cannot be set on a request.", nameof(name));
        }
    }

    /// <summary>Sends the request on the first call; later calls return the same task.</summary>
    public Task<WebResult> SendAsync()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        return _task ??= RunAsync();
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _abort.Cancel();
        if (_task is null)
        {
            _message?.Dispose();
        }
    }

    private static HttpClient CreateClient()
    {
        var handler = new SocketsHttpHandler
        {
            // Long-lived connections would otherwise never see a changed DNS entry.
            PooledConnectionLifetime = TimeSpan.FromMinutes(10),
            AutomaticDecompression = DecompressionMethods.All,
        };

        // Each request applies its own timeout.
        return new HttpClient(handler) { Timeout = System.Threading.Timeout.InfiniteTimeSpan };
    }

    private static ByteArrayContent BytesContent(byte[] body, string contentType)
    {
        ArgumentNullException.ThrowIfNull(body);
        if (!MediaTypeHeaderValue.TryParse(contentType, out var mediaType))
        {
            throw new ArgumentException($"'{contentType}' is not a content type.", nameof(contentType));
        }

        var content = new ByteArrayContent(body);
        content.Headers.ContentType = mediaType;
        return content;
    }

    private static string QuoteEscape(string value) =>
        value.Replace("\"", "%22", StringComparison.Ordinal)
            .Replace("\r", "%0D", StringComparison.Ordinal)
            .Replace("\n", "%0A", StringComparison.Ordinal);

    private void ThrowIfSent()
    {
        if (_task is not null)
        {
            throw new InvalidOperationException("The request has already been sent.");
        }
    }

    private async Task<WebResult> RunAsync()
    {
        try
        {
            return _message is null
                ? await ReadFileAsync(_filePath!).ConfigureAwait(false)
                : await SendHttpAsync(_message).ConfigureAwait(false);
        }
        catch (Exception e)
        {
            // Sending is documented never to throw: whatever the stack throws for an odd reply
            // becomes an outcome the caller can look at.
            return WebResult.Failed(WebOutcome.ConnectionError, $"The request failed: {e.GetType().Name}: {e.Message}");
        }
        finally
        {
            _message?.Dispose();
        }
    }

    private async Task<WebResult> ReadFileAsync(string path)
    {
        try
        {
            await using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, useAsync: true);
            if (file.Length > _maxBodyBytes)
            {
                return WebResult.Failed(WebOutcome.DataProcessingError, TooLarge(), 200);
            }
            var body = await BoundedBody.ReadAsync(file, file.Length, _maxBodyBytes, _abort.Token).ConfigureAwait(false);
            return body is null
                ? WebResult.Failed(WebOutcome.DataProcessingError, TooLarge(), 200)
                : Completed(200, null, null, body, null);
        }
        catch (OperationCanceledException)
        {
            return WebResult.Failed(WebOutcome.ConnectionError, "The request was aborted.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return WebResult.Failed(WebOutcome.ConnectionError, $"Cannot read the file '{path}': {e.Message}");
        }
    }

    private async Task<WebResult> SendHttpAsync(HttpRequestMessage message)
    {
        using var cancel = CancellationTokenSource.CreateLinkedTokenSource(_abort.Token);
        if (_timeout != System.Threading.Timeout.InfiniteTimeSpan)
        {
            cancel.CancelAfter(_timeout);
        }

        HttpResponseMessage response;
        try
        {
            response = await SharedClient.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, cancel.Token)
                .ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            return WebResult.Failed(WebOutcome.ConnectionError, CancelReason());
        }
        catch (HttpRequestException e)
        {
            return WebResult.Failed(WebOutcome.ConnectionError, $"{e.HttpRequestError}: {e.Message}");
        }

        using (response)
        {
            var status = (int)response.StatusCode;
            var headers = CollectHeaders(response);
            if (response.Content.Headers.ContentLength > _maxBodyBytes)
            {
                return new WebResult(WebOutcome.DataProcessingError, status, headers, null, null, TooLarge());
            }
            byte[]? body;
            try
            {
                await using var stream = await response.Content.ReadAsStreamAsync(cancel.Token).ConfigureAwait(false);
                body = await BoundedBody.ReadAsync(stream, response.Content.Headers.ContentLength, _maxBodyBytes, cancel.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                return new WebResult(WebOutcome.ConnectionError, status, headers, null, null, CancelReason());
            }
            catch (Exception e) when (e is HttpRequestException or IOException)
            {
                return new WebResult(WebOutcome.DataProcessingError, status, headers, null, null,
                    "The body of the reply could not be read: " + e.Message);
            }

            if (body is null)
            {
                return new WebResult(WebOutcome.DataProcessingError, status, headers, null, null, TooLarge());
            }
            if (status is >= 300 and <= 399 && headers.TryGetValue("Location", out var target))
            {
                // The handler follows http and https targets itself; any other is left to us.
                return new WebResult(WebOutcome.ProtocolError, status, headers, body, ResolveEncoding(response.Content.Headers.ContentType?.CharSet),
                    $"HTTP {status}: the reply redirects to '{target}', which is not followed (only http and https addresses are, and never from https to http).");
            }
            return Completed(status, response.ReasonPhrase, headers, body, response.Content.Headers.ContentType?.CharSet);
        }
    }

    private string TooLarge() => $"The body of the reply is larger than the {_maxBodyBytes} bytes this request takes.";

    private string CancelReason() => _abort.IsCancellationRequested
        ? "The request was aborted."
        : $"The request timed out after {_timeout.TotalSeconds:0.###} s.";

    private static WebResult Completed(
        int status, string? reason, IReadOnlyDictionary<string, string>? headers, byte[] body, string? charset)
    {
        var encoding = ResolveEncoding(charset);
        if (encoding is null)
        {
            return new WebResult(WebOutcome.DataProcessingError, status, headers, body, null,
                $"The reply names the unknown charset '{charset}'.");
        }

        return status is >= 200 and <= 299
            ? new WebResult(WebOutcome.Success, status, headers, body, encoding, null)
            : new WebResult(WebOutcome.ProtocolError, status, headers, body, encoding, $"HTTP {status} {reason}".TrimEnd());
    }

    private static Encoding? ResolveEncoding(string? charset)
    {
        var name = charset?.Trim().Trim('"');
        if (string.IsNullOrEmpty(name))
        {
            return Encoding.UTF8;
        }

        try
        {
            return Encoding.GetEncoding(name);
        }
        catch (ArgumentException)
        {
            return null;
        }
    }

    private static Dictionary<string, string> CollectHeaders(HttpResponseMessage response)
    {
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var (name, values) in response.Headers.NonValidated)
        {
            headers[name] = values.ToString();
        }

        foreach (var (name, values) in response.Content.Headers.NonValidated)
        {
            headers[name] = values.ToString();
        }

        return headers;
    }
}
