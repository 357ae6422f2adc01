using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Diagnostics;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.Routing;
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Wordvale.SchoolServer.Api;
using Wordvale.SchoolServer.Dashboard;
using Wordvale.SchoolServer.Data;
using Wordvale.SchoolServer.Services;

namespace Wordvale.SchoolServer;

/// <summary>The pieces of the school server, for a host of one's own: services, listening, paths, database.</summary>
public static class SchoolServerApp
{
    // The largest form the game sends is a star document of a few hundred bytes.
    private const int MaxRequestBytes = 64 * 1024;

    /// <summary>Registers the server's services; <paramref name="time"/> replaces the system clock in tests.</summary>
    public static IServiceCollection AddSchoolServer(this IServiceCollection services, SchoolServerOptions options, TimeProvider? time = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        services.AddSingleton(options);
        services.AddSingleton(time ?? TimeProvider.System);
        services.AddSingleton(new PupilPasswords(options.PasswordHashIterations));
        services.AddSingleton(_ => WordTable.Shipped);
        services.AddSchoolDb(options.ConnectionString);
        services.AddScoped<LoginTokens>();
        services.AddScoped<LoginLimiter>();
        services.AddScoped<LoginGate>();
        services.AddSingleton<DatabaseOutage>();
        services.AddDashboard(options);
        services.Configure<FormOptions>(o =>
        {
            o.ValueLengthLimit = MaxRequestBytes;
            o.ValueCountLimit = 32;
        });
        return services;
    }

    /// <summary>
    /// Listens as the options say: HTTPS with the school's certificate on any address, plain HTTP only
    /// on loopback, so no password crosses a network in the clear.
    /// </summary>
    public static void ListenAsConfigured(this IWebHostBuilder webHost, SchoolServerOptions options)
    {
        if (!IPAddress.TryParse(options.ListenAddress, out var address))
        {
            throw new InvalidOperationException($"School:ListenAddress \"{options.ListenAddress}\" is not an IP address (such as 127.0.0.1 or 0.0.0.0).");
        }

        if (options.Port is < IPEndPoint.MinPort or > IPEndPoint.MaxPort)
        {
            throw new InvalidOperationException($"School:Port {options.Port} is not a port: from 1 to 65535, or 0 to let the system choose.");
        }

        if (options.CertificatePath is null && !IPAddress.IsLoopback(address))
        {
            throw new InvalidOperationException(
                $"Listening on {address} needs HTTPS: set School:CertificatePath to the school's .pfx certificate (and School:CertificatePassword), or listen on 127.0.0.1 behind an HTTPS proxy.");
        }

        if (options.CertificatePath is not null && !File.Exists(options.CertificatePath))
        {
            throw new InvalidOperationException($"The certificate file \"{options.CertificatePath}\" does not exist.");
        }

        webHost.ConfigureKestrel(kestrel =>
        {
            kestrel.Limits.MaxRequestBodySize = MaxRequestBytes;
            kestrel.AddServerHeader = false;
            kestrel.Listen(address, options.Port, listen =>
            {
                if (options.CertificatePath is not null)
                {
                    listen.UseHttps(options.CertificatePath, options.CertificatePassword);
                }
            });
        });
    }

    /// <summary>
    /// Maps the game's paths under "/api/", with HTTP failures in the game's error shape, and the
    /// teachers' pages under "/teacher", whose failures are pages.
    /// </summary>
    public static void MapSchoolServer(this WebApplication app)
    {
        app.UseWhen(http => !IsDashboard(http), api =>
        {
            api.UseExceptionHandler(error => error.Run(http =>
                ErrorReplies.WriteAsync(http, StatusCodes.Status500InternalServerError, "The server failed to handle the request; the failure is in its log.")));
            api.UseStatusCodePages(context => context.HttpContext.Response.HasStarted
                ? Task.CompletedTask
                : ErrorReplies.WriteAsync(context.HttpContext, context.HttpContext.Response.StatusCode, "No such request: the game's requests are form posts under /api/game/."));
        });
        app.UseWhen(IsDashboard, pages =>
        {
            // A body over the limit that did not say its length is found while the form is read.
            pages.UseExceptionHandler(error => error.Run(http =>
                DashboardSetup.WriteErrorAsync(http, http.Features.Get<IExceptionHandlerFeature>()?.Error is BadHttpRequestException bad ? bad.StatusCode : StatusCodes.Status500InternalServerError)));
            pages.UseStatusCodePages(context => context.HttpContext.Response.HasStarted
                ? Task.CompletedTask
                : DashboardSetup.WriteErrorAsync(context.HttpContext, context.HttpContext.Response.StatusCode));
            pages.Use(DashboardSetup.RefuseLargeBodiesAsync);
        });
        app.UseRouting();
        app.UseAuthentication();
        app.UseAuthorization();
        GameEndpoints.Map(app);
        app.MapDashboard();
    }

    private static bool IsDashboard(HttpContext http) => http.Request.Path.StartsWithSegments(DashboardSetup.Root);

    /// <summary>Brings the database up to date, makes sure the guest account has the configured password, and drops expired tokens and ended login counts.</summary>
    public static async Task PrepareDatabaseAsync(IServiceProvider services, CancellationToken cancellationToken = default)
    {
        await using var scope = services.CreateAsyncScope();
        var db = scope.ServiceProvider.GetRequiredService<SchoolDb>();
        var options = scope.ServiceProvider.GetRequiredService<SchoolServerOptions>();
        var passwords = scope.ServiceProvider.GetRequiredService<PupilPasswords>();
        await SchoolDatabase.MigrateAsync(db, cancellationToken);
        var time = scope.ServiceProvider.GetRequiredService<TimeProvider>();
        await Guest.EnsureAsync(db, options, passwords, time, cancellationToken);

        // Logins leave a token each; those that expired are of no use, and a pupil who never signs in again would keep them for ever.
        var now = time.GetUtcNow().UtcDateTime;
        await db.LoginTokens.Where(t => t.ExpiresAt <= now).ExecuteDeleteAsync(cancellationToken);
        await scope.ServiceProvider.GetRequiredService<LoginLimiter>().DropEndedWindowsAsync(cancellationToken);
        scope.ServiceProvider.GetRequiredService<ILoggerFactory>().CreateLogger(typeof(SchoolServerApp))
            .LogInformation("School server database ready ({Provider}).", SchoolDatabase.IsPostgres(options.ConnectionString) ? "PostgreSQL" : "SQLite");
    }
}
