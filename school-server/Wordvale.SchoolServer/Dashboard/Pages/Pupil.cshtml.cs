/*
 * Serves one pupil's page. The GET handler first asks TeacherAccess for the pupil, and only then
 * fills the properties from DashboardQueries, which is given the bare id.
 */
using Microsoft.AspNetCore.Mvc;
using Microsoft.AspNetCore.Mvc.RazorPages;
using Wordvale.SchoolServer.Data;

namespace Wordvale.SchoolServer.Dashboard.Pages;

/// <summary>One pupil: every attempt, minutes per day, the words missed most and those mastered.</summary>
public sealed class PupilModel(TeacherAccess access, DashboardQueries queries) : PageModel
{
    private const int Days = 30;
    private const int WordCount = 10;

    public Pupil Pupil { get; private set; } = null!;

    public IReadOnlyList<AttemptRow> Attempts { get; private set; } = [];

    public IReadOnlyList<DayMinutes> Minutes { get; private set; } = [];

    public IReadOnlyList<MissedWord> MostMissed { get; private set; } = [];

    public IReadOnlyList<string> Mastered { get; private set; } = [];

    public string ZoneName => queries.Zone.DisplayName;

    public async Task<IActionResult> OnGetAsync(int id, CancellationToken ct)
    {
        // Must stay ahead of the queries, which are not told who is asking: another teacher's
        // pupil, a guest, a removed pupil and an unknown id end alike in a 404.
        if (await access.PupilAsync(id, ct) is not { } pupil)
        {
            return NotFound();
        }

        Pupil = pupil;
        Attempts = await queries.AttemptsAsync(id, ct);
        Minutes = await queries.MinutesPerDayAsync(id, Days, ct);
        (MostMissed, Mastered) = await queries.PupilWordsAsync(id, WordCount, ct);
        return Page();
    }
}
