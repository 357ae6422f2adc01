using System.Text.Json;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Mvc;
using Microsoft.AspNetCore.Mvc.RazorPages;
using Microsoft.EntityFrameworkCore;
using Wordvale.SchoolServer.Admin;
using Wordvale.SchoolServer.Data;

namespace Wordvale.SchoolServer.Dashboard.Pages;

/// <summary>
/// Changes to a class: add, rename, move and remove pupils, new passwords, a class list imported
/// after a preview, and the school's closed hours. Each change goes through the admin commands'
/// own checks; a refused one shows why on the page and changes nothing.
/// </summary>
public sealed class ManageModel(TeacherAccess access, SchoolDb db, SchoolServerOptions options, TimeProvider time) : PageModel
{
    private static readonly JsonSerializerOptions EntryJson = new(JsonSerializerDefaults.Web);

    public SchoolClass Class { get; private set; } = null!;

    public IReadOnlyList<Pupil> Pupils { get; private set; } = [];

    /// <summary>The other classes the teacher may move a pupil to.</summary>
    public IReadOnlyList<SchoolClass> OtherClasses { get; private set; } = [];

    public string? Error { get; private set; }

    public string? Done { get; private set; }

    /// <summary>Passwords made by this request: shown on this page once and never again.</summary>
    public IReadOnlyList<NewPassword> MadePasswords { get; private set; } = [];

    /// <summary>A removal waiting for its confirmation.</summary>
    public PupilRemoval? Removal { get; private set; }

    public int RemovalPupilId { get; private set; }

    /// <summary>An imported list shown before anything is written, and the same list to send back.</summary>
    public IReadOnlyList<PupilEntry>? Preview { get; private set; }

    public string PreviewJson { get; private set; } = "";

    public bool IsAdmin => access.Teacher.IsAdmin;

    public async Task<IActionResult> OnGetAsync(int id, CancellationToken ct) => await LoadAsync(id, ct) ? Page() : NotFound();

    public Task<IActionResult> OnPostAddAsync(int id, string? loginId, string? name, int? grade, int? number, string? password, CancellationToken ct) =>
        ChangeAsync(id, ct, async admin =>
        {
            var entry = new PupilEntry(loginId ?? "", CheckName(name), grade ?? 0, number, string.IsNullOrEmpty(password) ? null : password);
            MadePasswords = await admin.AddPupilsAsync(Class.School.Name, Class.Name, [entry], ct);
            Done = $"학생을 더했습니다. Added {entry.Name.Trim()} ({entry.LoginId.Trim().ToLowerInvariant()}).";
        });

    public Task<IActionResult> OnPostRenameAsync(int id, int pupilId, string? name, CancellationToken ct) =>
        ChangeAsync(id, ct, async admin =>
        {
            var pupil = await PupilOfClassAsync(pupilId, ct);
            await admin.RenamePupilAsync(pupil.LoginId, CheckName(name), ct);
            Done = $"이름을 바꿨습니다. Renamed {pupil.LoginId} to {name!.Trim()}.";
        });

    public Task<IActionResult> OnPostMoveAsync(int id, int pupilId, int targetClassId, CancellationToken ct) =>
        ChangeAsync(id, ct, async admin =>
        {
            var pupil = await PupilOfClassAsync(pupilId, ct);
            // Only to a class this teacher may see: a class id typed into the form is checked like a page's.
            var target = await access.ClassAsync(targetClassId, ct)
                ?? throw new AdminException("그런 학급이 없습니다. There is no such class among yours.");
            await admin.MovePupilAsync(pupil.LoginId, target.School.Name, target.Name, null, ct);
            Done = $"학생을 옮겼습니다. Moved {pupil.Name} ({pupil.LoginId}) to {target.Name}.";
        });

    /// <summary>Without <paramref name="confirm"/> only says what the removal takes and keeps; with it, removes.</summary>
    public Task<IActionResult> OnPostRemoveAsync(int id, int pupilId, bool confirm, CancellationToken ct) =>
        ChangeAsync(id, ct, async admin =>
        {
            var pupil = await PupilOfClassAsync(pupilId, ct);
            if (!confirm)
            {
                Removal = await admin.DescribeRemovalAsync(pupil.LoginId, ct);
                RemovalPupilId = pupil.Id;
                return;
            }

            await admin.RemovePupilAsync(pupil.LoginId, ct);
            Done = $"학생을 뺐습니다. Removed {pupil.Name} ({pupil.LoginId}) from the class; what they played is kept.";
        });

    public Task<IActionResult> OnPostResetAsync(int id, int pupilId, CancellationToken ct) =>
        ChangeAsync(id, ct, async admin =>
        {
            var pupil = await PupilOfClassAsync(pupilId, ct);
            var password = await admin.ResetPasswordAsync(pupil.LoginId, null, ct);
            MadePasswords = [new NewPassword(pupil.LoginId, pupil.Name, password)];
            Done = $"새 비밀번호를 만들었습니다. A new password for {pupil.Name}: it is shown only now.";
        });

    /// <summary>Reads an uploaded class list and shows what would be added; writes nothing.</summary>
    public Task<IActionResult> OnPostPreviewAsync(int id, IFormFile? list, CancellationToken ct) =>
        ChangeAsync(id, ct, async _ =>
        {
            if (list is null || list.Length == 0)
            {
                throw new AdminException("파일을 골라 주세요. Choose a .csv or .xlsx file first.");
            }

            using var buffer = new MemoryStream();
            await list.CopyToAsync(buffer, ct);
            var entries = PupilList.Read(buffer.ToArray());
            if (entries.Count == 0)
            {
                throw new AdminException("명단에 학생이 없습니다. The list has its header row but no pupils.");
            }

            Preview = entries;
            PreviewJson = JsonSerializer.Serialize(entries, EntryJson);
        });

    /// <summary>Adds the previewed list, all of it or none.</summary>
    public Task<IActionResult> OnPostCommitAsync(int id, string? entries, CancellationToken ct) =>
        ChangeAsync(id, ct, async admin =>
        {
            List<PupilEntry>? list;
            try
            {
                list = JsonSerializer.Deserialize<List<PupilEntry>>(entries ?? "", EntryJson);
            }
            catch (JsonException)
            {
                list = null;
            }

            if (list is not { Count: > 0 })
            {
                throw new AdminException("미리 본 명단이 없습니다. There is no previewed list: choose the file again.");
            }

            foreach (var entry in list)
            {
                CheckName(entry.Name);
            }

            MadePasswords = await admin.AddPupilsAsync(Class.School.Name, Class.Name, list, ct);
            Done = $"명단을 더했습니다. Added {list.Count} pupil(s).";
        });

    public Task<IActionResult> OnPostClosedHoursAsync(int id, string? from, string? until, bool clear, CancellationToken ct) =>
        ChangeAsync(id, ct, async admin =>
        {
            if (!access.Teacher.IsAdmin)
            {
                throw new AdminException("학교 관리자만 바꿀 수 있습니다. Only the school's admin sets its closed hours.");
            }

            await admin.SetClosedHoursAsync(Class.School.Name, clear ? null : from ?? "", clear ? null : until ?? "", ct);
            Done = clear ? "닫는 시간을 없앴습니다. The school has no closed hours now." : $"닫는 시간을 정했습니다. Closed hours set: {from}~{until}.";
        });

    /// <summary>Loads the class (not found unless it is the teacher's), runs one change, and shows the page with its outcome.</summary>
    private async Task<IActionResult> ChangeAsync(int id, CancellationToken ct, Func<SchoolAdmin, Task> change)
    {
        if (!await LoadAsync(id, ct))
        {
            return NotFound();
        }

        try
        {
            await change(new SchoolAdmin(db, options, time));
        }
        catch (AdminException e)
        {
            // Nothing of a refused change is kept: drop what the change may have staged.
            db.ChangeTracker.Clear();
            Error = e.Message;
            MadePasswords = [];
            Preview = null;
        }

        await LoadAsync(id, ct);
        return Page();
    }

    private async Task<bool> LoadAsync(int id, CancellationToken ct)
    {
        if (await access.ClassAsync(id, ct) is not { } cls)
        {
            return false;
        }

        Class = cls;
        Pupils = await db.Pupils.Where(p => p.ClassId == id && p.RemovedAt == null && !p.IsGuest)
            .OrderBy(p => p.Number).ThenBy(p => p.LoginId).AsNoTracking().ToListAsync(ct);
        OtherClasses = await access.Classes().Where(c => c.Id != id).OrderBy(c => c.Name).AsNoTracking().ToListAsync(ct);
        return true;
    }

    /// <summary>A pupil of this very class; any other id (another teacher's pupil, a removed one) is refused as unknown.</summary>
    private async Task<Pupil> PupilOfClassAsync(int pupilId, CancellationToken ct) =>
        await access.PupilAsync(pupilId, ct) is { } pupil && pupil.ClassId == Class.Id
            ? pupil
            : throw new AdminException("이 학급에 그런 학생이 없습니다. There is no such pupil in this class.");

    private static string CheckName(string? name)
    {
        if (name is not null && name.Any(char.IsControl))
        {
            throw new AdminException("이름에 쓸 수 없는 글자가 있습니다. The name holds a control character.");
        }

        return name ?? "";
    }
}
