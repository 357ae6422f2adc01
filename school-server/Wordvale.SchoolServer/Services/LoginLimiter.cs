using Microsoft.EntityFrameworkCore;
using Wordvale.SchoolServer.Data;

namespace Wordvale.SchoolServer.Services;

/// <summary>
/// Budgets of password checks in fixed windows, kept in the database so that every instance in front
/// of it spends the same budget. A check is reserved before it is made, in one statement that counts
/// and compares at once: however many logins of one key arrive together, no more than the budget get
/// past it in a window. Keys are any text up to 200 characters, such as <see cref="IdKey"/> for a
/// pupil's id or <c>Key("teacher", id)</c> for another kind of account.
/// </summary>
internal sealed class LoginLimiter(SchoolDb db, SchoolServerOptions options, TimeProvider time)
{
    /// <summary>The key of a kind of account and its id ("id" is the pupils' kind).</summary>
    public static string Key(string kind, string id) => kind + ":" + id;

    public static string IdKey(string loginId) => Key("id", loginId);

    public static string AddressKey(string address) => Key("ip", address);

    /// <summary>The guest's budget at an address, apart from the pupils' one there.</summary>
    public static string GuestAddressKey(string address) => Key("guest-ip", address);

    private long CurrentWindow => time.GetUtcNow().ToUnixTimeSeconds() / Math.Max(1, (long)options.LoginWindow.TotalSeconds);

    /// <summary>
    /// Takes one check of <paramref name="key"/>'s budget for this window; none when the window's
    /// <paramref name="budget"/> is spent. The check counts until given back with <see cref="ReleaseAsync"/>.
    /// </summary>
    public async Task<LoginReservation?> TryReserveAsync(string key, int budget, CancellationToken cancellationToken)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        var window = CurrentWindow;
        if (budget <= 0)
        {
            return null;
        }

        // The WHERE of the update makes the comparison part of the write: a row at its budget is left
        // alone and returns nothing. SQLite and PostgreSQL both take this form.
        var counts = await db.Database.SqlQuery<int>($"""
            INSERT INTO "RateCounters" ("Key", "Window", "Count") VALUES ({key}, {window}, 1)
            ON CONFLICT ("Key") DO UPDATE SET
                "Count" = CASE WHEN "RateCounters"."Window" = excluded."Window" THEN "RateCounters"."Count" + 1 ELSE 1 END,
                "Window" = excluded."Window"
            WHERE "RateCounters"."Window" <> excluded."Window" OR "RateCounters"."Count" < {budget}
            RETURNING "Count" AS "Value"
            """).ToListAsync(cancellationToken);
        return counts.Count == 0 ? null : new LoginReservation(key, window);
    }

    /// <summary>Gives a reserved check back, as a right password does for its id; nothing once its window has ended.</summary>
    public Task ReleaseAsync(LoginReservation reservation, CancellationToken cancellationToken) =>
        db.Database.ExecuteSqlAsync($"""
            UPDATE "RateCounters" SET "Count" = "Count" - 1
            WHERE "Key" = {reservation.Key} AND "Window" = {reservation.Window} AND "Count" > 0
            """, cancellationToken);

    /// <summary>The checks spent of <paramref name="key"/>'s budget in this window.</summary>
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
}

/// <summary>One password check taken from a key's budget in a window.</summary>
internal sealed record LoginReservation(string Key, long Window);
