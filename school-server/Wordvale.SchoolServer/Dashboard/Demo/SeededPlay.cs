using System.Globalization;
using Microsoft.EntityFrameworkCore;
using Wordvale.Protocol;
using Wordvale.SchoolServer.Data;
using Wordvale.SchoolServer.Services;

namespace Wordvale.SchoolServer.Dashboard.Demo;

/// <summary>
/// Makes a class's play as a month of real pupils would leave it, from a seed: each pupil has a
/// skill and a habit of playing; on the days they play, a session or two works through the levels
/// of their grade in order, retrying a level until it is cleared; harder levels fail more often;
/// some words are harder than others and are missed more; a clear always has every word found.
/// The same seed always makes the same data. For screenshots, demonstrations and benchmarks.
/// </summary>
internal static class SeededPlay
{
    private const int WordsPerLevel = 5;

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<int, List<string>> SortedWords = new();

    /// <summary>Play of the last <paramref name="days"/> days before <paramref name="nowUtc"/> for every pupil of the class.</summary>
    public static async Task SeedClassAsync(SchoolDb db, int classId, int seed, DateTime nowUtc, TimeZoneInfo zone, int days = 30, CancellationToken ct = default)
    {
        var pupils = await db.Pupils.Where(p => p.ClassId == classId && p.RemovedAt == null).OrderBy(p => p.Id).Select(p => new { p.Id, p.Grade }).ToListAsync(ct);
        var random = new Random(seed);
        foreach (var pupil in pupils)
        {
            var skill = Math.Clamp(0.62 + Normal(random) * 0.18, 0.2, 0.97);
            var habit = Math.Clamp(0.45 + Normal(random) * 0.25, 0.05, 0.95);
            var plan = new PupilPlan(pupil.Id, pupil.Grade, skill, random.Next());
            var today = TimeZoneInfo.ConvertTimeFromUtc(nowUtc, zone).Date;
            for (var day = days - 1; day >= 0; day--)
            {
                var date = today.AddDays(-day);
                var weekend = date.DayOfWeek is DayOfWeek.Saturday or DayOfWeek.Sunday;
                if (random.NextDouble() > habit * (weekend ? 0.6 : 1))
                {
                    continue;
                }

                // After school, between 14:00 and 20:00 of the school's time.
                var start = TimeZoneInfo.ConvertTimeToUtc(DateTime.SpecifyKind(date.AddHours(14 + random.NextDouble() * 6), DateTimeKind.Unspecified), zone);
                if (start > nowUtc)
                {
                    continue;
                }

                await plan.PlaySessionAsync(db, start, minutes: 8 + random.Next(30), ct);
            }
        }

        await Tallies.RebuildAsync(db, [.. pupils.Select(p => p.Id)], ct);
    }

    /// <summary>A heavy load for benchmarks: <paramref name="attemptsPerLevel"/> attempts at each of the 30 levels for each pupil, spread over the last year.</summary>
    public static async Task SeedBulkAsync(SchoolDb db, IReadOnlyList<(int Id, int Grade)> pupils, int attemptsPerLevel, int seed, DateTime nowUtc, CancellationToken ct = default)
    {
        var random = new Random(seed);
        db.ChangeTracker.AutoDetectChangesEnabled = false;
        foreach (var (id, grade) in pupils)
        {
            var reports = new List<StageReport>();
            for (var stage = 1; stage <= StarSheet.Stages; stage++)
            {
                for (var level = 1; level <= StarSheet.Levels; level++)
                {
                    for (var n = 0; n < attemptsPerLevel; n++)
                    {
                        var cleared = random.NextDouble() < 0.55;
                        var seconds = 20 + random.Next(320);
                        reports.Add(new StageReport
                        {
                            PupilId = id, Grade = grade, Stage = stage, Level = level,
                            ReportedAt = nowUtc.AddMinutes(-random.Next(365 * 24 * 60)),
                            Result = cleared ? AttemptResult.Cleared : AttemptResult.Failed,
                            PlaySeconds = seconds,
                            Score = cleared ? 500 + random.Next(500) : random.Next(400),
                            Stars = cleared ? StarRule.ForClear(seconds) : 0,
                            AttemptId = AttemptId(random),
                        });
                    }
                }
            }

            db.StageReports.AddRange(reports);
            await db.SaveChangesAsync(ct);
            var words = new List<WordResult>();
            foreach (var r in reports)
            {
                foreach (var word in LevelWords(r.Grade, r.Stage, r.Level))
                {
                    var found = r.Result == AttemptResult.Cleared || random.NextDouble() < 0.6;
                    words.Add(Word(r, word, found, found ? 1 + random.Next(3) : random.Next(2)));
                }
            }

            db.WordResults.AddRange(words);
            await db.SaveChangesAsync(ct);
            db.ChangeTracker.Clear();
        }

        await Tallies.RebuildAsync(db, [.. pupils.Select(p => p.Id)], ct);
    }

    /// <summary>The words a level of a grade lists: five of the grade's shipped words, the same every time, as a level's template does.</summary>
    public static IEnumerable<string> LevelWords(int grade, int stage, int level)
    {
        var words = GradeWords(grade);
        var first = ((stage - 1) * StarSheet.Levels + level - 1) * 3;
        for (var i = 0; i < WordsPerLevel; i++)
        {
            yield return words[(first + i * 7) % words.Count];
        }
    }

    private static List<string> GradeWords(int grade) =>
        SortedWords.GetOrAdd(grade, g => [.. WordTable.Shipped.WordsOf(g).Order(StringComparer.Ordinal)]);

    private static WordResult Word(StageReport r, string word, bool found, int hits) => new()
    {
        PupilId = r.PupilId, StageReportId = r.Id, AttemptId = r.AttemptId, Grade = r.Grade, Stage = r.Stage, Level = r.Level,
        Word = word, Found = found, Hits = hits, Result = r.Result ?? AttemptResult.Failed, ReportedAt = r.ReportedAt,
    };

    private static string AttemptId(Random random) => random.NextInt64().ToString("x16", CultureInfo.InvariantCulture);

    private static double Normal(Random random) =>
        Math.Sqrt(-2 * Math.Log(1 - random.NextDouble())) * Math.Cos(2 * Math.PI * random.NextDouble());

    /// <summary>One pupil's way through the levels of their grade.</summary>
    private sealed class PupilPlan(int pupilId, int grade, double skill, int seed)
    {
        private readonly Random _random = new(seed);
        private int _next;

        public async Task PlaySessionAsync(SchoolDb db, DateTime start, int minutes, CancellationToken ct)
        {
            // A real session: a login token (long expired) and its play-time reports, one a minute.
            var token = new LoginToken { PupilId = pupilId, TokenHash = TokenText.Hash(TokenText.New()), CreatedAt = start, ExpiresAt = start.AddMinutes(minutes) };
            db.LoginTokens.Add(token);
            await db.SaveChangesAsync(ct);
            db.PlaySessions.Add(new PlaySession { LoginTokenId = token.Id, PupilId = pupilId, StartedAt = start, LastReportAt = start.AddMinutes(minutes), Reports = minutes });

            var clock = start.AddSeconds(20 + _random.Next(60));
            var end = start.AddMinutes(minutes);
            var attempts = new List<(StageReport Report, bool[] Found, string[] Words)>();
            while (clock < end && _next < StarSheet.Stages * StarSheet.Levels)
            {
                var stage = _next / StarSheet.Levels + 1;
                var level = _next % StarSheet.Levels + 1;
                var difficulty = _next / (double)(StarSheet.Stages * StarSheet.Levels);
                var words = LevelWords(grade, stage, level).ToArray();
                var found = words.Select((w, i) => _random.NextDouble() < Math.Clamp(skill + 0.25 - difficulty * 0.5 - WordHardness(w), 0.05, 0.99)).ToArray();
                var cleared = found.All(f => f) && _random.NextDouble() < 0.9;
                var seconds = cleared
                    ? (int)Math.Clamp(70 + (1 - skill) * 220 + difficulty * 80 + Normal(_random) * 35, 45, 420)
                    : (int)Math.Clamp(15 + _random.NextDouble() * 200, 5, 300);
                if (!cleared)
                {
                    // A failure ends before the last item: at least one word stays missing.
                    if (found.All(f => f))
                    {
                        found[_random.Next(found.Length)] = false;
                    }
                }

                clock = clock.AddSeconds(seconds);
                attempts.Add((new StageReport
                {
                    PupilId = pupilId, Grade = grade, Stage = stage, Level = level, ReportedAt = clock,
                    Result = cleared ? AttemptResult.Cleared : AttemptResult.Failed,
                    PlaySeconds = seconds,
                    Score = found.Count(f => f) * 100 + (cleared ? Math.Max(0, 300 - seconds) : 0),
                    Stars = cleared ? StarRule.ForClear(seconds) : 0,
                    AttemptId = AttemptId(_random),
                }, found, words));
                clock = clock.AddSeconds(10 + _random.Next(30));
                if (cleared)
                {
                    _next++;
                }
            }

            db.StageReports.AddRange(attempts.Select(a => a.Report));
            await db.SaveChangesAsync(ct);
            foreach (var (report, found, words) in attempts)
            {
                for (var i = 0; i < words.Length; i++)
                {
                    db.WordResults.Add(Word(report, words[i], found[i], found[i] ? 1 + _random.Next(3) : _random.Next(2)));
                }
            }

            await db.SaveChangesAsync(ct);
        }

        // Longer words are harder to catch; a fixed share of words is notoriously hard.
        private static double WordHardness(string word) => word.Length * 0.015 + (StableHash(word) % 7 == 3 ? 0.25 : 0);

        private static int StableHash(string word) => word.Aggregate(17, (h, c) => unchecked((h * 31) + c)) & int.MaxValue;
    }
}
