using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Wordvale.SchoolServer;

/// <summary>
/// A school server running in this process; disposing it stops it. It leaves the process's signals
/// (Ctrl+C, SIGTERM) to the program it runs in, which quits in its own steps and stops it last.
/// </summary>
public sealed class SchoolServerHost : IAsyncDisposable
{
    private readonly WebApplication _app;

    private SchoolServerHost(WebApplication app, Uri baseUrl)
    {
        _app = app;
        BaseUrl = baseUrl;
    }

    /// <summary>The base of every game path, ending in "/api/" (http://127.0.0.1:PORT/api/).</summary>
    public Uri BaseUrl { get; }

    /// <summary>The server's origin without a trailing slash (http://127.0.0.1:PORT), the form a server address setting takes.</summary>
    public string ServerUrl => BaseUrl.GetLeftPart(UriPartial.Authority);

    public IServiceProvider Services => _app.Services;

    /// <summary>
    /// Starts a server as the options say (port 0 lets the system choose) and returns once it listens.
    /// <paramref name="logging"/> sets where its log goes; none by default.
    /// </summary>
    public static async Task<SchoolServerHost> StartAsync(
        SchoolServerOptions options, TimeProvider? time = null, Action<ILoggingBuilder>? logging = null, CancellationToken cancellationToken = default)
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { ContentRootPath = AppContext.BaseDirectory });
        builder.Logging.ClearProviders();
        logging?.Invoke(builder.Logging);
        builder.WebHost.UseKestrelHttpsConfiguration();
        builder.WebHost.ListenAsConfigured(options);
        builder.Services.AddSchoolServer(options, time);
        builder.Services.AddSingleton<IHostLifetime, GuestLifetime>();
        var app = builder.Build();
        app.MapSchoolServer();
        try
        {
            await SchoolServerApp.PrepareDatabaseAsync(app.Services, cancellationToken);
            await app.StartAsync(cancellationToken);
        }
        catch
        {
            await app.DisposeAsync();
            throw;
        }

        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return new SchoolServerHost(app, new Uri(address.TrimEnd('/') + "/api/"));
    }

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
    }
}

/// <summary>The lifetime of a host inside another program: it starts and stops when told, and listens to no signal.</summary>
internal sealed class GuestLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
