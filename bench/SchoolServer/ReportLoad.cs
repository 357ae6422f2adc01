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
        var postgres = args.SkipWhile(a => a != "--postgres").Skip(1).FirstOrDefault() ?? Environment.GetEnvironmentVariable("WORDVALE_TEST_POSTGRES");
        var request = args.Contains("--words") ? WordsReport() : (Func<int, int, string, string, (string, (string, string)[])>)PlayTimeAndStage;

        Console.WriteLine($"school-load{(args.Contains("--words") ? " --words" : "")}: {workers} concurrent clients, {pupils} pupils, {seconds} s per database, one server instance.");
        var folder = Directory.CreateTempSubdirectory("wvschool-load-").FullName;
        try
        {
            await RunOnAsync("SQLite", new SqliteConnectionStringBuilder { DataSource = Path.Combine(folder, "load.db") }.ToString(), seconds, workers, pupils, request);
        }
        finally
        {
            SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }

        if (string.IsNullOrWhiteSpace(postgres))
        {
            Console.WriteLine("PostgreSQL: skipped (give --postgres CONNECTION-STRING or set WORDVALE_TEST_POSTGRES).");
            return 0;
        }

        var name = "wv_load_" + Guid.NewGuid().ToString("N");
        await ExecuteAsync(postgres, $"CREATE DATABASE \"{name}\"");
        try
        {
            await RunOnAsync("PostgreSQL", new NpgsqlConnectionStringBuilder(postgres) { Database = name, MaxPoolSize = 100 }.ToString(), seconds, workers, pupils, request);
        }
        finally
        {
            NpgsqlConnection.ClearAllPools();
            await ExecuteAsync(postgres, $"DROP DATABASE IF EXISTS \"{name}\" WITH (FORCE)");
        }

        return 0;
    }

    // Half play-time reports, half stage reports.
    private static (string Path, (string, string)[] Fields) PlayTimeAndStage(int worker, int n, string userNo, string uuid) => n % 2 == 0
        ? ("game/over", [("userNo", userNo), ("gameNo", "8"), ("uuid", uuid)])
        : ("game/prog/save", [("userNo", userNo), ("gameNo", "8"), ("grade", "3"), ("stageNum", "2"), ("level", "4"), ("uuid", uuid)]);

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

    private static async Task RunOnAsync(string label, string connectionString, int seconds, int workers, int pupils, Func<int, int, string, string, (string, (string, string)[])> request)
    {
        var options = new SchoolServerOptions { ConnectionString = connectionString, Port = 0, PasswordHashIterations = 1000, MaxLoginAttemptsPerAddress = int.MaxValue };
        await using var server = await SchoolServerHost.StartAsync(options);
        var ids = Enumerable.Range(1, pupils).Select(i => "load" + i.ToString(CultureInfo.InvariantCulture)).ToList();
        await using (var scope = server.Services.CreateAsyncScope())
        {
            var admin = new SchoolAdmin(scope.ServiceProvider.GetRequiredService<SchoolDb>(), options);
            await admin.AddSchoolAsync("Load");
            await admin.AddClassAsync("Load", "1", null);
            await admin.AddPupilsAsync("Load", "1", [.. ids.Select(id => new PupilEntry(id, id, 3, null, "password"))]);
        }

        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = workers }) { BaseAddress = server.BaseUrl };
        var signedIn = new List<(string UserNo, string Uuid)>();
        foreach (var id in ids)
        {
            var login = await PostAsync(http, "game/login", [("gameNo", "8"), ("loginId", id), ("loginPw", "password")]);
            var uuid = (string)login["data"]!["uuid"]!;
            var info = await PostAsync(http, "game/userInfo", [("gameNo", "8"), ("uuid", uuid)]);
            signedIn.Add(((string)info["data"]!["userNo"]!, uuid));
        }

        // A short warm-up, so that the figures are of a running server, not of its first requests.
        await DriveAsync(http, signedIn, workers, TimeSpan.FromSeconds(2), request, round: 0);
        var (latencies, failures, elapsed) = await DriveAsync(http, signedIn, workers, TimeSpan.FromSeconds(seconds), request, round: 1);
        latencies.Sort();
        double Percentile(double p) => latencies.Count == 0 ? 0 : latencies[Math.Min(latencies.Count - 1, (int)(p * latencies.Count))] * 1000.0 / Stopwatch.Frequency;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{label,-10} {latencies.Count / elapsed.TotalSeconds,8:F0} reports/s   p50 {Percentile(0.50),6:F2} ms   p99 {Percentile(0.99),6:F2} ms   max {Percentile(1.0),7:F2} ms   {latencies.Count} reports, {failures} failed"));
    }

    private static async Task<(List<long> Latencies, int Failures, TimeSpan Elapsed)> DriveAsync(
        HttpClient http, List<(string UserNo, string Uuid)> pupils, int workers, TimeSpan duration,
        Func<int, int, string, string, (string, (string, string)[])> request, int round)
    {
        var clock = Stopwatch.StartNew();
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

    private static async Task<JsonObject> PostAsync(HttpClient http, string path, (string Name, string Value)[] fields)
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
