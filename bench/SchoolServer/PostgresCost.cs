using System.Globalization;
using Npgsql;

namespace Wordvale.Bench.SchoolServer;

/// <summary>
/// What a stretch of load cost the PostgreSQL server: its statements as pg_stat_statements counts
/// them (calls, execution and planning time) for one database, and the CPU time of the server's
/// processes, read from /proc when the server runs on this machine.
/// </summary>
internal sealed class PostgresCost
{
    private readonly string _admin;
    private readonly int? _postmaster;

    private PostgresCost(string admin, bool statements, int? postmaster)
    {
        _admin = admin;
        HasStatements = statements;
        _postmaster = postmaster;
    }

    /// <summary>False when the server was started without pg_stat_statements in shared_preload_libraries.</summary>
    public bool HasStatements { get; }

    public bool HasCpu => _postmaster is not null;

    public static async Task<PostgresCost> OpenAsync(string admin)
    {
        await using var connection = new NpgsqlConnection(admin);
        await connection.OpenAsync();
        var statements = false;
        try
        {
            await Execute(connection, "CREATE EXTENSION IF NOT EXISTS pg_stat_statements");
            await Execute(connection, "SELECT count(*) FROM pg_stat_statements");
            statements = true;
        }
        catch (PostgresException)
        {
        }

        int? postmaster = null;
        try
        {
            await using var command = new NpgsqlCommand("SHOW data_directory", connection);
            var folder = (string)(await command.ExecuteScalarAsync())!;
            var pid = int.Parse(File.ReadLines(Path.Combine(folder, "postmaster.pid")).First(), CultureInfo.InvariantCulture);
            postmaster = File.Exists($"/proc/{pid}/stat") ? pid : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or PostgresException or FormatException)
        {
            // Another machine's server, or one whose files this user cannot read: no CPU figures.
        }

        return new PostgresCost(admin, statements, postmaster);
    }

    /// <summary>Starts a stretch: forgets the statements counted so far and notes the server's CPU time.</summary>
    public async Task<double> BeginAsync()
    {
        if (HasStatements)
        {
            await using var connection = new NpgsqlConnection(_admin);
            await connection.OpenAsync();
            await Execute(connection, "SELECT pg_stat_statements_reset()");
        }

        return CpuSeconds();
    }

    /// <summary>The statements of <paramref name="database"/> since <see cref="BeginAsync"/>, most time first.</summary>
    public async Task<List<Statement>> StatementsAsync(string database)
    {
        var list = new List<Statement>();
        if (!HasStatements)
        {
            return list;
        }

        await using var connection = new NpgsqlConnection(_admin);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand("""
            SELECT s.query, s.calls, s.total_exec_time, s.total_plan_time
            FROM pg_stat_statements s JOIN pg_database d ON d.oid = s.dbid
            WHERE d.datname = $1 AND s.calls > 0
            ORDER BY s.total_exec_time + s.total_plan_time DESC
            """, connection);
        command.Parameters.AddWithValue(database);
        await using var reader = await command.ExecuteReaderAsync();
        while (await reader.ReadAsync())
        {
            list.Add(new Statement(reader.GetString(0), reader.GetInt64(1), reader.GetDouble(2), reader.GetDouble(3)));
        }

        return list;
    }

    /// <summary>CPU seconds used so far by the server and its children (backends, writers); 0 without /proc.</summary>
    public double CpuSeconds()
    {
        if (_postmaster is not { } postmaster)
        {
            return 0;
        }

        long ticks = 0;
        foreach (var folder in Directory.EnumerateDirectories("/proc"))
        {
            var name = Path.GetFileName(folder);
            if (!int.TryParse(name, CultureInfo.InvariantCulture, out var pid))
            {
                continue;
            }

            string stat;
            try
            {
                stat = File.ReadAllText(Path.Combine(folder, "stat"));
            }
            catch (IOException)
            {
                continue;
            }

            // After the command name in parentheses: state, ppid, ... utime is field 14, stime 15.
            var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            if (pid == postmaster || int.Parse(fields[1], CultureInfo.InvariantCulture) == postmaster)
            {
                ticks += long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture);
            }
        }

        // Linux reports CPU time in clock ticks of 1/100 s on every common configuration.
        return ticks / 100.0;
    }

    private static async Task Execute(NpgsqlConnection connection, string sql)
    {
        await using var command = new NpgsqlCommand(sql, connection);
        await command.ExecuteNonQueryAsync();
    }

    /// <summary>One normalised statement: how often it ran and its total time in milliseconds.</summary>
    internal sealed record Statement(string Query, long Calls, double ExecMs, double PlanMs)
    {
        public double TotalMs => ExecMs + PlanMs;
    }
}
