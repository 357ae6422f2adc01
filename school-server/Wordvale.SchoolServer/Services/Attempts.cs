using Microsoft.EntityFrameworkCore;
using Wordvale.SchoolServer.Api;
using Wordvale.SchoolServer.Data;

namespace Wordvale.SchoolServer.Services;

/// <summary>Stores stage reports as attempts, once each, counted in the level tallies.</summary>
internal static class Attempts
{
    // Stores the attempt only for a valid login of the user, not the guest's, and not twice. The casts
    // give the untyped nulls of an older game's report their column's type on PostgreSQL.
    private const string Insert = """
        INSERT INTO "StageReports" ("PupilId", "Grade", "Stage", "Level", "ReportedAt", "Result", "PlaySeconds", "Score", "Stars", "AttemptId")
        SELECT t."PupilId", {0}, {1}, {2}, {3}, CAST({4} AS integer), CAST({5} AS integer), CAST({6} AS integer), {7}, CAST({8} AS varchar(32))
        FROM "LoginTokens" t JOIN "Pupils" p ON p."Id" = t."PupilId"
        WHERE t."TokenHash" = {9} AND t."ExpiresAt" > {3} AND t."PupilId" = {10} AND NOT p."IsGuest"
        ON CONFLICT ("PupilId", "AttemptId") DO NOTHING
        """;

    /// <summary>
    /// Stores the attempt, and its count in the level's tally, only when <paramref name="tokenHash"/>
    /// is a valid login of pupil <paramref name="userNo"/>, not the guest's, and the attempt is not
    /// stored yet (a report sent again because its reply was lost, or two copies at once: the first
    /// is kept). False when nothing was stored, for any of these reasons.
    /// </summary>
    public static async Task<bool> TryStoreAsync(
        SchoolDb db, string tokenHash, int userNo, int grade, int stage, int level, AttemptOutcome outcome, DateTime now, CancellationToken ct)
    {
        object?[] values = [grade, stage, level, now, outcome.Result, outcome.PlaySeconds, outcome.Score, outcome.Stars, outcome.AttemptId, tokenHash, userNo];
        if (db is PostgresSchoolDb)
        {
            // One statement, the tally fed by what the insert returns: nothing waits on a transaction.
            const string withTally = "WITH stored AS (" + Insert + """
                 RETURNING "PupilId", "Grade", "Stage", "Level", "Result", "Stars", "ReportedAt")
                """ + "\n" + Tallies.AddStoredAttemptSql;
            return await db.Database.ExecuteSqlRawAsync(withTally, values!, ct) == 1;
        }

        // SQLite takes no insert inside WITH: the two statements in one transaction.
        await using var transaction = await db.Database.BeginTransactionAsync(ct);
        var stored = await db.Database.ExecuteSqlRawAsync(Insert, values!, ct) == 1;
        if (stored)
        {
            var report = new StageReport { PupilId = userNo, Grade = grade, Stage = stage, Level = level, ReportedAt = now, Result = outcome.Result, Stars = outcome.Stars };
            await Tallies.AddAttemptAsync(db, report, ct);
        }

        await transaction.CommitAsync(ct);
        return stored;
    }
}
