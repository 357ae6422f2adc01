using Microsoft.EntityFrameworkCore;
using Wordvale.SchoolServer.Data;

namespace Wordvale.SchoolServer.Services;

/// <summary>
/// Counts login attempts in fixed windows, in the database, so that all instances share the counts.
/// An id is counted by its failures, an address by all its attempts.
/// </summary>
internal sealed class LoginLimiter(SchoolDb db, SchoolServerOptions options, TimeProvider time)
{
    public static string IdKey(string loginId) => "id:" + loginId;

    public static string AddressKey(string address) => "ip:" + address;

    private long CurrentWindow => time.GetUtcNow().ToUnixTimeSeconds() / Math.Max(1, (long)options.LoginWindow.TotalSeconds);

    public Task<int> CountAsync(string key, CancellationToken cancellationToken)
    {
        var window = CurrentWindow;
        return db.RateCounters.Where(c => c.Key == key && c.Window == window).Select(c => c.Count).FirstOrDefaultAsync(cancellationToken);
    }

    /// <summary>Drops the counts of windows that have ended; they count nothing, and an id tried once would keep its row for ever.</summary>
    public Task<int> DropEndedWindowsAsync(CancellationToken cancellationToken)
    {
        var window = CurrentWindow;
        return db.RateCounters.Where(c => c.Window < window).ExecuteDeleteAsync(cancellationToken);
    }

    /// <summary>Adds one attempt and returns the window's count with it, in one statement so that no two instances lose an attempt.</summary>
    public async Task<int> AddAsync(string key, CancellationToken cancellationToken)
    {
        var window = CurrentWindow;
        var counts = await db.Database.SqlQuery<int>($"""
            INSERT INTO "RateCounters" ("Key", "Window", "Count") VALUES ({key}, {window}, 1)
            ON CONFLICT ("Key") DO UPDATE SET
                "Count" = CASE WHEN "RateCounters"."Window" = excluded."Window" THEN "RateCounters"."Count" + 1 ELSE 1 END,
                "Window" = excluded."Window"
            RETURNING "Count" AS "Value"
            """).ToListAsync(cancellationToken);
        return counts[0];
    }
}
