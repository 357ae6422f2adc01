using System.Data.Common;
using Microsoft.Data.Sqlite;
using Microsoft.EntityFrameworkCore;
using Microsoft.EntityFrameworkCore.Diagnostics;
using Microsoft.Extensions.DependencyInjection;
using Npgsql;

namespace Wordvale.SchoolServer.Data;

/// <summary>Chooses the provider from the connection string and opens the database for either.</summary>
public static class SchoolDatabase
{
    // Any number of our own, the same in every instance: the advisory lock that migrations take on PostgreSQL.
    private const long MigrationLockKey = 0x5756_5343_4844_4201;

    /// <summary>A connection string with a "Host" (or "Server") key is PostgreSQL; any other is SQLite.</summary>
    public static bool IsPostgres(string connectionString)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(connectionString);
        var builder = new DbConnectionStringBuilder();
        try
        {
            builder.ConnectionString = connectionString;
        }
        catch (ArgumentException)
        {
            // The builder's message may quote the string, password and all: say only that it is malformed.
            throw new ArgumentException("The database connection string is malformed (expected key=value pairs separated by ';').", nameof(connectionString));
        }

        return builder.ContainsKey("Host") || builder.ContainsKey("Server");
    }

    /// <summary>Registers a pooled <see cref="SchoolDb"/> of the right kind.</summary>
    public static void AddSchoolDb(this IServiceCollection services, string connectionString)
    {
        if (IsPostgres(connectionString))
        {
            services.AddDbContextPool<SchoolDb, PostgresSchoolDb>(o => UsePostgres(o, connectionString));
        }
        else
        {
            services.AddDbContextPool<SchoolDb, SqliteSchoolDb>(o => UseSqlite(o, connectionString));
        }
    }

    /// <summary>A database of the right kind for one piece of work (the admin commands, migrations).</summary>
    public static SchoolDb Open(string connectionString)
    {
        if (IsPostgres(connectionString))
        {
            var options = new DbContextOptionsBuilder<PostgresSchoolDb>();
            UsePostgres(options, connectionString);
            return new PostgresSchoolDb(options.Options);
        }

        var sqlite = new DbContextOptionsBuilder<SqliteSchoolDb>();
        UseSqlite(sqlite, connectionString);
        return new SqliteSchoolDb(sqlite.Options);
    }

    /// <summary>Brings the schema up to date, creating a SQLite file's folder first.</summary>
    public static async Task MigrateAsync(SchoolDb db, CancellationToken cancellationToken = default)
    {
        if (db is SqliteSchoolDb)
        {
            var file = new SqliteConnectionStringBuilder(db.Database.GetConnectionString()).DataSource;
            var folder = Path.GetDirectoryName(Path.GetFullPath(file));
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }
        }

        if (db is PostgresSchoolDb)
        {
            // EF's own lock lasts one migration's transaction: an instance that starts beside another
            // could take up a migration the other has just applied. Held for the whole run instead.
            await db.Database.OpenConnectionAsync(cancellationToken);
            try
            {
                await db.Database.ExecuteSqlRawAsync($"SELECT pg_advisory_lock({MigrationLockKey})", cancellationToken);
                await db.Database.MigrateAsync(cancellationToken);
            }
            finally
            {
                await db.Database.ExecuteSqlRawAsync($"SELECT pg_advisory_unlock({MigrationLockKey})", CancellationToken.None);
                await db.Database.CloseConnectionAsync();
            }

            return;
        }

        await db.Database.MigrateAsync(cancellationToken);
        if (db is SqliteSchoolDb)
        {
            // Readers go on while a report is written; the setting is kept in the file.
            await db.Database.ExecuteSqlRawAsync("PRAGMA journal_mode=WAL;", cancellationToken);
        }
    }

    private static void UseSqlite(DbContextOptionsBuilder options, string connectionString) =>
        QuietFailures(options.UseSqlite(connectionString).AddInterceptors(SqliteTuning.Instance));

    private static void UsePostgres(DbContextOptionsBuilder options, string connectionString) =>
        QuietFailures(options.UseNpgsql(TunedPostgres(connectionString)));

    /// <summary>
    /// The connection string with what pays under load, unless it says otherwise: the statements that
    /// every report sends are prepared once per connection (PostgreSQL planned each anew, which cost
    /// it more than running them), and a connection goes back to the pool without a reset (DISCARD
    /// ALL after every use, which would also drop those prepared statements); the server keeps no
    /// state in a session.
    /// </summary>
    internal static string TunedPostgres(string connectionString)
    {
        var given = new DbConnectionStringBuilder { ConnectionString = connectionString };
        var tuned = new NpgsqlConnectionStringBuilder(connectionString);
        if (!given.ContainsKey("Max Auto Prepare") && !given.ContainsKey("MaxAutoPrepare"))
        {
            tuned.MaxAutoPrepare = 32;
        }

        if (!given.ContainsKey("No Reset On Close") && !given.ContainsKey("NoResetOnClose"))
        {
            tuned.NoResetOnClose = true;
        }

        return tuned.ToString();
    }

    // A failed command reaches its caller as an exception, which the server logs once, or counts
    // within an outage; EF's own line per failed command would repeat each one, stack and all.
    private static void QuietFailures(DbContextOptionsBuilder options) =>
        options.ConfigureWarnings(w => w.Ignore(
            CoreEventId.QueryIterationFailed,
            CoreEventId.SaveChangesFailed,
            RelationalEventId.CommandError,
            RelationalEventId.ConnectionError,
            RelationalEventId.TransactionError));
}
