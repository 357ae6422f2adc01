/*
 * Creates teacher accounts, resets their passwords and finds the teacher a new class is to belong
 * to. The checks come before the write, so a refused call throws AdminException with nothing
 * saved. Only a hash of the password is stored; the plain text goes back to the caller to pass on.
 */
using Microsoft.EntityFrameworkCore;
using Wordvale.SchoolServer.Data;

namespace Wordvale.SchoolServer.Admin;

/// <summary>Teachers' accounts.</summary>
public sealed partial class SchoolAdmin
{
    /// <summary>Adds a teacher to a school; returns the password, made when none is given.</summary>
    public async Task<string> AddTeacherAsync(string school, string loginId, string name, bool isAdmin, string? password, CancellationToken ct = default)
    {
        var owner = await SchoolAsync(school, ct);
        // The id is compared and stored trimmed and in lower case: " Kim01 " becomes "kim01".
        var id = LoginIdOf(loginId);
        name = Required(name, "name");
        if (name.Length > SchoolDb.NameMaxLength)
        {
            throw new AdminException($"A name has at most {SchoolDb.NameMaxLength} characters.");
        }

        CheckPassword(password);
        // The search covers the teachers of all schools, because a password reset finds a teacher
        // by id alone.
        if (await _db.Teachers.AnyAsync(t => t.LoginId == id, ct))
        {
            throw new AdminException($"A teacher has the id \"{id}\" already.");
        }

        password ??= MakePassword();
        _db.Teachers.Add(new Teacher
        {
            SchoolId = owner.Id,
            LoginId = id,
            Name = name,
            IsAdmin = isAdmin,
            PasswordHash = _passwords.Hash(password),
            CreatedAt = _time.GetUtcNow().UtcDateTime,
        });
        await _db.SaveChangesAsync(ct);
        return password;
    }

    /// <summary>Sets a teacher's new password (made when none is given) and ends their sign-ins. Returns the password.</summary>
    public async Task<string> ResetTeacherPasswordAsync(string loginId, string? password, CancellationToken ct = default)
    {
        var id = LoginIdOf(loginId);
        var teacher = await _db.Teachers.FirstOrDefaultAsync(t => t.LoginId == id, ct)
            ?? throw new AdminException($"No teacher has the id \"{id}\".");
        CheckPassword(password);
        password ??= MakePassword();
        teacher.PasswordHash = _passwords.Hash(password);
        // Saved together with the new hash, so the password and the stamp change in one step or
        // not at all.
        teacher.SessionStamp++;
        await _db.SaveChangesAsync(ct);
        return password;
    }

    /// <summary>
    /// Looks only within the given school, so a class cannot be given to another school's teacher;
    /// such an id is reported as unknown.
    /// </summary>
    private async Task<Teacher> TeacherAsync(School owner, string loginId, CancellationToken ct)
    {
        var id = loginId.Trim().ToLowerInvariant();
        return await _db.Teachers.FirstOrDefaultAsync(t => t.SchoolId == owner.Id && t.LoginId == id, ct)
            ?? throw new AdminException($"\"{owner.Name}\" has no teacher with the id \"{id}\"; add one first (add-teacher).");
    }

    private static void CheckPassword(string? password)
    {
        // Null passes: it means the caller wants a password made.
        if (password is not null && password.Length < MinPasswordLength)
        {
            throw new AdminException($"A password has at least {MinPasswordLength} characters.");
        }
    }
}
