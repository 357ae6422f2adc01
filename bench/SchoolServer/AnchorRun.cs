/*
 * Compares two HTTP servers on one PostgreSQL server by driving the same stage-report load at each
 * in turn. RunAsync creates a database per side, starts both servers, warms them up and runs the
 * rounds; MeasureAsync turns one round into a Phase and adds its statement figures to the Side.
 * Report then reads the two Sides, which hold everything gathered over the rounds. The servers and
 * the load generator share this process, so its CPU time and GC pauses cover both.
 */
using System.Diagnostics;
using System.Globalization;
using Npgsql;
using Wordvale.SchoolServer;

namespace Wordvale.Bench.SchoolServer;

/// <summary>
/// The school server's stage reports against <see cref="AnchorServer"/>'s on one PostgreSQL, in the
/// same run: rounds of equal length that take turns (the order flips every round, so a busy spell
/// of the machine falls on both alike), then the medians and their ratios beside the goals, and
/// the statements each report cost the database.
/// </summary>
public static class AnchorRun
{
    public const string Command = "school-anchor";

    // Goals: the server's requests per second against the anchor's, its p99, and its database CPU per report against the anchor's.
    private const double ThroughputGoal = 0.8;
    private const double P99GoalMs = 20;
    private const double DatabaseCpuGoal = 1.5;

    /// <summary>
    /// Returns 2 when no connection string is given and 0 after a full run; a missed goal shows
    /// only in the printed text.
    /// </summary>
    public static async Task<int> RunAsync(string[] args)
    {
        var seconds = ReportLoad.Option(args, "--seconds", 5);
        var rounds = ReportLoad.Option(args, "--rounds", 5);
        var workers = ReportLoad.Option(args, "--workers", 64);
        var pupils = ReportLoad.Option(args, "--pupils", 200);
        var pool = ReportLoad.Option(args, "--pool", 100);
        // The argument after --postgres wins; if the option is absent or comes last with no value,
        // the environment variable is used.
        var postgres = args.SkipWhile(a => a != "--postgres").Skip(1).FirstOrDefault() ?? Environment.GetEnvironmentVariable("WORDVALE_TEST_POSTGRES");
        if (string.IsNullOrWhiteSpace(postgres))
        {
            Console.Error.WriteLine("school-anchor needs a PostgreSQL server: give --postgres CONNECTION-STRING or set WORDVALE_TEST_POSTGRES (bench/school-anchor.sh starts one).");
            return 2;
        }

        Console.WriteLine($"school-anchor: stage reports, {workers} concurrent clients, {pupils} pupils, {rounds} rounds of {seconds} s per side, taking turns; load average {LoadAverage()}.");
        var cost = await PostgresCost.OpenAsync(postgres);
        if (!cost.HasStatements)
        {
            Console.WriteLine("pg_stat_statements is not loaded (shared_preload_libraries): no statement figures.");
        }

        // A fresh suffix keeps runs on the same PostgreSQL server apart. The names go into the SQL
        // text, since CREATE DATABASE takes no parameters, and hexadecimal digits need no
        // escaping.
        var suffix = Guid.NewGuid().ToString("N")[..12];
        var serverDb = "wv_school_" + suffix;
        var anchorDb = "wv_anchor_" + suffix;
        await ReportLoad.ExecuteAsync(postgres, $"CREATE DATABASE \"{serverDb}\"");
        await ReportLoad.ExecuteAsync(postgres, $"CREATE DATABASE \"{anchorDb}\"");
        // The servers and clients are declared inside this block, so they are disposed before the
        // finally part drops their databases.
        try
        {
            var options = ReportLoad.LoadOptions(new NpgsqlConnectionStringBuilder(postgres) { Database = serverDb, MaxPoolSize = pool }.ToString());
            await using var server = await SchoolServerHost.StartAsync(options);
            using var serverHttp = Client(server.BaseUrl, workers);
            var school = new Side("server", serverDb, serverHttp, await ReportLoad.SignInPupilsAsync(serverHttp, options, pupils, "load"));

            var tokens = Enumerable.Range(0, pupils).Select(_ => Wordvale.SchoolServer.Services.TokenText.New()).ToList();
            await using var anchor = await AnchorServer.StartAsync(new NpgsqlConnectionStringBuilder(postgres) { Database = anchorDb, MaxPoolSize = pool }.ToString(), tokens);
            using var anchorHttp = Client(anchor.BaseUrl, workers);
            var users = await anchor.UserNumbersAsync();
            // Joins user numbers and tokens by position, so UserNumbersAsync must return the users
            // in the order of the tokens given to the anchor.
            var plain = new Side("anchor", anchorDb, anchorHttp, [.. users.Select((u, i) => (u.ToString(CultureInfo.InvariantCulture), tokens[i]))]);

            // Warm-up, so that the figures are of running servers, not of their first requests.
            foreach (var side in new[] { school, plain })
            {
                // The result is discarded, and round 0 stays apart from the measured rounds, which
                // count from 1.
                await ReportLoad.DriveAsync(side.Http, side.Users, workers, TimeSpan.FromSeconds(2), ReportLoad.StageReport, round: 0);
            }

            for (var round = 1; round <= rounds; round++)
            {
                // Odd rounds start with the server and even rounds with the anchor.
                foreach (var side in round % 2 == 1 ? new[] { school, plain } : [plain, school])
                {
                    var phase = await MeasureAsync(side, cost, workers, TimeSpan.FromSeconds(seconds), round);
                    side.Phases.Add(phase);
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"round {round} {side.Label,-7} {phase.Rps,7:F0} reports/s   p50 {phase.P50,6:F2} ms   p99 {phase.P99,6:F2} ms   db {phase.DbMsPerReport * 1000,6:F1} µs/report ({phase.StatementsPerReport:F2} statements)   db CPU {phase.DbCpuPerReport * 1e6,6:F1} µs/report   app+load CPU {phase.AppCpuPerReport * 1e6,6:F1} µs/report   GC pauses {phase.GcPauseMs,5:F0} ms   {phase.Failures} failed"));
                }
            }

            Report(school, plain);
            Console.WriteLine($"load average at the end {LoadAverage()}.");
        }
        finally
        {
            // Idle pooled connections would still hold sessions on the databases, and PostgreSQL
            // refuses to drop a database in use. The pools are emptied first, and FORCE ends
            // whatever sessions remain.
            NpgsqlConnection.ClearAllPools();
            await ReportLoad.ExecuteAsync(postgres, $"DROP DATABASE IF EXISTS \"{serverDb}\" WITH (FORCE)");
            await ReportLoad.ExecuteAsync(postgres, $"DROP DATABASE IF EXISTS \"{anchorDb}\" WITH (FORCE)");
        }

        return 0;
    }

    /// <summary>
    /// Runs one side for one round and reads the counters close around the load. Database CPU is
    /// read before the statement query, so that query's own cost stays out of it. The statement
    /// figures are taken as this round's alone: they are divided by its reports and added to the
    /// side's totals.
    /// </summary>
    private static async Task<Phase> MeasureAsync(Side side, PostgresCost cost, int workers, TimeSpan duration, int round)
    {
        var cpuBefore = await cost.BeginAsync();
        var processBefore = Process.GetCurrentProcess().TotalProcessorTime;
        var pausedBefore = GC.GetTotalPauseDuration();
        var (latencies, failures, elapsed) = await ReportLoad.DriveAsync(side.Http, side.Users, workers, duration, ReportLoad.StageReport, round);
        var process = (Process.GetCurrentProcess().TotalProcessorTime - processBefore).TotalSeconds;
        var paused = (GC.GetTotalPauseDuration() - pausedBefore).TotalMilliseconds;
        var cpu = cost.CpuSeconds() - cpuBefore;
        var statements = await cost.StatementsAsync(side.Database);
        latencies.Sort();
        // Needs the sorted list. The index is cut to a whole number and held to the last entry:
        // with 250 latencies, p99 takes index 247. Stopwatch ticks become milliseconds, and an
        // empty list gives 0.
        double Percentile(double p) => latencies.Count == 0 ? 0 : latencies[Math.Min(latencies.Count - 1, (int)(p * latencies.Count))] * 1000.0 / Stopwatch.Frequency;
        // At least 1, so that a round without a single latency does not divide by zero.
        var reports = Math.Max(1, latencies.Count);
        foreach (var s in statements)
        {
            // Rounds are merged by query text: the first sighting stores the row, and later ones
            // add their calls and times to it.
            side.Statements[s.Query] = side.Statements.TryGetValue(s.Query, out var sum)
                ? sum with { Calls = sum.Calls + s.Calls, ExecMs = sum.ExecMs + s.ExecMs, PlanMs = sum.PlanMs + s.PlanMs }
                : s;
        }

        side.Reports += latencies.Count;
        // The rate uses the time the load really took, not the duration asked for.
        return new Phase(
            latencies.Count / elapsed.TotalSeconds, Percentile(0.50), Percentile(0.99), failures,
            statements.Sum(s => s.TotalMs) / reports, (double)statements.Sum(s => s.Calls) / reports, cpu / reports, process / reports, paused);
    }

    private static void Report(Side server, Side anchor)
    {
        // Averages the two middle values of an even count, so 1, 2, 4 and 10 give 3; no values
        // give 0.
        static double Median(IEnumerable<double> values)
        {
            var sorted = values.Order().ToList();
            return sorted.Count == 0 ? 0 : sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[(sorted.Count / 2) - 1] + sorted[sorted.Count / 2]) / 2;
        }

        // Ratios of each round's pair, then their median: a busy spell touches both sides of a pair.
        var pairs = server.Phases.Zip(anchor.Phases).ToList();
        // Phases are paired by position, which is by round. Server and anchor rates of 900 and
        // 1000, 400 and 500, then 950 and 1000 give 0.90, 0.80 and 0.95, so the median is 0.90
        // although the second round was slow for both.
        var throughput = Median(pairs.Select(p => p.First.Rps / p.Second.Rps));
        // This goal is an absolute limit in milliseconds, so only the server's own rounds count.
        var p99 = Median(server.Phases.Select(p => p.P99));
        var dbTime = Median(pairs.Select(p => p.First.DbMsPerReport / p.Second.DbMsPerReport));
        var dbCpu = Median(pairs.Select(p => p.First.DbCpuPerReport / p.Second.DbCpuPerReport));
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine();
        Console.WriteLine("medians           reports/s   p99 ms   db µs/report   statements/report   db CPU µs/report   app+load CPU µs/report");
        foreach (var side in new[] { server, anchor })
        {
            Console.WriteLine(string.Create(inv,
                $"{side.Label,-15} {Median(side.Phases.Select(p => p.Rps)),11:F0} {Median(side.Phases.Select(p => p.P99)),8:F2} {Median(side.Phases.Select(p => p.DbMsPerReport)) * 1000,14:F1} {Median(side.Phases.Select(p => p.StatementsPerReport)),19:F2} {Median(side.Phases.Select(p => p.DbCpuPerReport)) * 1e6,18:F1} {Median(side.Phases.Select(p => p.AppCpuPerReport)) * 1e6,24:F1}"));
        }

        Console.WriteLine();
        Console.WriteLine(string.Create(inv, $"requests/s, server / anchor   {throughput,6:F2}   goal ≥ {ThroughputGoal:F1}   {(throughput >= ThroughputGoal ? "met" : "MISSED")}"));
        Console.WriteLine(string.Create(inv, $"p99 of the server              {p99,6:F2} ms goal ≤ {P99GoalMs:F0} ms  {(p99 <= P99GoalMs ? "met" : "MISSED")}"));
        // Without CPU readings both sides are 0 and the ratio is NaN, which fails the first test;
        // a zero on the anchor's side alone gives infinity, which the second test catches.
        if (dbCpu > 0 && !double.IsInfinity(dbCpu))
        {
            Console.WriteLine(string.Create(inv, $"database CPU per report, ratio {dbCpu,6:F2}   goal ≤ {DatabaseCpuGoal:F1}   {(dbCpu <= DatabaseCpuGoal ? "met" : "MISSED")}"));
        }
        else
        {
            Console.WriteLine("database CPU per report: not measured (the PostgreSQL server is not a process of this machine that this user can read).");
        }

        // Also false for NaN, the ratio when neither side has statement figures, so the line is
        // then left out.
        if (dbTime > 0)
        {
            Console.WriteLine(string.Create(inv, $"database time per report, ratio {dbTime,5:F2}   (pg_stat_statements: execution and planning)"));
        }

        foreach (var side in new[] { server, anchor })
        {
            if (side.Statements.Count == 0)
            {
                continue;
            }

            Console.WriteLine();
            Console.WriteLine($"{side.Label}: statements over all rounds ({side.Reports} reports)   calls/report   mean µs (plan)   query");
            // Ordered by total time over all rounds, so a cheap statement that runs often can rank
            // above a slow, rare one.
            foreach (var s in side.Statements.Values.OrderByDescending(s => s.TotalMs).Take(8))
            {
                // Collapses line breaks and runs of blanks, so that a statement written over
                // several lines prints as one.
                var query = string.Join(' ', s.Query.Split((char[])['\n', '\r', '\t', ' '], StringSplitOptions.RemoveEmptyEntries));
                Console.WriteLine(string.Create(inv,
                    $"  {(double)s.Calls / Math.Max(1, side.Reports),12:F3} {s.ExecMs * 1000 / s.Calls,9:F1} ({s.PlanMs * 1000 / s.Calls,5:F1})   {(query.Length > 150 ? query[..150] + "…" : query)}"));
            }
        }
    }

    /// <summary>
    /// Allows one connection per worker, so that requests do not queue in the client and add to the
    /// latencies. Disposing the client also disposes its handler.
    /// </summary>
    private static HttpClient Client(Uri baseUrl, int workers) =>
        new(new SocketsHttpHandler { MaxConnectionsPerServer = workers }) { BaseAddress = baseUrl };

    /// <summary>
    /// Takes the first three fields of the Linux file, the averages over 1, 5 and 15 minutes; a
    /// system without that file gives "unknown".
    /// </summary>
    private static string LoadAverage() =>
        File.Exists("/proc/loadavg") ? string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)) + $" on {Environment.ProcessorCount} cores" : "unknown";

    // AppCpuPerReport is this process's CPU: the server of the round and the load generator, whose share is alike for both sides.
    private sealed record Phase(double Rps, double P50, double P99, int Failures, double DbMsPerReport, double StatementsPerReport, double DbCpuPerReport, double AppCpuPerReport, double GcPauseMs);

    /// <summary>
    /// One of the two servers under comparison, with what its rounds have gathered so far. It does
    /// not own the client, which RunAsync disposes.
    /// </summary>
    private sealed class Side(string label, string database, HttpClient http, List<(string UserNo, string Uuid)> users)
    {
        public string Label { get; } = label;

        public string Database { get; } = database;

        public HttpClient Http { get; } = http;

        public List<(string UserNo, string Uuid)> Users { get; } = users;

        /// <summary>
        /// One entry per measured round, in round order; Report relies on that order to pair the
        /// two sides.
        /// </summary>
        public List<Phase> Phases { get; } = [];

        public Dictionary<string, PostgresCost.Statement> Statements { get; } = [];

        /// <summary>
        /// Sums the true latency counts, without the minimum of 1 used within a round, so its
        /// readers guard their own division.
        /// </summary>
        public long Reports { get; set; }
    }
}
