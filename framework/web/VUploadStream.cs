using System.Net.Http;

namespace Velnix.Network;

/// <summary>The body stream of one upload: write the bytes, then <see cref="CompleteAsync"/> to send the rest and read the reply.</summary>
public sealed class VUploadStream : Stream
{
    private readonly VUploadClient _owner;
    private readonly HttpRequestMessage _request;
    private readonly VUploadClient.PushContent _content;
    private readonly Stream _target;
    private readonly Task<HttpResponseMessage> _send;
    private readonly long _total;
    private long _sent;
    private bool _done;

    internal VUploadStream(VUploadClient owner, HttpRequestMessage request, VUploadClient.PushContent content, Stream target,
        Task<HttpResponseMessage> send, long total)
    {
        _owner = owner;
        _request = request;
        _content = content;
        _target = target;
        _send = send;
        _total = total;
    }

    public override bool CanRead => false;

    public override bool CanSeek => false;

    public override bool CanWrite => !_done;

    public override long Length => throw new NotSupportedException();

    public override long Position
    {
        get => _sent;
        set => throw new NotSupportedException();
    }

    public override async ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default)
    {
        ObjectDisposedException.ThrowIf(_done, this);
        if (_sent + buffer.Length > _total)
        {
            throw new InvalidOperationException($"The upload announced {_total} bytes; {_sent + buffer.Length} would be written.");
        }

        try
        {
            await _target.WriteAsync(buffer, cancellationToken).ConfigureAwait(false);
        }
        catch (IOException e)
        {
            throw new HttpRequestException($"The upload connection failed after {_sent} bytes.", e);
        }

        _sent += buffer.Length;
        _owner.Report(new VUploadProgress(_sent, _total, _total == 0 ? 100 : (int)(_sent * 100 / _total)));
    }

    public override Task WriteAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
        WriteAsync(buffer.AsMemory(offset, count), cancellationToken).AsTask();

    public override void Write(byte[] buffer, int offset, int count) => WriteAsync(buffer, offset, count).GetAwaiter().GetResult();

    /// <summary>Ends the body and waits for the reply; a non-success reply is an <see cref="HttpRequestException"/>.</summary>
    public async Task CompleteAsync()
    {
        ObjectDisposedException.ThrowIf(_done, this);
        _done = true;
        _content.Finish();
        try
        {
            using var response = await _send.ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
            {
                throw VUploadClient.Refused(_request.RequestUri!.ToString(), response.StatusCode, response.ReasonPhrase);
            }
        }
        finally
        {
            _request.Dispose();
        }
    }

    public override void Flush()
    {
    }

    public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

    public override void SetLength(long value) => throw new NotSupportedException();

    protected override void Dispose(bool disposing)
    {
        if (disposing && !_done)
        {
            // Left without completing: abandon the request rather than hang it.
            _done = true;
            _content.Abort();
            _ = _send.ContinueWith(static t => t.Exception, TaskContinuationOptions.OnlyOnFaulted);
            _request.Dispose();
        }

        base.Dispose(disposing);
    }
}
