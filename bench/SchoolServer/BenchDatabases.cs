using Microsoft.Data.Sqlite;
using Npgsql;

namespace Wordvale.Bench.SchoolServer;

/// <summary>The throwaway databases a school-server bench runs on: a temporary SQLite file, or a new database of a PostgreSQL server.</summary>
internal static class BenchDatabases
{
    public static async Task OnSqliteAsync(string name, Func<string, Task> run)
    {
        var folder = Directory.CreateTempSubdirectory($"wvschool-{name}-").FullName;
        try
        {
            await run(new SqliteConnectionStringBuilder { DataSource = Path.Combine(folder, name + ".db") }.ToString());
        }
        finally
        {
            SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>Runs on a new database of <paramref name="server"/>, dropped afterwards unless <paramref name="keep"/>.</summary>
    public static async Task OnNewPostgresAsync(string server, string name, Func<string, Task> run, int? maxPoolSize = null, bool keep = false)
    {
        var database = $"wv_{name}_" + Guid.NewGuid().ToString("N");
        await ReportLoad.ExecuteAsync(server, $"CREATE DATABASE \"{database}\"");
        try
        {
            var builder = new NpgsqlConnectionStringBuilder(server) { Database = database };
            if (maxPoolSize is { } size)
            {
                builder.MaxPoolSize = size;
            }
            await run(builder.ToString());
        }
        finally
        {
            NpgsqlConnection.ClearAllPools();
            if (keep)
            {
                Console.WriteLine($"Kept the database {database} to look into.");
            }
            else
            {
                await ReportLoad.ExecuteAsync(server, $"DROP DATABASE IF EXISTS \"{database}\" WITH (FORCE)");
            }
        }
    }
}
