using Microsoft.EntityFrameworkCore;
using Wordvale.Protocol;
using Wordvale.SchoolServer.Data;

namespace Wordvale.SchoolServer.Services;

/// <summary>
/// A pupil's words due for review, from the word rows of every attempt: each word's box is
/// replayed from its rows in the order they came, and the word is due once its box's days have
/// passed since its last row.
/// </summary>
internal static class DueWords
{
    public static async Task<List<string>> ForPupilAsync(SchoolDb db, int pupilId, DateTimeOffset now, CancellationToken ct)
    {
        var rows = await db.WordResults
            .Where(w => w.PupilId == pupilId)
            .OrderBy(w => w.Word).ThenBy(w => w.Id)
            .Select(w => new { w.Word, w.Found, w.ReportedAt })
            .ToListAsync(ct);
        var due = new List<(string Word, DateTimeOffset At)>();
        for (var i = 0; i < rows.Count;)
        {
            var word = rows[i].Word;
            var box = WordBoxRule.FirstBox;
            var last = DateTimeOffset.MinValue;
            for (; i < rows.Count && rows[i].Word == word; i++)
            {
                box = WordBoxRule.After(box, rows[i].Found);
                last = new DateTimeOffset(DateTime.SpecifyKind(rows[i].ReportedAt, DateTimeKind.Utc));
            }
            if (WordBoxRule.IsDue(box, last, now))
            {
                due.Add((word, WordBoxRule.DueAt(box, last)));
            }
        }
        return [.. due.OrderBy(d => d.At).ThenBy(d => d.Word, StringComparer.Ordinal).Take(DueWordsReply.MaxWords).Select(d => d.Word)];
    }
}
