using Microsoft.EntityFrameworkCore;
using Wordvale.SchoolServer.Api;
using Wordvale.SchoolServer.Data;

namespace Wordvale.SchoolServer.Services;

/// <summary>Stores stage reports as attempts, once each.</summary>
internal static class Attempts
{
    public static async Task SaveAsync(SchoolDb db, int pupilId, int grade, int stage, int level, AttemptOutcome outcome, DateTime now, CancellationToken ct)
    {
        // A report sent again because its reply was lost is the same attempt: keep the first.
        if (outcome.AttemptId is { } id && await db.StageReports.AnyAsync(r => r.PupilId == pupilId && r.AttemptId == id, ct))
        {
            return;
        }

        db.StageReports.Add(new StageReport
        {
            PupilId = pupilId,
            Grade = grade,
            Stage = stage,
            Level = level,
            ReportedAt = now,
            Result = outcome.Result,
            PlaySeconds = outcome.PlaySeconds,
            Score = outcome.Score,
            Stars = outcome.Stars,
            AttemptId = outcome.AttemptId,
        });
        try
        {
            await db.SaveChangesAsync(ct);
        }
        catch (DbUpdateException) when (outcome.AttemptId is not null)
        {
            // The same report may have arrived twice at once, the other copy stored first.
            db.ChangeTracker.Clear();
            if (!await db.StageReports.AnyAsync(r => r.PupilId == pupilId && r.AttemptId == outcome.AttemptId, ct))
            {
                throw;
            }
        }
    }
}
