using Microsoft.EntityFrameworkCore;
using Wordvale.SchoolServer.Data;
using Wordvale.SchoolServer.Services;

namespace Wordvale.SchoolServer.Dashboard;

/// <summary>
/// The numbers the pages show, read in a few queries per page; class views read the level and
/// word tallies (one row per pupil and level, per pupil and word) rather than every report. Only clears (result 1)
/// count as cleared; an attempt of unknown outcome counts as an attempt only. Removed pupils are
/// left out of class views; their reports stay in the database. Minutes are the game's play-time
/// reports, one a minute.
/// </summary>
public sealed class DashboardQueries(SchoolDb db, TimeProvider time)
{
    public const int LevelsPerGrade = StarSheet.Stages * StarSheet.Levels;
    public const int MostMissedCount = 20;

    private const int MasteredStreak = 3;

    public TimeZoneInfo Zone => time.LocalTimeZone;

    public async Task<IReadOnlyList<ClassSummary>> ClassesAsync(IQueryable<SchoolClass> classes, CancellationToken ct)
    {
        var list = await classes.OrderBy(c => c.Name)
            .Select(c => new { c.Id, c.Name, Teacher = c.Teacher == null ? "" : c.Teacher.Name })
            .ToListAsync(ct);
        var ids = list.Select(c => c.Id).ToList();
        var pupils = ActivePupils().Where(p => ids.Contains(p.ClassId!.Value));
        var counts = await pupils.GroupBy(p => p.ClassId!.Value).Select(g => new { g.Key, Count = g.Count() }).ToDictionaryAsync(g => g.Key, g => g.Count, ct);

        var now = time.GetUtcNow().UtcDateTime;
        var weekAgo = now.AddDays(-7);
        // The week began at most 7 days ago: the sessions of the last 7 days hold this week's.
        var weekStart = WeekStartUtc();
        var best = await (from t in db.LevelTallies
                          join p in pupils on t.PupilId equals p.Id
                          where t.Clears > 0 && t.Grade == p.Grade
                          select new { p.ClassId, t.PupilId, Stars = t.BestStars }).ToListAsync(ct);
        var activeReports = await (from t in db.LevelTallies
                                   join p in pupils on t.PupilId equals p.Id
                                   where t.LastReportedAt >= weekAgo
                                   select new { p.ClassId, t.PupilId }).Distinct().ToListAsync(ct);
        var sessions = await (from s in db.PlaySessions
                              join p in pupils on s.PupilId equals p.Id
                              where s.LastReportAt >= weekAgo
                              select new { p.ClassId, s.PupilId, s.StartedAt, s.LastReportAt, s.Reports }).ToListAsync(ct);

        return list.Select(c =>
        {
            var pupilCount = counts.GetValueOrDefault(c.Id);
            var cleared = best.Where(b => b.ClassId == c.Id).ToList();
            var active = activeReports.Where(a => a.ClassId == c.Id).Select(a => a.PupilId)
                .Union(sessions.Where(s => s.ClassId == c.Id && s.LastReportAt >= weekAgo).Select(s => s.PupilId))
                .Count();
            var minutes = sessions.Where(s => s.ClassId == c.Id && s.StartedAt >= weekStart).Sum(s => s.Reports);
            return new ClassSummary(c.Id, c.Name, c.Teacher, pupilCount, active, cleared.Count,
                pupilCount == 0 ? 0 : cleared.Sum(b => b.Stars) / (double)pupilCount, minutes);
        }).ToList();
    }

    /// <summary>The class grid: every pupil of the class with the 30 levels of the pupil's grade.</summary>
    public async Task<IReadOnlyList<GridRow>> GridAsync(int classId, CancellationToken ct)
    {
        var pupils = await ActivePupils().Where(p => p.ClassId == classId)
            .Select(p => new { p.Id, p.Number, p.LoginId, p.Name, p.Grade })
            .ToListAsync(ct);
        var classPupils = ActivePupils().Where(p => p.ClassId == classId);
        var tallies = await (from t in db.LevelTallies
                             join p in classPupils on t.PupilId equals p.Id
                             select new { t.PupilId, t.Grade, t.Stage, t.Level, t.Attempts, t.Clears, t.BestStars, t.LastReportedAt, PupilGrade = p.Grade })
            .ToListAsync(ct);
        var cells = tallies.Where(t => t.Grade == t.PupilGrade).ToList();
        var last = tallies.GroupBy(t => t.PupilId).ToDictionary(g => g.Key, g => g.Max(t => t.LastReportedAt));

        var byPupil = cells.ToLookup(c => c.PupilId);
        return pupils.Select(p =>
        {
            var row = new LevelCell?[LevelsPerGrade];
            foreach (var c in byPupil[p.Id])
            {
                if (c.Stage is >= 1 and <= StarSheet.Stages && c.Level is >= 1 and <= StarSheet.Levels)
                {
                    row[(c.Stage - 1) * StarSheet.Levels + c.Level - 1] = new LevelCell(c.Attempts, c.Clears, c.BestStars);
                }
            }

            return new GridRow(p.Id, p.Number, p.LoginId, p.Name, p.Grade, row, row.Sum(c => c?.BestStars ?? 0),
                last.TryGetValue(p.Id, out var l) ? ToLocal(l) : null);
        }).ToList();
    }

    /// <summary>The words the class's pupils most often failed to collect, by missed rate, then by how often they were missed.</summary>
    public async Task<IReadOnlyList<MissedWord>> ClassMostMissedAsync(int classId, CancellationToken ct)
    {
        var tallies = await (from w in db.WordTallies
                             join p in ActivePupils().Where(p => p.ClassId == classId) on w.PupilId equals p.Id
                             group w by w.Word into g
                             select new { Word = g.Key, Seen = g.Sum(w => w.Seen), Missed = g.Sum(w => w.Missed) })
            .Where(t => t.Missed > 0)
            .ToListAsync(ct);
        return [.. tallies.Select(t => new MissedWord(t.Word, t.Seen, t.Missed)).OrderByDescending(t => t.MissedRate).ThenByDescending(t => t.Missed).ThenBy(t => t.Word, StringComparer.Ordinal).Take(MostMissedCount)];
    }

    /// <summary>Every attempt of a pupil, newest first.</summary>
    public async Task<IReadOnlyList<AttemptRow>> AttemptsAsync(int pupilId, CancellationToken ct)
    {
        var rows = await db.StageReports.Where(r => r.PupilId == pupilId).OrderByDescending(r => r.Id)
            .Select(r => new { r.ReportedAt, r.Grade, r.Stage, r.Level, r.Result, r.PlaySeconds, r.Score, r.Stars })
            .ToListAsync(ct);
        return [.. rows.Select(r => new AttemptRow(ToLocal(r.ReportedAt), r.Grade, r.Stage, r.Level, r.Result, r.PlaySeconds, r.Score, r.Stars))];
    }

    /// <summary>Minutes played on each of the last <paramref name="days"/> local days, oldest first, from the game's play-time reports.</summary>
    public async Task<IReadOnlyList<DayMinutes>> MinutesPerDayAsync(int pupilId, int days, CancellationToken ct)
    {
        var today = DateOnly.FromDateTime(ToLocal(time.GetUtcNow().UtcDateTime));
        var first = today.AddDays(1 - days);
        var from = TimeZoneInfo.ConvertTimeToUtc(first.ToDateTime(TimeOnly.MinValue), Zone);
        var sessions = await db.PlaySessions.Where(s => s.PupilId == pupilId && s.LastReportAt >= from)
            .Select(s => new { s.StartedAt, s.Reports }).ToListAsync(ct);
        var perDay = new int[days];
        foreach (var s in sessions)
        {
            var day = DateOnly.FromDateTime(ToLocal(s.StartedAt)).DayNumber - first.DayNumber;
            perDay[Math.Clamp(day, 0, days - 1)] += s.Reports;
        }

        return [.. perDay.Select((m, i) => new DayMinutes(first.AddDays(i), m))];
    }

    /// <summary>
    /// The pupil's words: the most missed, and those mastered (collected in each of the last three
    /// attempts that listed them).
    /// </summary>
    public async Task<(IReadOnlyList<MissedWord> MostMissed, IReadOnlyList<string> Mastered)> PupilWordsAsync(int pupilId, int count, CancellationToken ct)
    {
        var rows = await db.WordResults.Where(w => w.PupilId == pupilId).OrderByDescending(w => w.Id)
            .Select(w => new { w.Word, w.Found }).ToListAsync(ct);
        var byWord = rows.GroupBy(w => w.Word, StringComparer.Ordinal).ToList();
        var missed = byWord.Select(g => new MissedWord(g.Key, g.Count(), g.Count(w => !w.Found)))
            .Where(t => t.Missed > 0)
            .OrderByDescending(t => t.MissedRate).ThenByDescending(t => t.Missed).ThenBy(t => t.Word, StringComparer.Ordinal)
            .Take(count).ToList();
        var mastered = byWord.Where(g => g.Count() >= MasteredStreak && g.Take(MasteredStreak).All(w => w.Found))
            .Select(g => g.Key).Order(StringComparer.Ordinal).ToList();
        return (missed, mastered);
    }

    public DateTime ToLocal(DateTime utc) => TimeZoneInfo.ConvertTimeFromUtc(DateTime.SpecifyKind(utc, DateTimeKind.Utc), Zone);

    private IQueryable<Pupil> ActivePupils() => db.Pupils.Where(p => !p.IsGuest && p.RemovedAt == null && p.ClassId != null);

    // The school week starts on Monday, local time.
    private DateTime WeekStartUtc()
    {
        var today = DateOnly.FromDateTime(ToLocal(time.GetUtcNow().UtcDateTime));
        var monday = today.AddDays(-(((int)today.DayOfWeek + 6) % 7));
        return TimeZoneInfo.ConvertTimeToUtc(monday.ToDateTime(TimeOnly.MinValue), Zone);
    }
}
