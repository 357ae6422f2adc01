using Microsoft.EntityFrameworkCore;
using Wordvale.SchoolServer.Api;
using Wordvale.SchoolServer.Data;

namespace Wordvale.SchoolServer.Services;

/// <summary>Stores stage reports as attempts, once each, counted in the level tallies.</summary>
internal static class Attempts
{
    public static async Task SaveAsync(SchoolDb db, int pupilId, int grade, int stage, int level, AttemptOutcome outcome, DateTime now, CancellationToken ct)
    {
        // A report sent again because its reply was lost is the same attempt: keep the first.
        if (outcome.AttemptId is { } id && await db.StageReports.AnyAsync(r => r.PupilId == pupilId && r.AttemptId == id, ct))
        {
            return;
        }

        var report = new StageReport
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
        };
        db.StageReports.Add(report);
        // The report and its count in the level's tally are stored together or not at all.
        await using var transaction = await db.Database.BeginTransactionAsync(ct);
        try
        {
            await db.SaveChangesAsync(ct);
            await Tallies.AddAttemptAsync(db, report, ct);
            await transaction.CommitAsync(ct);
        }
        catch (DbUpdateException) when (outcome.AttemptId is not null)
        {
            // The same report may have arrived twice at once, the other copy stored first.
            await transaction.RollbackAsync(ct);
            db.ChangeTracker.Clear();
            if (!await db.StageReports.AnyAsync(r => r.PupilId == pupilId && r.AttemptId == outcome.AttemptId, ct))
            {
                throw;
            }
        }
    }
}
