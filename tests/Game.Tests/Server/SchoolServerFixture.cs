using Microsoft.Extensions.DependencyInjection;
using Wordvale.SchoolServer;
using Wordvale.SchoolServer.Admin;
using Wordvale.SchoolServer.Data;

namespace Velnix.Wordvale.Tests.Server;

/// <summary>
/// A real school server on loopback (port 0) over a temporary SQLite file, with one school, one
/// class and pupils whose password is "secret1". It can be stopped and started again on the same
/// port and database, to stand for an outage.
/// </summary>
internal sealed class SchoolServerFixture : IAsyncDisposable
{
    public const string School = "Hanbit";
    public const string Password = "secret1";

    private readonly string _folder = Directory.CreateTempSubdirectory("wordvale-client-").FullName;
    private SchoolServerHost? _host;

    public ManualClock Clock { get; } = new(new DateTimeOffset(2027, 1, 4, 12, 0, 0, TimeSpan.Zero));

    public SchoolServerOptions Options { get; private set; } = null!;

    /// <summary>The origin, the form the client's server address takes.</summary>
    public string ServerUrl { get; private set; } = "";

    public static async Task<SchoolServerFixture> StartAsync(params string[] pupils)
    {
        var server = new SchoolServerFixture();
        server.Options = new SchoolServerOptions
        {
            ConnectionString = "Data Source=" + Path.Combine(server._folder, "school.db"),
            Port = 0,
            PasswordHashIterations = 1000,
        };
        await server.StartAgainAsync();
        server.Options.Port = new Uri(server.ServerUrl).Port;
        await server.AdminAsync(async admin =>
        {
            await admin.AddSchoolAsync(School);
            await admin.AddClassAsync(School, "3-1", null);
            await admin.AddPupilsAsync(School, "3-1", [.. pupils.Select((id, i) => new PupilEntry(id, "Pupil " + id, 3, i + 1, Password))]);
        });
        return server;
    }

    public async Task StartAgainAsync()
    {
        _host = await SchoolServerHost.StartAsync(Options, Clock);
        ServerUrl = _host.ServerUrl;
    }

    public async Task StopAsync()
    {
        if (_host is not null)
        {
            await _host.DisposeAsync();
            _host = null;
        }
    }

    public async Task AdminAsync(Func<SchoolAdmin, Task> work)
    {
        await using var scope = _host!.Services.CreateAsyncScope();
        await work(new SchoolAdmin(scope.ServiceProvider.GetRequiredService<SchoolDb>(), Options, Clock));
    }

    public async Task<T> DbAsync<T>(Func<SchoolDb, T> read)
    {
        await using var scope = _host!.Services.CreateAsyncScope();
        return read(scope.ServiceProvider.GetRequiredService<SchoolDb>());
    }

    public async ValueTask DisposeAsync()
    {
        await StopAsync();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(_folder, recursive: true);
    }
}
