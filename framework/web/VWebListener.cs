using System.Net;
using System.Text;

namespace Velnix.Network;

/// <summary>
/// A minimal embedded HTTP server on one port. Each request is answered on a pool thread with a
/// status that a derived class decides (<see cref="ReadDataGet"/>, <see cref="ReadDataPost"/>)
/// and that status's standard name as the UTF-8 body. Overrides run concurrently with each other
/// and with the main thread: they must not touch engine objects.
/// </summary>
public class VWebListener
{
    /// <summary>The prefix form: every host name unless a start names one.</summary>
    public const string AllHosts = "*";

    protected HttpListener? _http_listener;

    /// <summary>Listens on every host name of <paramref name="port"/>; false after logging when it cannot start.</summary>
    public bool StartHttpListener(int port) => StartHttpListener(port, AllHosts);

    /// <summary>Listens on <paramref name="host"/> only (tests use "127.0.0.1"); false after logging when it cannot start.</summary>
    public bool StartHttpListener(int port, string host)
    {
        ArgumentException.ThrowIfNullOrEmpty(host);
        _http_listener = new HttpListener();
        _http_listener.Prefixes.Add(string.Format("http://{0}:{1}/", host, port));
        try
        {
            _http_listener.Start();
        }
        catch (HttpListenerException e)
        {
            // A host with no console must not hang waiting for a key: report and return.
            VLogger.Write("Server Start Fail.");
            VLogger.Write("Please check administrator rights or port numbers.");
            VLogger.Write("{0}", e.ToString());
            return false;
        }

        var listener = _http_listener;
        _ = Task.Run(() => AcceptLoop(listener));
        return true;
    }

    /// <summary>Stops listening and ends the accept loop; requests in flight may be cut.</summary>
    public void Stop() => _http_listener?.Close();

    public virtual HttpStatusCode ReadDataGet(HttpListenerContext ctx) => HttpStatusCode.OK;

    public virtual Task<HttpStatusCode> ReadDataPost(HttpListenerContext ctx) => Task.Run(() => HttpStatusCode.OK);

    private async Task AcceptLoop(HttpListener listener)
    {
        while (true)
        {
            HttpListenerContext ctx;
            try
            {
                ctx = await listener.GetContextAsync().ConfigureAwait(false);
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                // Closed: the loop ends quietly.
                return;
            }

            _ = Task.Run(() => Handle(ctx));
        }
    }

    private async Task Handle(HttpListenerContext ctx)
    {
        HttpStatusCode status;
        try
        {
            status = ctx.Request.HttpMethod == "POST" ? await ReadDataPost(ctx).ConfigureAwait(false) : ReadDataGet(ctx);
        }
        catch (Exception)
        {
            // A failed handler must never read as a success to its client.
            status = HttpStatusCode.InternalServerError;
        }

        try
        {
            await AnswerAsync(ctx.Response, status).ConfigureAwait(false);
        }
        catch (Exception) when (status != HttpStatusCode.InternalServerError)
        {
            // Such as a status no HTTP reply can carry.
            await AnswerOrDropAsync(ctx.Response).ConfigureAwait(false);
        }
        catch (Exception)
        {
            Drop(ctx.Response);
        }
    }

    private static async Task AnswerOrDropAsync(HttpListenerResponse response)
    {
        try
        {
            await AnswerAsync(response, HttpStatusCode.InternalServerError).ConfigureAwait(false);
        }
        catch (Exception)
        {
            Drop(response);
        }
    }

    private static async Task AnswerAsync(HttpListenerResponse response, HttpStatusCode status)
    {
        var body = Encoding.UTF8.GetBytes(status.ToString());
        response.StatusCode = (int)status;
        response.ContentEncoding = Encoding.UTF8;
        response.ContentLength64 = body.Length;
        await response.OutputStream.WriteAsync(body).ConfigureAwait(false);
        response.OutputStream.Close();
        response.Close();
    }

    // The platform's abort still sends the headers not yet sent, with the status set last: make that a failure.
    private static void Drop(HttpListenerResponse response)
    {
        try
        {
            response.StatusCode = (int)HttpStatusCode.InternalServerError;
        }
        catch (Exception)
        {
            // The headers went out already.
        }

        response.Abort();
    }

    /// <summary>A descriptive name for an annotated element; nothing reads it.</summary>
    [AttributeUsage(AttributeTargets.All)]
    public sealed class Document : Attribute
    {
        public string Name;

        public Document(string s)
        {
            Name = s;
        }
    }
}
