using System.Net;

namespace Velnix.Network;

/// <summary>
/// Uploads a request body that the caller writes piece by piece, reporting progress after each
/// piece. Headers set here go on every upload. Transport failures and non-success replies
/// surface as <see cref="HttpRequestException"/>.
/// </summary>
public sealed class VUploadClient : IDisposable
{
    private readonly HttpClient _client = new() { Timeout = Timeout.InfiniteTimeSpan };

    public Dictionary<string, string> Headers { get; } = new(StringComparer.OrdinalIgnoreCase);

    public event Action<VUploadProgress>? UploadProgressChanged;

    /// <summary>Starts a POST of <paramref name="totalBytes"/> bytes and gives the stream to write them to.</summary>
    public async Task<VUploadStream> OpenWriteAsync(string url, long totalBytes)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(totalBytes);
        var content = new PushContent(totalBytes);
        var request = new HttpRequestMessage(HttpMethod.Post, url) { Content = content };
        foreach (var (name, value) in Headers)
        {
            // Validated: a hostile value (line breaks) is refused here, before anything is sent.
            request.Headers.Add(name, value);
        }

        var send = _client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead);
        if (await Task.WhenAny(content.Target, send).ConfigureAwait(false) == send)
        {
            // Answered or failed before taking any body: report it as the upload's failure.
            using var early = await send.ConfigureAwait(false);
            request.Dispose();
            throw Refused(url, early.StatusCode, early.ReasonPhrase);
        }

        return new VUploadStream(this, request, content, await content.Target.ConfigureAwait(false), send, totalBytes);
    }

    public void Dispose() => _client.Dispose();

    internal void Report(VUploadProgress progress) => UploadProgressChanged?.Invoke(progress);

    internal static HttpRequestException Refused(string url, HttpStatusCode status, string? reason) =>
        new($"The upload to '{url}' was answered {(int)status} {reason}.".TrimEnd(), null, status);

    /// <summary>A body whose bytes the caller pushes into the request's own stream.</summary>
    internal sealed class PushContent(long length) : HttpContent
    {
        private readonly TaskCompletionSource<Stream> _target = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private readonly TaskCompletionSource _finished = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public Task<Stream> Target => _target.Task;

        public void Finish() => _finished.TrySetResult();

        public void Abort() => _finished.TrySetException(new OperationCanceledException("The upload was abandoned."));

        protected override Task SerializeToStreamAsync(Stream stream, TransportContext? context)
        {
            _target.TrySetResult(stream);
            return _finished.Task;
        }

        protected override bool TryComputeLength(out long length1)
        {
            length1 = length;
            return true;
        }
    }
}
