using System.Diagnostics;
using Microsoft.Extensions.DependencyInjection;
using Wordvale.SchoolServer;
using Wordvale.SchoolServer.Admin;
using Wordvale.SchoolServer.Data;

namespace Wordvale.Bench.SchoolServer;

/// <summary>
/// How long a wrong login takes for a known and an unknown id, with a short and with an overlong
/// password, at the server's default hashing rounds: the two ids must not be told apart by time.
/// Prints the median of each over a number of logins, each from a fresh id budget.
/// </summary>
public static class LoginTiming
{
    public const string Command = "login-timing";

    public static async Task<int> RunAsync(string[] args)
    {
        var rounds = args.Length > 0 ? int.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 15;
        var folder = Directory.CreateTempSubdirectory("wvschool-timing-").FullName;
        try
        {
            var options = new SchoolServerOptions
            {
                ConnectionString = $"Data Source={Path.Combine(folder, "timing.db")}",
                Port = 0,
                MaxLoginFailuresPerId = int.MaxValue,
                MaxLoginAttemptsPerAddress = int.MaxValue,
            };
            await using var server = await SchoolServerHost.StartAsync(options);
            await using (var scope = server.Services.CreateAsyncScope())
            {
                var admin = new SchoolAdmin(scope.ServiceProvider.GetRequiredService<SchoolDb>(), options);
                await admin.AddSchoolAsync("Timing");
                await admin.AddClassAsync("Timing", "1", null);
                await admin.AddPupilsAsync("Timing", "1", [new PupilEntry("minsu", "Minsu", 3, 1, "secret1")]);
            }

            using var http = new HttpClient { BaseAddress = server.BaseUrl };
            Console.WriteLine($"login-timing: {rounds} wrong logins each, {options.PasswordHashIterations} rounds, SQLite, loopback.");
            foreach (var (name, password) in new[] { ("short password", "wrong!!"), ("300-character password", new string('p', 300)) })
            {
                // Taken in turn, so that a machine that speeds up or slows down favours neither.
                var (known, unknown) = await MediansAsync(http, "minsu", "nobody", password, rounds);
                Console.WriteLine($"{name}: known id {known:0.00} ms, unknown id {unknown:0.00} ms (ratio {Math.Max(known, unknown) / Math.Min(known, unknown):0.00}).");
            }
        }
        finally
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }

        return 0;
    }

    private static async Task<(double, double)> MediansAsync(HttpClient http, string first, string second, string password, int rounds)
    {
        var times = new[] { new List<double>(), new List<double>() };
        for (var i = 0; i <= rounds; i++)
        {
            foreach (var (id, list) in i % 2 == 0 ? [(first, times[0]), (second, times[1])] : new[] { (second, times[1]), (first, times[0]) })
            {
                using var form = new FormUrlEncodedContent([new("gameNo", "8"), new("loginId", id), new("loginPw", password)]);
                var clock = Stopwatch.StartNew();
                using var reply = await http.PostAsync("game/login", form);
                await reply.Content.ReadAsStringAsync();
                if (i > 0)
                {
                    list.Add(clock.Elapsed.TotalMilliseconds);
                }
            }
        }

        return (Median(times[0]), Median(times[1]));
    }

    private static double Median(List<double> times)
    {
        times.Sort();
        return times[times.Count / 2];
    }
}
