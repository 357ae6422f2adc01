using Microsoft.EntityFrameworkCore;
using Wordvale.SchoolServer.Api;
using Wordvale.SchoolServer.Data;

namespace Wordvale.SchoolServer.Services;

/// <summary>Stores stage reports as attempts, once each.</summary>
internal static class Attempts
{
    /// <summary>
    /// One statement: stores the attempt only when <paramref name="tokenHash"/> is a valid login of
    /// pupil <paramref name="userNo"/>, not the guest's, and the attempt is not stored yet (a report
    /// sent again because its reply was lost, or two copies at once: the first is kept). False when
    /// nothing was stored, for any of these reasons.
    /// </summary>
    public static async Task<bool> TryStoreAsync(
        SchoolDb db, string tokenHash, int userNo, int grade, int stage, int level, AttemptOutcome outcome, DateTime now, CancellationToken ct)
    {
        // The casts give the untyped nulls of an older game's report their column's type on PostgreSQL.
        var stored = await db.Database.ExecuteSqlAsync($"""
            INSERT INTO "StageReports" ("PupilId", "Grade", "Stage", "Level", "ReportedAt", "Result", "PlaySeconds", "Score", "Stars", "AttemptId")
            SELECT t."PupilId", {grade}, {stage}, {level}, {now}, CAST({outcome.Result} AS integer), CAST({outcome.PlaySeconds} AS integer),
                CAST({outcome.Score} AS integer), {outcome.Stars}, CAST({outcome.AttemptId} AS varchar(32))
            FROM "LoginTokens" t JOIN "Pupils" p ON p."Id" = t."PupilId"
            WHERE t."TokenHash" = {tokenHash} AND t."ExpiresAt" > {now} AND t."PupilId" = {userNo} AND NOT p."IsGuest"
            ON CONFLICT ("PupilId", "AttemptId") DO NOTHING
            """, ct);
        return stored == 1;
    }
}
