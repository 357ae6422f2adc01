/*
 * Checks how the server answers and logs three kinds of trouble: damaged multipart bodies,
 * exceptions that may or may not mean a lost database, and a real PostgreSQL connection cut twice
 * through a proxy. The first and last run a whole server and read both its replies and its
 * captured log, with StackTrace as the shared test for a leaked trace. The middle one calls
 * DatabaseOutage.IsOutage directly with hand-made exceptions.
 */
using System.Data.Common;
using System.Net;
using System.Net.Http.Headers;
using Microsoft.Data.Sqlite;
using Microsoft.EntityFrameworkCore;
using Npgsql;
using Wordvale.SchoolServer.Api;

namespace Wordvale.SchoolServer.Tests;

/// <summary>Bodies that break off and a database that goes away: a clear reply each time, and a log that does not drown.</summary>
public sealed class FailureLogTests
{
    /// <summary>
    /// The first form finds stack frames on lines of their own within one log entry, the second a
    /// framework frame anywhere in the text.
    /// </summary>
    private static bool StackTrace(string line) => line.Contains("\n   at ", StringComparison.Ordinal) || line.Contains(" at Microsoft.", StringComparison.Ordinal);

    /// <summary>A login form as multipart, and damaged copies of it: cut at every few bytes, and with its boundary wrong or missing.</summary>
    private static IEnumerable<(string What, byte[] Body, string ContentType)> Multiparts()
    {
        // The boundary is given so that it matches the content type below; a generated one would
        // make each body wrong for a second reason.
        using var whole = new MultipartFormDataContent("wv-boundary-1234");
        whole.Add(new StringContent("8"), "gameNo");
        whole.Add(new StringContent("minsu"), "loginId");
        whole.Add(new StringContent("secret1"), "loginPw");
        var body = whole.ReadAsByteArrayAsync().GetAwaiter().GetResult();
        const string type = "multipart/form-data; boundary=wv-boundary-1234";
        // Cuts fall at 1, 10, 19 and so on. The body ends with two dashes and a line break, four
        // bytes in all, so stopping short of Length - 4 makes even the longest cut lose part of
        // the closing boundary.
        for (var cut = 1; cut < body.Length - 4; cut += 9)
        {
            yield return ($"cut at {cut}", body[..cut], type);
        }
        yield return ("another boundary", body, "multipart/form-data; boundary=other");
        yield return ("no boundary", body, "multipart/form-data");
        yield return ("a boundary too long", body, "multipart/form-data; boundary=" + new string('b', 200));
        // The 8 stands where another header line is expected, since no blank line ends the part's
        // headers.
        yield return ("a part without its blank line", System.Text.Encoding.ASCII.GetBytes("--wv-boundary-1234\r\nContent-Disposition: form-data; name=\"gameNo\"\r\n8\r\n--wv-boundary-1234--\r\n"), type);
    }

    // A truncated multipart form once got 500 and a stack trace in the log each time.
    [Fact]
    public async Task Multipart_forms_that_break_off_get_400_and_no_stack_trace()
    {
        await using var server = await TestServer.StartAsync(TestDatabase.Sqlite());
        await server.AddPupilsAsync("minsu");
        foreach (var (what, body, type) in Multiparts())
        {
            using var content = new ByteArrayContent(body);
            content.Headers.ContentType = MediaTypeHeaderValue.Parse(type);
            using var reply = await server.Http.PostAsync("game/login", content);
            Assert.True(reply.StatusCode == HttpStatusCode.BadRequest, $"{what}: {(int)reply.StatusCode} {await reply.Content.ReadAsStringAsync()}");
        }

        // Read once after the loop, so a trace left by any of the bodies fails the test.
        Assert.DoesNotContain(server.Log.Lines, StackTrace);
        Assert.DoesNotContain(server.Log.Lines, line => line.StartsWith("Error", StringComparison.Ordinal));
    }

    /// <summary>
    /// The names are keys into the switch in the test below, and the flag is the expected answer. A
    /// name the switch does not know falls to its default, an ordinary InvalidOperationException,
    /// which is how the last row gets its error.
    /// </summary>
    public static TheoryData<string, bool> Failures() => new()
    {
        { "sqlite busy", true },
        { "sqlite cannot open", true },
        { "sqlite constraint", false },
        { "postgres shutting down", true },
        { "postgres connection lost", true },
        { "postgres unique violation", false },
        { "npgsql socket", true },
        { "update wrapping a lost connection", true },
        { "update wrapping a constraint", false },
        { "a fault of ours", false },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void Outages_are_told_from_faults(string kind, bool outage)
    {
        // SQLite's codes 5 and 14 and the SQLSTATEs 57P01 and 08006 mean the database cannot be
        // used now, while 19 and 23505 mean it worked and refused the data. The two
        // DbUpdateException rows differ only in what they wrap, so the answer has to come from the
        // inner exception.
        Exception error = kind switch
        {
            "sqlite busy" => new SqliteException("database is locked", 5),
            "sqlite cannot open" => new SqliteException("unable to open database file", 14),
            "sqlite constraint" => new SqliteException("UNIQUE constraint failed", 19),
            "postgres shutting down" => new PostgresException("terminating connection due to administrator command", "FATAL", "FATAL", "57P01"),
            "postgres connection lost" => new PostgresException("connection failure", "FATAL", "FATAL", "08006"),
            "postgres unique violation" => new PostgresException("duplicate key", "ERROR", "ERROR", "23505"),
            "npgsql socket" => new NpgsqlException("Failed to connect", new System.Net.Sockets.SocketException(111)),
            "update wrapping a lost connection" => new DbUpdateException("saving", new NpgsqlException("Exception while reading from stream", new IOException("reset"))),
            "update wrapping a constraint" => new DbUpdateException("saving", new SqliteException("FOREIGN KEY constraint failed", 19)),
            _ => new InvalidOperationException("a bug"),
        };
        Assert.Equal(outage, DatabaseOutage.IsOutage(error));
    }

    // While PostgreSQL was down, 150 failed requests once wrote 14,590 log lines in 15 s.
    [SkippableFact]
    public async Task A_database_out_of_reach_is_answered_503_and_logged_once_per_outage_with_a_count()
    {
        await using var database = await TestDatabase.PostgresAsync();
        var direct = new NpgsqlConnectionStringBuilder(database.ConnectionString);
        // The proxy takes an IP endpoint, so the host name in the connection string is resolved
        // first.
        var address = (await Dns.GetHostAddressesAsync(direct.Host!))[0];
        await using var proxy = new TcpProxy(new IPEndPoint(address, direct.Port));
        // Only the route changes; database name and credentials stay. The timeout of 3 seconds
        // bounds how long opening a connection may take while the proxy is cut.
        var throughProxy = new NpgsqlConnectionStringBuilder(database.ConnectionString) { Host = "127.0.0.1", Port = proxy.Port, Timeout = 3 }.ToString();
        // The real database stays owned by the variable above, and the server gets a wrapper that
        // removes nothing. Disposal runs in reverse order: server, proxy, then database.
        await using var server = await TestServer.StartAsync(new SharedDatabase(throughProxy));
        await server.AddPupilsAsync("minsu");
        // Signing in must come before the cut, because the game/over requests need a valid uuid
        // and userNo.
        var (uuid, userNo) = await server.SignInAsync("minsu");

        // The second round shows that an outage is reported afresh after a recovery, not just once
        // in the server's life.
        for (var episode = 1; episode <= 2; episode++)
        {
            proxy.Cut();
            for (var i = 0; i < 40; i++)
            {
                // Alternates between a request of a signed-in pupil and a login, 20 of each, so
                // both paths must give the same 503 and message.
                var (status, body) = i % 2 == 0
                    ? await server.PostAsync("game/over", ("userNo", userNo), ("gameNo", "8"), ("uuid", uuid))
                    : await server.PostAsync("game/login", ("gameNo", "8"), ("loginId", "minsu"), ("loginPw", "secret1"));
                Assert.True(status == 503, $"{status} {body.ToJsonString()}");
                Assert.Equal(DatabaseOutage.ReplyMessage, (string)body["message"]!);
            }

            proxy.Open();
            // This request must succeed before the log is read: it shows the server has recovered
            // without a restart, and the warning with the count is expected by then.
            Assert.Equal(1, (int)(await server.PostAsync("game/over", ("userNo", userNo), ("gameNo", "8"), ("uuid", uuid))).Body["code"]!);
            var lines = server.Log.Lines.Where(l => !l.StartsWith("Trace", StringComparison.Ordinal) && !l.StartsWith("Debug", StringComparison.Ordinal) && !l.StartsWith("Information", StringComparison.Ordinal)).ToList();
            Assert.Equal(episode, lines.Count(l => l.StartsWith("Error", StringComparison.Ordinal) && l.Contains("The database cannot be reached", StringComparison.Ordinal)));
            Assert.Equal(episode, lines.Count(l => l.StartsWith("Warning", StringComparison.Ordinal) && l.Contains("40 requests were answered 503", StringComparison.Ordinal)));
            // One error and one warning per outage, and nothing else at those levels: 2 lines
            // after the first round, 4 after the second, since the log keeps growing.
            Assert.Equal(2 * episode, lines.Count);
            Assert.DoesNotContain(lines, StackTrace);
        }
    }

    /// <summary>A database that belongs to someone else: nothing to remove afterwards.</summary>
    private sealed class SharedDatabase(string connectionString) : TestDatabase
    {
        public override string ConnectionString => connectionString;

        public override ValueTask DisposeAsync()
        {
            // Npgsql's pools outlive the server object, so idle connections are closed here,
            // before the owner disposes of the database. The call clears the pools of the whole
            // process.
            NpgsqlConnection.ClearAllPools();
            return ValueTask.CompletedTask;
        }
    }
}
