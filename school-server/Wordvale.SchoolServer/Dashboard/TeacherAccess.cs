using Microsoft.AspNetCore.Http;
using Microsoft.EntityFrameworkCore;
using Wordvale.SchoolServer.Data;

namespace Wordvale.SchoolServer.Dashboard;

/// <summary>
/// What the signed-in teacher may see: the classes that are theirs, or, for a school admin, every
/// class of their school. Every page and export asks here; what it refuses is "not found", so a
/// teacher cannot even tell another teacher's class exists.
/// </summary>
public sealed class TeacherAccess(SchoolDb db, IHttpContextAccessor http)
{
    public SignedInTeacher Teacher =>
        TeacherCookieEvents.Current(http.HttpContext ?? throw new InvalidOperationException("No request."))
        ?? throw new InvalidOperationException("The page is reached without a signed-in teacher.");

    /// <summary>The classes the teacher may see and change.</summary>
    public IQueryable<SchoolClass> Classes()
    {
        var t = Teacher;
        return db.Classes.Where(c => c.SchoolId == t.SchoolId && (t.IsAdmin || c.TeacherId == t.Id));
    }

    public Task<SchoolClass?> ClassAsync(int classId, CancellationToken ct) =>
        Classes().Include(c => c.School).FirstOrDefaultAsync(c => c.Id == classId, ct);

    /// <summary>A pupil of one of the teacher's classes, not removed; none otherwise.</summary>
    public Task<Pupil?> PupilAsync(int pupilId, CancellationToken ct)
    {
        var classes = Classes().Select(c => c.Id);
        return db.Pupils.Include(p => p.Class).ThenInclude(c => c!.School)
            .FirstOrDefaultAsync(p => p.Id == pupilId && !p.IsGuest && p.RemovedAt == null && p.ClassId != null && classes.Contains(p.ClassId.Value), ct);
    }
}
