using Microsoft.AspNetCore.Mvc.RazorPages;

namespace Wordvale.SchoolServer.Dashboard.Pages;

/// <summary>The teacher's classes (a school admin: every class of the school) with their week at a glance.</summary>
public sealed class IndexModel(TeacherAccess access, DashboardQueries queries) : PageModel
{
    public IReadOnlyList<ClassSummary> Classes { get; private set; } = [];

    public async Task OnGetAsync(CancellationToken ct) => Classes = await queries.ClassesAsync(access.Classes(), ct);
}
