using Microsoft.EntityFrameworkCore;
using Wordvale.SchoolServer.Data;

namespace Wordvale.SchoolServer.Admin;

/// <summary>Changes to pupils already added: rename, move to another class, remove.</summary>
public sealed partial class SchoolAdmin
{
    public async Task RenamePupilAsync(string loginId, string name, CancellationToken ct = default)
    {
        var pupil = await PupilAsync(loginId, ct);
        pupil.Name = PupilName(name, pupil.LoginId);
        await _db.SaveChangesAsync(ct);
    }

    /// <summary>Moves a pupil to another class (of any school), with a new roll number when one is given.</summary>
    public async Task MovePupilAsync(string loginId, string school, string className, int? number, CancellationToken ct = default)
    {
        var pupil = await PupilAsync(loginId, ct);
        var cls = await ClassAsync(school, className, ct);
        pupil.ClassId = cls.Id;
        pupil.Number = number ?? pupil.Number;
        await _db.SaveChangesAsync(ct);
    }

    /// <summary>What removing a pupil takes off the class lists and what it keeps; changes nothing.</summary>
    public async Task<PupilRemoval> DescribeRemovalAsync(string loginId, CancellationToken ct = default)
    {
        var pupil = await PupilAsync(loginId, ct);
        var cls = await _db.Classes.Where(c => c.Id == pupil.ClassId).Select(c => new { School = c.School.Name, c.Name }).FirstOrDefaultAsync(ct);
        return new PupilRemoval(
            pupil.LoginId,
            pupil.Name,
            cls?.School ?? "",
            cls?.Name ?? "",
            await _db.StageReports.CountAsync(r => r.PupilId == pupil.Id, ct),
            await _db.WordResults.CountAsync(w => w.PupilId == pupil.Id, ct),
            await _db.LoginTokens.CountAsync(t => t.PupilId == pupil.Id, ct));
    }

    /// <summary>
    /// Takes a pupil off the class lists and ends their logins; the account can no longer sign in.
    /// Nothing the pupil played is deleted. Returns what was described to confirm.
    /// </summary>
    public async Task<PupilRemoval> RemovePupilAsync(string loginId, CancellationToken ct = default)
    {
        var removal = await DescribeRemovalAsync(loginId, ct);
        var pupil = await PupilAsync(loginId, ct);
        pupil.RemovedAt = _time.GetUtcNow().UtcDateTime;
        await _db.SaveChangesAsync(ct);
        await _db.LoginTokens.Where(t => t.PupilId == pupil.Id).ExecuteDeleteAsync(ct);
        return removal;
    }

    /// <summary>A pupil still on the lists (never the guest account).</summary>
    private async Task<Pupil> PupilAsync(string loginId, CancellationToken ct)
    {
        var id = LoginIdOf(loginId);
        var pupil = await _db.Pupils.FirstOrDefaultAsync(p => p.LoginId == id && !p.IsGuest, ct)
            ?? throw new AdminException($"No pupil has the id \"{id}\".");
        return pupil.RemovedAt is null ? pupil : throw new AdminException($"The pupil \"{id}\" was removed.");
    }

    private static string PupilName(string name, string loginId)
    {
        name = Required(name, "name");
        return name.Length <= SchoolDb.NameMaxLength ? name : throw new AdminException($"\"{loginId}\": the name is longer than {SchoolDb.NameMaxLength} characters.");
    }
}
