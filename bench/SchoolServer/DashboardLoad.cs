/*
 * Seeds one class with a large play history, signs in as its teacher over HTTP and times repeated
 * requests for the class page. RunAsync reads the options and calls RunOnAsync once per database:
 * first a temporary SQLite file, then a new PostgreSQL database if a connection string is given.
 * RunOnAsync does everything against a server it starts itself, in a fixed order: seed, sign in,
 * warm up, measure, print. A failed sign-in or a page that is not OK throws, so no figures are
 * printed for a broken run.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Text.RegularExpressions;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.DependencyInjection;
using Npgsql;
using Wordvale.SchoolServer;
using Wordvale.SchoolServer.Admin;
using Wordvale.SchoolServer.Dashboard.Demo;
using Wordvale.SchoolServer.Data;

namespace Wordvale.Bench.SchoolServer;

/// <summary>
/// The class page of a heavy class: 30 pupils, each with 200 attempts at every one of the 30
/// levels of their grade (180,000 attempts, 900,000 word results). A signed-in teacher asks for
/// the page again and again, one request at a time, warm; prints the time to the last byte of
/// the page over loopback: the grid and the most-missed words, queried and rendered.
/// </summary>
public static partial class DashboardLoad
{
    public const string Command = "dashboard-class";

    public static async Task<int> RunAsync(string[] args)
    {
        var attempts = ReportLoad.Option(args, "--attempts", 200);
        var pupils = ReportLoad.Option(args, "--pupils", 30);
        var requests = ReportLoad.Option(args, "--requests", 200);
        // The value after --postgres wins over the environment variable, which also serves when
        // the flag is missing or comes last.
        var postgres = args.SkipWhile(a => a != "--postgres").Skip(1).FirstOrDefault() ?? Environment.GetEnvironmentVariable("WORDVALE_TEST_POSTGRES");
        Console.WriteLine($"{Command}: {pupils} pupils × 30 levels × {attempts} attempts, {requests} requests of the class page.");
        if (!args.Contains("--postgres-only"))
        {
            await BenchDatabases.OnSqliteAsync("dashboard", database => RunOnAsync("SQLite", database, pupils, attempts, requests));
        }

        if (string.IsNullOrWhiteSpace(postgres))
        {
            Console.WriteLine("PostgreSQL: skipped (give --postgres CONNECTION-STRING or set WORDVALE_TEST_POSTGRES).");
            return 0;
        }

        await BenchDatabases.OnNewPostgresAsync(postgres, "dashboard", database => RunOnAsync("PostgreSQL", database, pupils, attempts, requests), keep: args.Contains("--keep"));

        return 0;
    }

    private static async Task RunOnAsync(string label, string connectionString, int pupils, int attempts, int requests)
    {
        // The low hashing rounds keep adding the pupils quick. They don't touch the figures, as
        // the only sign-in happens before the timing starts.
        var options = new SchoolServerOptions { ConnectionString = connectionString, Port = 0, PasswordHashIterations = 1000 };
        await using var server = await SchoolServerHost.StartAsync(options);
        int classId;
        var seeding = Stopwatch.StartNew();
        // The scope closes before the measuring, so the context used for seeding is disposed by
        // then.
        await using (var scope = server.Services.CreateAsyncScope())
        {
            var db = scope.ServiceProvider.GetRequiredService<SchoolDb>();
            var admin = new SchoolAdmin(db, options);
            await admin.AddSchoolAsync("Load");
            await admin.AddTeacherAsync("Load", "teacher", "Teacher", isAdmin: false, "password");
            await admin.AddClassAsync("Load", "3-1", "teacher");
            await admin.AddPupilsAsync("Load", "3-1", [.. Enumerable.Range(1, pupils).Select(i => new PupilEntry($"p{i}", $"Pupil {i}", 3, i, "password"))]);
            // Single throws unless there is exactly one class, so this needs a database that was
            // empty before.
            classId = db.Classes.Single().Id;
            // AsEnumerable ends the part run as SQL, because a tuple literal can't stand in an
            // expression tree.
            var ids = db.Pupils.Where(p => p.ClassId == classId).Select(p => new { p.Id, p.Grade }).AsEnumerable().Select(p => (p.Id, p.Grade)).ToList();
            await SeededPlay.SeedBulkAsync(db, ids, attempts, seed: 5, DateTime.UtcNow);
        }

        Console.WriteLine($"{label}: seeded in {seeding.Elapsed.TotalSeconds:F0} s.");
        var cookies = new CookieContainer();
        // The cookie container carries the teacher's session into the later requests. Redirects
        // are not followed because the redirect itself is the sign of a successful sign-in;
        // followed, it would show up as the status of the next page.
        using var http = new HttpClient(new SocketsHttpHandler { CookieContainer = cookies, AllowAutoRedirect = false }) { BaseAddress = new Uri(server.ServerUrl) };
        var signIn = await http.GetStringAsync("/teacher/sign-in");
        // The form holds a hidden token that has to be posted back, so the page is fetched before
        // the sign-in is sent.
        var token = TokenField().Match(signIn).Groups[1].Value;
        using (var form = new FormUrlEncodedContent([new("__wvtoken", token), new("loginId", "teacher"), new("password", "password")]))
        {
            using var reply = await http.PostAsync("/teacher/sign-in", form);
            if (reply.StatusCode != HttpStatusCode.Redirect)
            {
                throw new InvalidOperationException($"The sign-in failed: {reply.StatusCode}.");
            }
        }

        var url = $"/teacher/class/{classId}";
        var bytes = 0;
        // Twenty untimed requests first, so that start-up work such as compiling and filling
        // caches stays out of the figures.
        for (var i = 0; i < 20; i++)
        {
            bytes = (await http.GetStringAsync(url)).Length;
        }

        var times = new List<double>(requests);
        for (var i = 0; i < requests; i++)
        {
            var start = Stopwatch.GetTimestamp();
            // GetAsync returns only after the whole body is buffered, so the time covers the full
            // page. The status is checked after the clock is read.
            using var reply = await http.GetAsync(url);
            await reply.Content.ReadAsByteArrayAsync();
            times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            if (reply.StatusCode != HttpStatusCode.OK)
            {
                throw new InvalidOperationException($"The class page answered {reply.StatusCode}.");
            }
        }

        times.Sort();
        // Picks by rank from the sorted times. With 200 requests, At(0.5) reads index 100 and
        // At(0.95) index 190, while At(1) gives 200 and is held to 199, the slowest. At least one
        // request is needed, as an empty list has no entry to read.
        double At(double p) => times[Math.Min(times.Count - 1, (int)(p * times.Count))];
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{label,-10} class page ({bytes / 1024} KiB): median {At(0.5):F1} ms   p95 {At(0.95):F1} ms   max {At(1):F1} ms   (goal: at most 50 ms on PostgreSQL, warm)"));
    }

    /// <summary>
    /// Matches only when name, type and value stand in this order with single spaces, so a change
    /// to the sign-in page's markup must be followed here.
    /// </summary>
    [GeneratedRegex("name=\"__wvtoken\" type=\"hidden\" value=\"([^\"]+)\"")]
    private static partial Regex TokenField();
}
