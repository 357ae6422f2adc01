using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.DependencyInjection;
using Npgsql;
using Wordvale.SchoolServer;
using Wordvale.SchoolServer.Admin;
using Wordvale.SchoolServer.Data;

namespace Wordvale.Bench.SchoolServer;

/// <summary>
/// A load run of one school server instance on loopback: signed-in pupils send play-time
/// ("game/over") and stage reports ("game/prog/save") as fast as the server answers, for a fixed
/// time; prints requests per second and latency percentiles. With --words, every request is a
/// words report ("game/prog/words") of a new attempt with six words instead. Not a
/// BenchmarkDotNet benchmark: what counts here is throughput and tail latency under concurrency.
/// </summary>
public static class ReportLoad
{
    public const string Command = "school-load";

    public static async Task<int> RunAsync(string[] args)
    {
        var seconds = Option(args, "--seconds", 10);
        var workers = Option(args, "--workers", 64);
        var pupils = Option(args, "--pupils", 200);
        var rate = Option(args, "--rate", 0);
        var postgres = args.SkipWhile(a => a != "--postgres").Skip(1).FirstOrDefault() ?? Environment.GetEnvironmentVariable("WORDVALE_TEST_POSTGRES");
        var request = args.Contains("--words") ? WordsReport() : (Func<int, int, string, string, (string, (string, string)[])>)PlayTimeAndStage;
        var url = args.SkipWhile(a => a != "--url").Skip(1).FirstOrDefault();
        if (url is not null)
        {
            var database = args.SkipWhile(a => a != "--database").Skip(1).FirstOrDefault()
                ?? throw new ArgumentException("--url needs --database CONNECTION-STRING: the database of the servers behind it, where the pupils are added.");
            await RunAgainstAsync(new Uri(url), database, seconds, workers, pupils, args.Contains("--logins") ? null : request);
            return 0;
        }

        var pace = rate > 0 ? $", held at {rate} reports/s" : ", as fast as it answers";
        Console.WriteLine($"school-load{(args.Contains("--words") ? " --words" : "")}: {workers} concurrent clients, {pupils} pupils, {seconds} s per database{pace}, one server instance.");
        await BenchDatabases.OnSqliteAsync("load", database => RunOnAsync("SQLite", database, seconds, workers, pupils, request, rate));

        if (string.IsNullOrWhiteSpace(postgres))
        {
            Console.WriteLine("PostgreSQL: skipped (give --postgres CONNECTION-STRING or set WORDVALE_TEST_POSTGRES).");
            return 0;
        }

        await BenchDatabases.OnNewPostgresAsync(postgres, "load", database => RunOnAsync("PostgreSQL", database, seconds, workers, pupils, request, rate), maxPoolSize: 100);

        return 0;
    }

    // Half play-time reports, half stage reports.
    private static (string Path, (string, string)[] Fields) PlayTimeAndStage(int worker, int n, string userNo, string uuid) => n % 2 == 0
        ? ("game/over", [("userNo", userNo), ("gameNo", "8"), ("uuid", uuid)])
        : StageReport(worker, n, userNo, uuid);

    /// <summary>A stage report as the game sends it at a level's end, of a new attempt each time.</summary>
    internal static (string Path, (string, string)[] Fields) StageReport(int worker, int n, string userNo, string uuid) => ("game/prog/save",
    [
        ("userNo", userNo), ("gameNo", "8"), ("grade", "3"), ("stageNum", "2"), ("level", "4"), ("uuid", uuid),
        ("result", (n % 2).ToString(CultureInfo.InvariantCulture)), ("playSeconds", (60 + (n % 240)).ToString(CultureInfo.InvariantCulture)), ("score", "1200"),
        ("attemptId", string.Create(CultureInfo.InvariantCulture, $"{worker:x8}{n:x8}")),
    ]);

    // A words report of a new attempt each time, with six words of grade 3 as a level lists them.
    private static Func<int, int, string, string, (string, (string, string)[])> WordsReport()
    {
        var words = Wordvale.SchoolServer.Services.WordTable.Shipped.WordsOf(3).Take(6).ToArray();
        var json = "[" + string.Join(",", words.Select((w, i) => $$"""{"word":"{{w}}","found":{{(i % 3 == 0 ? "false" : "true")}},"hits":{{i + 1}}}""")) + "]";
        return (worker, n, userNo, uuid) => ("game/prog/words",
        [
            ("userNo", userNo), ("gameNo", "8"), ("uuid", uuid), ("grade", "3"), ("stageNum", "2"), ("level", "4"), ("result", (n % 2).ToString(CultureInfo.InvariantCulture)),
            ("words", json), ("attemptId", string.Create(CultureInfo.InvariantCulture, $"{worker:x8}{n:x8}")),
        ]);
    }

    private static async Task RunOnAsync(string label, string connectionString, int seconds, int workers, int pupils, Func<int, int, string, string, (string, (string, string)[])> request, int rate)
    {
        var options = LoadOptions(connectionString);
        await using var server = await SchoolServerHost.StartAsync(options);
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = workers }) { BaseAddress = server.BaseUrl };
        var signedIn = await SignInPupilsAsync(http, options, pupils, "load");
        await MeasureAsync(label, "reports", http, signedIn, seconds, workers, request, rate);
    }

    /// <summary>
    /// Loads servers that run elsewhere (instances behind a balancer): adds pupils to their database
    /// under ids of this run's own, then sends reports, or with <paramref name="request"/> none,
    /// logins of those pupils with their passwords, hashed at the default rounds.
    /// </summary>
    private static async Task RunAgainstAsync(Uri url, string database, int seconds, int workers, int pupils, Func<int, int, string, string, (string, (string, string)[])>? request)
    {
        var options = new SchoolServerOptions { ConnectionString = database };
        if (request is not null)
        {
            options.PasswordHashIterations = LoadOptions(database).PasswordHashIterations;
        }

        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = workers }) { BaseAddress = url };
        var prefix = "l" + Guid.NewGuid().ToString("N")[..8];
        var signedIn = await SignInPupilsAsync(http, options, pupils, prefix, signIn: request is not null);
        var unit = request is null ? "logins" : "reports";
        Console.WriteLine($"school-load {url}: {workers} concurrent clients, {pupils} pupils, {seconds} s, {unit}.");
        // A login's fields name the pupil by login id, which stands in the user number's place.
        request ??= (_, _, loginId, _) => ("game/login", [("gameNo", "8"), ("loginId", loginId), ("loginPw", "password")]);
        await MeasureAsync("PostgreSQL", unit, http, signedIn, seconds, workers, request);
    }

    private static async Task MeasureAsync(
        string label, string unit, HttpClient http, List<(string UserNo, string Uuid)> signedIn, int seconds, int workers,
        Func<int, int, string, string, (string, (string, string)[])> request, int rate = 0)
    {
        // A short warm-up, so that the figures are of a running server, not of its first requests.
        await DriveAsync(http, signedIn, workers, TimeSpan.FromSeconds(2), request, round: 0, rate);
        var (latencies, failures, elapsed) = await DriveAsync(http, signedIn, workers, TimeSpan.FromSeconds(seconds), request, round: 1, rate);
        latencies.Sort();
        double Percentile(double p) => latencies.Count == 0 ? 0 : latencies[Math.Min(latencies.Count - 1, (int)(p * latencies.Count))] * 1000.0 / Stopwatch.Frequency;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{label,-10} {latencies.Count / elapsed.TotalSeconds,8:F0} {unit}/s   p50 {Percentile(0.50),6:F2} ms   p99 {Percentile(0.99),6:F2} ms   max {Percentile(1.0),7:F2} ms   {latencies.Count} {unit}, {failures} failed"));
    }

    /// <summary>The server's settings for a load run: cheap hashing and no address budget, since every client is on loopback.</summary>
    internal static SchoolServerOptions LoadOptions(string connectionString) =>
        new() { ConnectionString = connectionString, Port = 0, PasswordHashIterations = 1000, MaxLoginAttemptsPerAddress = int.MaxValue };

    /// <summary>
    /// Adds a school with one class of <paramref name="pupils"/> pupils to the options' database and
    /// signs each in through <paramref name="http"/>: their user numbers and tokens. Without
    /// <paramref name="signIn"/>, their login ids and no tokens.
    /// </summary>
    internal static async Task<List<(string UserNo, string Uuid)>> SignInPupilsAsync(HttpClient http, SchoolServerOptions options, int pupils, string prefix, bool signIn = true)
    {
        var ids = Enumerable.Range(1, pupils).Select(i => prefix + i.ToString(CultureInfo.InvariantCulture)).ToList();
        await using (var db = SchoolDatabase.Open(options.ConnectionString))
        {
            await SchoolDatabase.MigrateAsync(db);
            var admin = new SchoolAdmin(db, options);
            await admin.AddSchoolAsync(prefix);
            await admin.AddClassAsync(prefix, "1", null);
            await admin.AddPupilsAsync(prefix, "1", [.. ids.Select(id => new PupilEntry(id, id, 3, null, "password"))]);
        }

        var signedIn = new List<(string UserNo, string Uuid)>();
        foreach (var id in ids)
        {
            if (!signIn)
            {
                signedIn.Add((id, ""));
                continue;
            }

            var login = await PostAsync(http, "game/login", [("gameNo", "8"), ("loginId", id), ("loginPw", "password")]);
            var uuid = (string)login["data"]!["uuid"]!;
            var info = await PostAsync(http, "game/userInfo", [("gameNo", "8"), ("uuid", uuid)]);
            signedIn.Add(((string)info["data"]!["userNo"]!, uuid));
        }

        return signedIn;
    }

    internal static async Task<(List<long> Latencies, int Failures, TimeSpan Elapsed)> DriveAsync(
        HttpClient http, List<(string UserNo, string Uuid)> pupils, int workers, TimeSpan duration,
        Func<int, int, string, string, (string, (string, string)[])> request, int round, int rate = 0)
    {
        var clock = Stopwatch.StartNew();
        var origin = Stopwatch.GetTimestamp();
        // Held at a rate, each worker sends on a schedule of its own, spread over the interval, and a
        // reply's time counts from when its request was due: a late start is the server's delay too.
        var interval = rate > 0 ? (double)workers / rate : 0;
        var failures = 0;
        var results = await Task.WhenAll(Enumerable.Range(0, workers).Select(async worker =>
        {
            var latencies = new List<long>(1 << 16);
            var random = new Random(worker);
            for (var n = 0; clock.Elapsed < duration; n++)
            {
                var (userNo, uuid) = pupils[random.Next(pupils.Count)];
                // Workers of the warm-up and of the run name their attempts apart.
                var (path, fields) = request(worker + (round << 16), n, userNo, uuid);
                var start = Stopwatch.GetTimestamp();
                if (interval > 0)
                {
                    var due = TimeSpan.FromSeconds(interval * (n + (double)worker / workers));
                    if (due >= duration)
                    {
                        break;
                    }

                    var wait = due - clock.Elapsed;
                    if (wait > TimeSpan.Zero)
                    {
                        await Task.Delay(wait);
                    }

                    start = origin + (long)(due.TotalSeconds * Stopwatch.Frequency);
                }

                var reply = await PostAsync(http, path, fields);
                latencies.Add(Stopwatch.GetTimestamp() - start);
                if ((int?)reply["code"] != 1)
                {
                    Interlocked.Increment(ref failures);
                }
            }

            return latencies;
        }));
        return ([.. results.SelectMany(l => l)], failures, clock.Elapsed);
    }

    internal static async Task<JsonObject> PostAsync(HttpClient http, string path, (string Name, string Value)[] fields)
    {
        using var content = new FormUrlEncodedContent(fields.Select(f => KeyValuePair.Create(f.Name, f.Value)));
        using var reply = await http.PostAsync(path, content);
        return JsonNode.Parse(await reply.Content.ReadAsStringAsync())!.AsObject();
    }

    internal static async Task ExecuteAsync(string connectionString, string sql)
    {
        await using var connection = new NpgsqlConnection(connectionString);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand(sql, connection);
        await command.ExecuteNonQueryAsync();
    }

    internal static int Option(string[] args, string name, int fallback)
    {
        var at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length && int.TryParse(args[at + 1], CultureInfo.InvariantCulture, out var value) ? value : fallback;
    }
}
