using Microsoft.EntityFrameworkCore;
using Wordvale.SchoolServer.Api;
using Wordvale.SchoolServer.Data;

namespace Wordvale.SchoolServer.Services;

/// <summary>Stores the words of one attempt, one row per word, linked to the attempt's stage report.</summary>
internal static class WordResults
{
    public static async Task SaveAsync(
        SchoolDb db, int pupilId, int grade, int stage, int level, int result, string? attemptId,
        IReadOnlyList<WordOutcome> words, DateTime now, CancellationToken ct)
    {
        long? stageReportId = null;
        if (attemptId is not null)
        {
            // Sent again after a lost reply: the words are stored already.
            if (await db.WordResults.AnyAsync(w => w.PupilId == pupilId && w.AttemptId == attemptId, ct))
            {
                return;
            }

            stageReportId = await db.StageReports
                .Where(r => r.PupilId == pupilId && r.AttemptId == attemptId)
                .Select(r => (long?)r.Id)
                .FirstOrDefaultAsync(ct);
        }

        foreach (var word in words)
        {
            db.WordResults.Add(new WordResult
            {
                PupilId = pupilId,
                StageReportId = stageReportId,
                AttemptId = attemptId,
                Grade = grade,
                Stage = stage,
                Level = level,
                Word = word.Word,
                Found = word.Found,
                Hits = word.Hits,
                Result = result,
                ReportedAt = now,
            });
        }

        await db.SaveChangesAsync(ct);
    }
}
