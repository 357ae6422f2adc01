/*
 * Serves one class to a teacher as a page or as a CSV or .xlsx download. Each handler first runs
 * LoadAsync, which checks access, normalises the sort and fills Class and Rows; a false result
 * becomes a 404. Table and FileName read those properties, so they work only after a successful
 * load. Downloads therefore keep the row order the query string asks for.
 */
using System.Globalization;
using Microsoft.AspNetCore.Mvc;
using Microsoft.AspNetCore.Mvc.RazorPages;
using Wordvale.SchoolServer.Dashboard.Export;
using Wordvale.SchoolServer.Data;

namespace Wordvale.SchoolServer.Dashboard.Pages;

/// <summary>One class: the pupils × levels grid, the words the class misses most, and the grid as CSV or .xlsx.</summary>
public sealed class ClassModel(TeacherAccess access, DashboardQueries queries) : PageModel
{
    public static readonly (string Key, string Korean, string English)[] Sorts =
        [("number", "번호", "number"), ("name", "이름", "name"), ("stars", "별", "stars"), ("last", "마지막 플레이", "last played")];

    public SchoolClass Class { get; private set; } = null!;

    public IReadOnlyList<GridRow> Rows { get; private set; } = [];

    public IReadOnlyList<MissedWord> MostMissed { get; private set; } = [];

    [BindProperty(SupportsGet = true)]
    public string Sort { get; set; } = "number";

    [BindProperty(SupportsGet = true)]
    public string Dir { get; set; } = "asc";

    public async Task<IActionResult> OnGetAsync(int id, CancellationToken ct)
    {
        if (!await LoadAsync(id, ct))
        {
            return NotFound();
        }

        // Queried here and not in LoadAsync, because the downloads do not use it.
        MostMissed = await queries.ClassMostMissedAsync(id, ct);
        return Page();
    }

    public async Task<IActionResult> OnGetCsvAsync(int id, CancellationToken ct) =>
        await LoadAsync(id, ct) ? File(Table().ToCsv(), ExportTable.CsvType, FileName("csv")) : NotFound();

    public async Task<IActionResult> OnGetXlsxAsync(int id, CancellationToken ct) =>
        await LoadAsync(id, ct) ? File(Table().ToXlsx(), ExportTable.XlsxType, FileName("xlsx")) : NotFound();

    private async Task<bool> LoadAsync(int id, CancellationToken ct)
    {
        if (await access.ClassAsync(id, ct) is not { } cls)
        {
            return false;
        }

        Class = cls;
        // Sort comes from the query string, so an unknown key falls back to "number".
        if (!Sorts.Any(s => s.Key == Sort))
        {
            Sort = "number";
        }

        Dir = Dir == "desc" ? "desc" : "asc";
        var rows = await queries.GridAsync(id, ct);
        // Ascending, pupils without a number come last and those who never played come first;
        // "desc" flips both.
        IOrderedEnumerable<GridRow> sorted = Sort switch
        {
            "name" => rows.OrderBy(r => r.Name, StringComparer.CurrentCulture),
            "stars" => rows.OrderBy(r => r.Stars),
            "last" => rows.OrderBy(r => r.LastPlayed ?? DateTime.MinValue),
            _ => rows.OrderBy(r => r.Number ?? int.MaxValue),
        };
        // The login id breaks ties, so equal stars or names keep a repeatable order; reversing the
        // list reverses the ties too.
        var ordered = sorted.ThenBy(r => r.LoginId, StringComparer.Ordinal).ToList();
        if (Dir == "desc")
        {
            ordered.Reverse();
        }

        Rows = ordered;
        return true;
    }

    private ExportTable Table()
    {
        List<string> headers = ["number", "id", "name", "grade", "stars", "last played"];
        // Five levels to a stage: i = 7 gives "2-3". The headers must follow the order of
        // GridRow.Cells.
        for (var i = 0; i < DashboardQueries.LevelsPerGrade; i++)
        {
            headers.Add($"{i / 5 + 1}-{i % 5 + 1}");
        }

        // A cell is blank without attempts, "x" when tried but never cleared, otherwise the best
        // stars.
        var rows = Rows.Select(r => (IReadOnlyList<object?>)
        [
            r.Number, r.LoginId, r.Name, r.Grade, r.Stars,
            r.LastPlayed?.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture),
            .. r.Cells.Select(c => c is null ? null : (object)(c.Clears == 0 ? "x" : c.BestStars)),
        ]).ToList();
        return new ExportTable(Class.Name, headers, rows);
    }

    /// <summary>
    /// A class named "3/2 A" downloads as "3_2_A.csv"; Hangul counts as letters and stays.
    /// </summary>
    private string FileName(string extension) =>
        $"{string.Concat(Class.Name.Select(c => char.IsLetterOrDigit(c) || c is '-' or '_' ? c : '_'))}.{extension}";
}
