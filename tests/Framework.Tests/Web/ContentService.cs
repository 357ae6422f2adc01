/*
 * Runs a small Kestrel server that records each request and answers by path, so web client tests
 * use real sockets. StartAsync builds the app, hooks up Handle and publishes the address; a test
 * then sends requests and reads Requests afterwards. Handle stores the request before it writes a
 * reply, so a client that has its answer finds its request already queued. ReleasePoll is the one
 * signal from the test back to the server: it holds /poll open until it is set.
 */
using System.Collections.Concurrent;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Velnix.Tests.Web;

/// <summary>What the service saw of one request.</summary>
public sealed record SeenRequest(string Method, string Path, string Query, string? ContentTypeHeader, byte[] Body)
{
    /// <summary>
    /// Decoded anew on each read. Binary uploads should be compared through Body, since invalid
    /// UTF-8 is replaced here.
    /// </summary>
    public string BodyText => Encoding.UTF8.GetString(Body);
}

/// <summary>A real HTTP service on 127.0.0.1 and a free port, standing in for the content service.</summary>
public sealed class ContentService : IAsyncDisposable
{
    private readonly WebApplication _app;

    private ContentService(WebApplication app) => _app = app;

    /// <summary>
    /// Filled by server threads while the test reads it, hence a concurrent queue.
    /// </summary>
    public ConcurrentQueue<SeenRequest> Requests { get; } = new();

    /// <summary>Sizes of the reads the upload endpoint made, in order.</summary>
    public ConcurrentQueue<long> UploadSizes { get; } = new();

    public string Url { get; private set; } = "";

    /// <summary>
    /// Continuations run asynchronously so that the thread setting the result does not go on to run
    /// the waiting handler itself.
    /// </summary>
    public TaskCompletionSource ReleasePoll { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public static async Task<ContentService> StartAsync()
    {
        var builder = WebApplication.CreateSlimBuilder();
        // Port 0 lets the system pick a free port, so the real address is known only after the app
        // has started.
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        builder.Logging.ClearProviders();
        var app = builder.Build();
        var service = new ContentService(app);
        app.Run(service.Handle);
        await app.StartAsync();
        // The trailing slash is cut because callers append paths that begin with one.
        service.Url = app.Urls.First().TrimEnd('/');
        return service;
    }

    public async ValueTask DisposeAsync()
    {
        // Must come before the stop: a handler still waiting in /poll would hold up the graceful
        // shutdown. TrySetResult does nothing if a test has already released it.
        ReleasePoll.TrySetResult();
        await _app.StopAsync();
        await _app.DisposeAsync();
    }

    private async Task Handle(HttpContext http)
    {
        var request = http.Request;
        using var body = new MemoryStream();
        // The whole body is read before any branch, so even a request answered with an error is
        // recorded in full.
        await request.Body.CopyToAsync(body);
        var seen = new SeenRequest(request.Method, request.Path.Value ?? "", request.QueryString.Value ?? "",
            request.Headers["Content_Type"].ToString(), body.ToArray());
        Requests.Enqueue(seen);
        var path = seen.Path;
        var response = http.Response;
        if (path.StartsWith("/status/", StringComparison.Ordinal))
        {
            response.StatusCode = int.Parse(path["/status/".Length..]);
            await response.WriteAsync("error body");
        }
        else if (path == "/big")
        {
            response.ContentType = "application/octet-stream";
            await response.Body.WriteAsync(new byte[4096]);
        }
        else if (path == "/poll")
        {
            // Sends the headers and status first, so the client sees a successful reply whose body
            // is still to come.
            await response.StartAsync();
            await response.Body.FlushAsync();
            await ReleasePoll.Task;
            await response.WriteAsync("released");
        }
        else if (path == "/korean")
        {
            response.ContentType = "text/plain; charset=utf-8";
            await response.WriteAsync("사과");
        }
        else if (path.StartsWith("/api/", StringComparison.Ordinal))
        {
            response.ContentType = "application/json";
            await response.WriteAsync(path switch
            {
                "/api/user" => "[\"\",{\"x\":1}]",
                "/api/missing" => "[\"Invalid_ID\"]",
                "/api/notjson" => "<html>",
                _ => "[\"Error\"]",
            });
        }
        else if (path == "/upload")
        {
            // One entry per request: the full length of the body gathered above.
            UploadSizes.Enqueue(body.Length);
            await response.WriteAsync("ok");
        }
        else
        {
            response.ContentType = "text/plain; charset=utf-8";
            // Echoes the request, as in "GET /echo?q=1 ". With no body the trailing space remains,
            // and tests expect it.
            await response.WriteAsync($"{seen.Method} {seen.Path}{seen.Query} {seen.BodyText}");
        }
    }
}
