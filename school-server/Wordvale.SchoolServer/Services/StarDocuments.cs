using Microsoft.EntityFrameworkCore;
using Wordvale.SchoolServer.Data;

namespace Wordvale.SchoolServer.Services;

/// <summary>Stores a pupil's star document by merging each one sent into the stored one.</summary>
internal static class StarDocuments
{
    private const int Attempts = 30;

    /// <summary>
    /// Keeps the higher count of every level. Two merges at once both see the version they read,
    /// and the later one reads again and merges anew instead of overwriting the other's stars.
    /// </summary>
    public static async Task MergeAsync(SchoolDb db, int pupilId, StarSheet sent, DateTime now, CancellationToken ct)
    {
        for (var attempt = 1; ; attempt++)
        {
            db.ChangeTracker.Clear();
            var stored = await db.StarDocuments.FirstOrDefaultAsync(d => d.PupilId == pupilId, ct);
            var sheet = stored is null ? new StarSheet() : StarSheet.Parse(stored.Content);
            sheet.MergeFrom(sent);
            if (stored is null)
            {
                db.StarDocuments.Add(new StarDocument { PupilId = pupilId, Content = sheet.ToJson(), UpdatedAt = now, Version = 1 });
            }
            else
            {
                stored.Content = sheet.ToJson();
                stored.UpdatedAt = now;
                stored.Version++;
            }

            try
            {
                await db.SaveChangesAsync(ct);
                return;
            }
            catch (DbUpdateException) when (attempt < Attempts)
            {
                // Another merge won the race (a changed version, or the first document inserted twice):
                // merge again on top of it, after a short random pause so that racers spread out.
                await Task.Delay(Random.Shared.Next(1, 4 * attempt), ct);
            }
        }
    }
}
