using System.Data.Common;
using Microsoft.EntityFrameworkCore.Diagnostics;

namespace Wordvale.SchoolServer.Data;

/// <summary>
/// Per-connection SQLite settings: with the write-ahead log, a commit need not wait for the disk
/// (a power cut may lose the last moments of reports, never corrupt the file), and a writer waiting
/// for another is retried by SQLite itself at short intervals rather than by the driver's slower
/// loop: under load this cut the slowest replies from hundreds of milliseconds to tens.
/// </summary>
internal sealed class SqliteTuning : DbConnectionInterceptor
{
    public static readonly SqliteTuning Instance = new();

    private const string Pragmas = "PRAGMA synchronous=NORMAL; PRAGMA busy_timeout=30000;";

    public override void ConnectionOpened(DbConnection connection, ConnectionEndEventData eventData) => Apply(connection);

    public override async Task ConnectionOpenedAsync(DbConnection connection, ConnectionEndEventData eventData, CancellationToken cancellationToken = default)
    {
        await using var command = connection.CreateCommand();
        command.CommandText = Pragmas;
        await command.ExecuteNonQueryAsync(cancellationToken);
    }

    private static void Apply(DbConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText = Pragmas;
        command.ExecuteNonQuery();
    }
}
