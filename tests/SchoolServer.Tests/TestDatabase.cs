/*
 * Gives a test its own database behind one type: a SQLite file in a temporary folder, or a new
 * database on a PostgreSQL server named by an environment variable. The test gets an instance from
 * a factory method, connects through ConnectionString, and disposes it to delete the database.
 */
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Wordvale.SchoolServer.Tests;

/// <summary>A fresh, empty database for one test, removed afterwards.</summary>
internal abstract class TestDatabase : IAsyncDisposable
{
    /// <summary>Names a PostgreSQL server the tests may make databases on; the test script sets it when it starts one.</summary>
    public const string PostgresVariable = "WORDVALE_TEST_POSTGRES";

    public abstract string ConnectionString { get; }

    public abstract ValueTask DisposeAsync();

    public static TestDatabase Sqlite() => new SqliteDatabase();

    /// <summary>A new database on the test PostgreSQL; skips the test when there is none.</summary>
    public static async Task<TestDatabase> PostgresAsync()
    {
        var server = Environment.GetEnvironmentVariable(PostgresVariable);
        // Skip.If throws to end the test, so from here on the server string is not blank.
        Skip.If(string.IsNullOrWhiteSpace(server), $"Skipped: no PostgreSQL to test on ({PostgresVariable} is not set; scripts/test.sh starts one on Debian).");
        // Eight characters and 32 hex digits make 40, within PostgreSQL's 63-byte limit for names.
        var name = "wv_test_" + Guid.NewGuid().ToString("N");
        await using (var admin = new NpgsqlConnection(server))
        {
            await admin.OpenAsync();
            await using var create = new NpgsqlCommand($"CREATE DATABASE \"{name}\"", admin);
            await create.ExecuteNonQueryAsync();
        }

        return new PostgresDatabase(server!, new NpgsqlConnectionStringBuilder(server) { Database = name }.ToString(), name);
    }

    private sealed class SqliteDatabase : TestDatabase
    {
        private readonly string _folder = Directory.CreateTempSubdirectory("wvschool-test-").FullName;

        public override string ConnectionString => new SqliteConnectionStringBuilder { DataSource = Path.Combine(_folder, "school.db") }.ToString();

        public override ValueTask DisposeAsync()
        {
            // A closed connection stays open in the pool and can hold the file, which makes
            // deleting it fail on Windows. The pool is found by connection string, so an unopened
            // connection will do.
            SqliteConnection.ClearPool(new SqliteConnection(ConnectionString));
            Directory.Delete(_folder, recursive: true);
            return ValueTask.CompletedTask;
        }
    }

    private sealed class PostgresDatabase(string server, string connectionString, string name) : TestDatabase
    {
        public override string ConnectionString => connectionString;

        public override async ValueTask DisposeAsync()
        {
            NpgsqlConnection.ClearPool(new NpgsqlConnection(connectionString));
            await using var admin = new NpgsqlConnection(server);
            await admin.OpenAsync();
            // PostgreSQL will not drop the database a session is connected to, hence the admin
            // connection; FORCE ends sessions still open on it.
            await using var drop = new NpgsqlCommand($"DROP DATABASE IF EXISTS \"{name}\" WITH (FORCE)", admin);
            await drop.ExecuteNonQueryAsync();
        }
    }
}
