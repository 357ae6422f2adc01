using System.Globalization;
using System.Text;
using Microsoft.EntityFrameworkCore;
using Wordvale.SchoolServer.Api;
using Wordvale.SchoolServer.Data;

namespace Wordvale.SchoolServer.Services;

/// <summary>
/// Keeps the level and word tallies in step with the reports: each stored report adds to them in
/// the same transaction, in one upsert statement that SQLite and PostgreSQL both take.
/// </summary>
internal static class Tallies
{
    public static Task AddAttemptAsync(SchoolDb db, StageReport report, CancellationToken ct) =>
        db.Database.ExecuteSqlRawAsync(
            $"INSERT INTO {LevelTallyColumns} VALUES ({{0}}, {{1}}, {{2}}, {{3}}, 1, {{4}}, {{5}}, {{6}})\n{LevelTallyConflict}",
            [report.PupilId, report.Grade, report.Stage, report.Level, report.IsClear ? 1 : 0, report.Stars, report.ReportedAt], ct);

    /// <summary>
    /// Adds the row of a statement's "stored" (the attempt just stored, with its "PupilId", "Grade",
    /// "Stage", "Level", "Result", "Stars" and "ReportedAt") to its level's tally; for PostgreSQL,
    /// which takes an insert as a common table expression.
    /// </summary>
    public const string AddStoredAttemptSql = "INSERT INTO " + LevelTallyColumns + """

        SELECT "PupilId", "Grade", "Stage", "Level", 1, CASE WHEN "Result" = 1 THEN 1 ELSE 0 END, "Stars", "ReportedAt" FROM stored
        """ + "\n" + LevelTallyConflict;

    private const string LevelTallyColumns = """
        "LevelTallies" ("PupilId", "Grade", "Stage", "Level", "Attempts", "Clears", "BestStars", "LastReportedAt")
        """;

    private const string LevelTallyConflict = """
        ON CONFLICT ("PupilId", "Grade", "Stage", "Level") DO UPDATE SET
            "Attempts" = "LevelTallies"."Attempts" + 1,
            "Clears" = "LevelTallies"."Clears" + excluded."Clears",
            "BestStars" = CASE WHEN excluded."BestStars" > "LevelTallies"."BestStars" THEN excluded."BestStars" ELSE "LevelTallies"."BestStars" END,
            "LastReportedAt" = CASE WHEN excluded."LastReportedAt" > "LevelTallies"."LastReportedAt" THEN excluded."LastReportedAt" ELSE "LevelTallies"."LastReportedAt" END
        """;

    /// <summary>Adds one attempt's words; a report's words are distinct, so no row is touched twice.</summary>
    public static Task AddWordsAsync(SchoolDb db, int pupilId, IReadOnlyList<WordOutcome> words, CancellationToken ct)
    {
        var values = new List<object> { pupilId };
        var rows = new StringBuilder();
        foreach (var word in words)
        {
            rows.Append(rows.Length == 0 ? "" : ", ").Append(CultureInfo.InvariantCulture, $"({{0}}, {{{values.Count}}}, 1, {{{values.Count + 1}}})");
            values.AddRange([word.Word, word.Found ? 0 : 1]);
        }

        // Only placeholders go into the text; every value is a parameter.
        var sql = $"INSERT INTO \"WordTallies\" (\"PupilId\", \"Word\", \"Seen\", \"Missed\") VALUES {rows}\n{WordTallyConflict}";
        return db.Database.ExecuteSqlRawAsync(sql, values, ct);
    }

    /// <summary>
    /// Adds the rows of a statement's "stored" (the words just stored, with "Word" and "Found") to
    /// pupil {0}'s tallies; for PostgreSQL, which takes an insert as a common table expression.
    /// </summary>
    public const string AddStoredWordsSql = """
        INSERT INTO "WordTallies" ("PupilId", "Word", "Seen", "Missed")
        SELECT {0}, "Word", 1, CASE WHEN "Found" THEN 0 ELSE 1 END FROM stored
        """ + "\n" + WordTallyConflict;

    private const string WordTallyConflict = """
        ON CONFLICT ("PupilId", "Word") DO UPDATE SET
            "Seen" = "WordTallies"."Seen" + excluded."Seen",
            "Missed" = "WordTallies"."Missed" + excluded."Missed"
        """;

    /// <summary>Counts the tallies of some pupils afresh from their reports (for data written other than by the game's paths).</summary>
    public static async Task RebuildAsync(SchoolDb db, IReadOnlyList<int> pupilIds, CancellationToken ct)
    {
        var ids = pupilIds.ToList();
        await using var transaction = await db.Database.BeginTransactionAsync(ct);
        await db.LevelTallies.Where(t => ids.Contains(t.PupilId)).ExecuteDeleteAsync(ct);
        await db.WordTallies.Where(t => ids.Contains(t.PupilId)).ExecuteDeleteAsync(ct);
        var levels = await db.StageReports.Where(r => ids.Contains(r.PupilId))
            .GroupBy(r => new { r.PupilId, r.Grade, r.Stage, r.Level })
            .Select(g => new LevelTally
            {
                PupilId = g.Key.PupilId, Grade = g.Key.Grade, Stage = g.Key.Stage, Level = g.Key.Level,
                Attempts = g.Count(), Clears = g.Count(r => r.Result == 1), BestStars = g.Max(r => r.Stars), LastReportedAt = g.Max(r => r.ReportedAt),
            }).ToListAsync(ct);
        var words = await db.WordResults.Where(w => ids.Contains(w.PupilId))
            .GroupBy(w => new { w.PupilId, w.Word })
            .Select(g => new WordTally { PupilId = g.Key.PupilId, Word = g.Key.Word, Seen = g.Count(), Missed = g.Count(w => !w.Found) })
            .ToListAsync(ct);
        db.LevelTallies.AddRange(levels);
        db.WordTallies.AddRange(words);
        await db.SaveChangesAsync(ct);
        await transaction.CommitAsync(ct);
        db.ChangeTracker.Clear();
    }
}
