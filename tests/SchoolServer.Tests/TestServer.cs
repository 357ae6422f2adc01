using System.Text.Json.Nodes;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Wordvale.SchoolServer.Admin;
using Wordvale.SchoolServer.Data;

namespace Wordvale.SchoolServer.Tests;

/// <summary>A real school server on loopback (port 0) over a test database, and a client that posts forms to it.</summary>
internal sealed class TestServer : IAsyncDisposable
{
    public const string School = "Hanbit";
    public const string Class = "3-1";

    private readonly TestDatabase? _database;
    private readonly SchoolServerHost _host;

    private TestServer(TestDatabase? database, SchoolServerHost host, SchoolServerOptions options, ManualClock clock, CapturedLog log)
    {
        _database = database;
        _host = host;
        Options = options;
        Clock = clock;
        Log = log;
        Http = new HttpClient { BaseAddress = host.BaseUrl };
    }

    public HttpClient Http { get; }

    /// <summary>The server's origin, without a trailing slash; the teachers' pages are under "/teacher".</summary>
    public string ServerUrl => _host.ServerUrl;

    public SchoolServerOptions Options { get; }

    public ManualClock Clock { get; }

    public CapturedLog Log { get; }

    public IServiceProvider Services => _host.Services;

    /// <summary>Starts a server that removes the database when disposed, unless it only <paramref name="shares"/> it with another.</summary>
    public static async Task<TestServer> StartAsync(TestDatabase database, Action<SchoolServerOptions>? configure = null, bool shares = false, DateTimeOffset? now = null)
    {
        var options = new SchoolServerOptions
        {
            ConnectionString = database.ConnectionString,
            Port = 0,
            PasswordHashIterations = 1000,
        };
        configure?.Invoke(options);
        var clock = new ManualClock(now ?? new DateTimeOffset(2027, 1, 4, 12, 0, 0, TimeSpan.Zero));
        var log = new CapturedLog();
        var host = await SchoolServerHost.StartAsync(options, clock, logging => logging.AddProvider(log).SetMinimumLevel(LogLevel.Trace));
        return new TestServer(shares ? null : database, host, options, clock, log);
    }

    /// <summary>Runs admin commands on the server's own database.</summary>
    public async Task AdminAsync(Func<SchoolAdmin, Task> work)
    {
        await using var scope = _host.Services.CreateAsyncScope();
        await work(new SchoolAdmin(scope.ServiceProvider.GetRequiredService<SchoolDb>(), Options, Clock));
    }

    public async Task<T> DbAsync<T>(Func<SchoolDb, Task<T>> work)
    {
        await using var scope = _host.Services.CreateAsyncScope();
        return await work(scope.ServiceProvider.GetRequiredService<SchoolDb>());
    }

    /// <summary>A school, a class and pupils with the password "secret1" (ids in the order given).</summary>
    public Task AddPupilsAsync(params string[] ids) => AdminAsync(async admin =>
    {
        if (!await DbAsync(db => Task.FromResult(db.Schools.Any())))
        {
            await admin.AddSchoolAsync(School);
            await admin.AddClassAsync(School, Class, null);
        }

        await admin.AddPupilsAsync(School, Class, [.. ids.Select((id, i) => new PupilEntry(id, "Pupil " + id, 3, i + 1, "secret1"))]);
    });

    public async Task<(int Status, JsonObject Body)> PostAsync(string path, params (string Name, string Value)[] fields)
    {
        using var content = new FormUrlEncodedContent(fields.Select(f => KeyValuePair.Create(f.Name, f.Value)));
        using var reply = await Http.PostAsync(path, content);
        var text = await reply.Content.ReadAsStringAsync();
        return ((int)reply.StatusCode, JsonNode.Parse(text)!.AsObject());
    }

    public async Task<JsonObject> LoginAsync(string id, string password)
    {
        var (status, body) = await PostAsync("game/login", ("gameNo", "8"), ("loginId", id), ("loginPw", password));
        Assert.Equal(200, status);
        return body;
    }

    /// <summary>Signs in and returns the token and the user number, as the game learns them.</summary>
    public async Task<(string Uuid, string UserNo)> SignInAsync(string id, string password = "secret1")
    {
        var login = await LoginAsync(id, password);
        Assert.Equal(1, (int)login["code"]!);
        var uuid = (string)login["data"]!["uuid"]!;
        var (_, info) = await PostAsync("game/userInfo", ("gameNo", "8"), ("uuid", uuid));
        Assert.Equal(1, (int)info["code"]!);
        return (uuid, (string)info["data"]!["userNo"]!);
    }

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        await _host.DisposeAsync();
        if (_database is not null)
        {
            await _database.DisposeAsync();
        }
    }
}
