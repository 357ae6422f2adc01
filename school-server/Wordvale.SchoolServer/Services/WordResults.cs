using System.Globalization;
using System.Text;
using Microsoft.EntityFrameworkCore;
using Wordvale.SchoolServer.Api;
using Wordvale.SchoolServer.Data;

namespace Wordvale.SchoolServer.Services;

/// <summary>Stores the words of one attempt, one row per word, linked to the attempt's stage report and counted in the word tallies.</summary>
internal static class WordResults
{
    /// <summary>
    /// Stores the words, and their counts in the pupil's word tallies, only when
    /// <paramref name="tokenHash"/> is a valid login of pupil <paramref name="pupilId"/>, not the
    /// guest's, and the words of the attempt are not stored yet (a report sent again after a lost
    /// reply); the rows link to the attempt's stage report. Every value is a parameter. False when
    /// nothing was stored, for any of these reasons.
    /// </summary>
    public static async Task<bool> TryStoreAsync(
        SchoolDb db, string tokenHash, int pupilId, int grade, int stage, int level, int result, string? attemptId,
        IReadOnlyList<WordOutcome> words, DateTime now, CancellationToken ct)
    {
        var values = new List<object?> { pupilId, attemptId, grade, stage, level, result, now, tokenHash };
        var rows = new StringBuilder();
        foreach (var word in words)
        {
            rows.Append(rows.Length == 0 ? "" : ", ").Append(CultureInfo.InvariantCulture, $"({{{values.Count}}}, {{{values.Count + 1}}}, {{{values.Count + 2}}})");
            values.AddRange([word.Word, word.Found, word.Hits]);
        }

        // VALUES names its columns column1, column2 … on both SQLite and PostgreSQL.
        var insert = $$"""
            INSERT INTO "WordResults" ("PupilId", "StageReportId", "AttemptId", "Grade", "Stage", "Level", "Word", "Found", "Hits", "Result", "ReportedAt")
            SELECT {0}, (SELECT r."Id" FROM "StageReports" r WHERE r."PupilId" = {0} AND r."AttemptId" = CAST({1} AS varchar(32))),
                CAST({1} AS varchar(32)), {2}, {3}, {4}, v.column1, v.column2, v.column3, {5}, {6}
            FROM (VALUES {{rows}}) AS v
            WHERE EXISTS (SELECT 1 FROM "LoginTokens" t JOIN "Pupils" p ON p."Id" = t."PupilId"
                    WHERE t."TokenHash" = {7} AND t."ExpiresAt" > {6} AND t."PupilId" = {0} AND NOT p."IsGuest")
                AND NOT EXISTS (SELECT 1 FROM "WordResults" w WHERE w."PupilId" = {0} AND w."AttemptId" = CAST({1} AS varchar(32)))
            """;
        if (db is PostgresSchoolDb)
        {
            // PostgreSQL takes the words and their counts in the word tallies as one statement, atomic by itself.
            var withTallies = $"WITH stored AS ({insert} RETURNING \"Word\", \"Found\") {Tallies.AddStoredWordsSql}";
            return await db.Database.ExecuteSqlRawAsync(withTallies, values!, ct) > 0;
        }

        // SQLite takes no insert inside WITH: the words and their counts in one transaction.
        await using var transaction = await db.Database.BeginTransactionAsync(ct);
        var stored = await db.Database.ExecuteSqlRawAsync(insert, values!, ct) > 0;
        if (stored)
        {
            await Tallies.AddWordsAsync(db, pupilId, words, ct);
        }

        await transaction.CommitAsync(ct);
        return stored;
    }
}
