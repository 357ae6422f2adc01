using System.Data.Common;
using System.Net.Sockets;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;
using Npgsql;

namespace Wordvale.SchoolServer.Api;

/// <summary>
/// Tells a database that is out of reach from other failures, and logs each outage as one episode:
/// a line when the first request fails and a line with the count when one succeeds again, however
/// many requests fail between. Each failed request is answered 503, which the game tries again later.
/// </summary>
internal sealed class DatabaseOutage(ILogger<DatabaseOutage> log, TimeProvider time)
{
    /// <summary>The message of the 503 reply.</summary>
    public const string ReplyMessage = "The school's database is out of reach for now; try again later.";

    private readonly Lock _lock = new();
    private long _failed;
    private DateTimeOffset _since;

    private bool _ongoing;

    /// <summary>True while an outage lasts; for tests.</summary>
    public bool IsOngoing
    {
        get => Volatile.Read(ref _ongoing);
        private set => Volatile.Write(ref _ongoing, value);
    }

    /// <summary>Whether <paramref name="error"/> says the database cannot be reached or cannot work now, rather than a fault of ours.</summary>
    public static bool IsOutage(Exception error)
    {
        for (var e = error; e is not null; e = e.InnerException)
        {
            switch (e)
            {
                case PostgresException pg:
                    // Connection lost (08), server shutting down or starting (57), out of room (53).
                    return pg.SqlState.StartsWith("08", StringComparison.Ordinal) || pg.SqlState.StartsWith("57", StringComparison.Ordinal) || pg.SqlState.StartsWith("53", StringComparison.Ordinal);
                case NpgsqlException:
                case SocketException:
                case TimeoutException:
                    return true;
                case SqliteException sqlite:
                    // Busy, locked, disk I/O, full, cannot open, read-only file.
                    return sqlite.SqliteErrorCode is 5 or 6 or 8 or 10 or 13 or 14;
                case DbException db when db.IsTransient:
                    return true;
            }
        }

        return false;
    }

    public void Failed(Exception error)
    {
        lock (_lock)
        {
            _failed++;
            if (IsOngoing)
            {
                return;
            }

            IsOngoing = true;
            _since = time.GetUtcNow();
        }

        // The first failure of an episode says what is wrong; the others only count.
        log.LogError("The database cannot be reached ({Kind}: {Reason}); requests are answered 503 until it answers again.", error.GetType().Name, error.Message);
    }

    public void Succeeded()
    {
        // Every request that works passes here: no lock unless an outage is on.
        if (!Volatile.Read(ref _ongoing))
        {
            return;
        }

        long failed;
        TimeSpan lasted;
        lock (_lock)
        {
            if (!IsOngoing)
            {
                return;
            }

            IsOngoing = false;
            failed = _failed;
            _failed = 0;
            lasted = time.GetUtcNow() - _since;
        }

        log.LogWarning("The database answers again after {Seconds:0.#} s out of reach; {Failed} requests were answered 503 meanwhile.", lasted.TotalSeconds, failed);
    }
}
