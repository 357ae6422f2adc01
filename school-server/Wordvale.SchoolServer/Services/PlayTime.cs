using Microsoft.EntityFrameworkCore;
using Wordvale.SchoolServer.Data;

namespace Wordvale.SchoolServer.Services;

/// <summary>Play-time reports ("game/over"): each stretches the session of its login.</summary>
internal static class PlayTime
{
    /// <summary>
    /// One statement that checks the login and records the report: it starts the login's session or
    /// stretches it, so two reports of one login at once cannot make two sessions. False when
    /// <paramref name="tokenHash"/> is not a valid login of <paramref name="userNo"/>.
    /// </summary>
    public static async Task<bool> TryRecordAsync(SchoolDb db, string tokenHash, int userNo, DateTime now, CancellationToken ct) =>
        await db.Database.ExecuteSqlAsync($"""
            INSERT INTO "PlaySessions" ("LoginTokenId", "PupilId", "StartedAt", "LastReportAt", "Reports")
            SELECT t."Id", t."PupilId", {now}, {now}, 1 FROM "LoginTokens" t
            WHERE t."TokenHash" = {tokenHash} AND t."ExpiresAt" > {now} AND t."PupilId" = {userNo}
            ON CONFLICT ("LoginTokenId") DO UPDATE SET "LastReportAt" = excluded."LastReportAt", "Reports" = "PlaySessions"."Reports" + 1
            """, ct) == 1;
}
