/*
 * Carries out the admin commands against the school database. Names and ids are trimmed and
 * checked first, and whatever the administrator can correct is thrown as AdminException before
 * anything is saved. The commands find their school, class or teacher through shared lookups,
 * which throw when there is none, so the code after them works with an existing row. The progress
 * list is read in several queries, each limited to the chosen pupils, and joined in memory by
 * pupil id. Changes go through the one SchoolDb given to the constructor, so calls on an instance
 * must not overlap.
 */
using System.Security.Cryptography;
using Microsoft.EntityFrameworkCore;
using Wordvale.SchoolServer.Data;
using Wordvale.SchoolServer.Services;

namespace Wordvale.SchoolServer.Admin;

/// <summary>The admin commands: schools, classes, pupils, passwords, closed hours and the progress list.</summary>
public sealed partial class SchoolAdmin
{
    /// <summary>
    /// Applies to passwords that are given; made ones have MadePasswordLength characters, which
    /// must not fall below this.
    /// </summary>
    public const int MinPasswordLength = 6;

    // No 0/o, 1/l/i: made passwords are read off paper by children.
    private const string PasswordAlphabet = "abcdefghjkmnpqrstuvwxyz23456789";
    /// <summary>
    /// With the 31 characters of the alphabet, 8 places give about 850 billion passwords.
    /// </summary>
    private const int MadePasswordLength = 8;

    private readonly SchoolDb _db;
    private readonly PupilPasswords _passwords;
    private readonly SchoolServerOptions _options;
    private readonly TimeProvider _time;

    /// <summary>
    /// Without a time provider the system clock is used; passing one lets a caller fix the creation
    /// times.
    /// </summary>
    public SchoolAdmin(SchoolDb db, SchoolServerOptions options, TimeProvider? time = null)
    {
        _db = db;
        _options = options;
        _passwords = new PupilPasswords(options.PasswordHashIterations);
        _time = time ?? TimeProvider.System;
    }

    public async Task AddSchoolAsync(string name, CancellationToken ct = default)
    {
        // Stored trimmed, as SchoolAsync trims the name it looks for; a name kept with outer
        // blanks would not be found again.
        name = Required(name, "school name");
        if (await _db.Schools.AnyAsync(s => s.Name == name, ct))
        {
            throw new AdminException($"A school named \"{name}\" exists already.");
        }

        _db.Schools.Add(new School { Name = name });
        await _db.SaveChangesAsync(ct);
    }

    /// <summary>Adds a class, belonging to the teacher with the login id <paramref name="teacherId"/> when one is named.</summary>
    public async Task AddClassAsync(string school, string name, string? teacherId, CancellationToken ct = default)
    {
        var owner = await SchoolAsync(school, ct);
        name = Required(name, "class name");
        if (name.Length > SchoolDb.NameMaxLength)
        {
            throw new AdminException($"A class name has at most {SchoolDb.NameMaxLength} characters.");
        }

        // Class names are unique within a school only: two schools may each have a "3-1".
        if (await _db.Classes.AnyAsync(c => c.SchoolId == owner.Id && c.Name == name, ct))
        {
            throw new AdminException($"\"{owner.Name}\" has a class \"{name}\" already.");
        }

        // A blank teacher id means a class without a teacher, but an unknown one stops the command
        // before the class is added.
        var teacher = string.IsNullOrWhiteSpace(teacherId) ? null : await TeacherAsync(owner, teacherId, ct);
        _db.Classes.Add(new SchoolClass { SchoolId = owner.Id, Name = name, TeacherId = teacher?.Id });
        await _db.SaveChangesAsync(ct);
    }

    /// <summary>Adds pupils to a class, all or none: every entry is checked before any is stored. Returns the passwords it made.</summary>
    public async Task<IReadOnlyList<NewPassword>> AddPupilsAsync(string school, string className, IReadOnlyList<PupilEntry> entries, CancellationToken ct = default)
    {
        // Resolved first, so a wrong school or class name is reported before any entry is looked
        // at.
        var cls = await ClassAsync(school, className, ct);
        var ids = new HashSet<string>();
        foreach (var entry in entries)
        {
            var id = LoginIdOf(entry.LoginId);
            // Compared after normalising, so "Kim01" and "kim01 " in one list count as the same
            // id.
            if (!ids.Add(id))
            {
                throw new AdminException($"The id \"{id}\" is in the list twice.");
            }

            if (entry.Grade is < 1 or > StarSheet.Grades)
            {
                throw new AdminException($"\"{id}\": the grade {entry.Grade} is not 1 to 6.");
            }

            if (entry.Password is { } given && given.Length < MinPasswordLength)
            {
                throw new AdminException($"\"{id}\": a password has at least {MinPasswordLength} characters.");
            }

            // Called for its check alone; the name is trimmed again when the pupil is stored.
            PupilName(entry.Name, id);
        }

        var idList = ids.ToList();
        // One query for the whole list, over the pupils of all classes and schools, so that the
        // message can name all the taken ids at once.
        var taken = await _db.Pupils.Where(p => idList.Contains(p.LoginId)).Select(p => p.LoginId).ToListAsync(ct);
        if (taken.Count > 0)
        {
            throw new AdminException($"These ids are taken already: {string.Join(", ", taken.Order())}.");
        }

        var made = new List<NewPassword>();
        // Read once, so all pupils of one call carry the same creation time.
        var now = _time.GetUtcNow().UtcDateTime;
        foreach (var entry in entries)
        {
            var id = LoginIdOf(entry.LoginId);
            var password = entry.Password ?? MakePassword();
            // Only made passwords are returned; the caller knows the given ones already.
            if (entry.Password is null)
            {
                made.Add(new NewPassword(id, entry.Name.Trim(), password));
            }

            _db.Pupils.Add(new Pupil
            {
                LoginId = id,
                Name = entry.Name.Trim(),
                Grade = entry.Grade,
                ClassId = cls.Id,
                Number = entry.Number,
                PasswordHash = _passwords.Hash(password),
                CreatedAt = now,
            });
        }

        // A single save writes all the pupils in one transaction. Saving inside the loop would
        // break the all-or-none rule if a later insert failed.
        await _db.SaveChangesAsync(ct);
        return made;
    }

    /// <summary>Sets a new password (made when none is given) and ends the pupil's logins. Returns the password.</summary>
    public async Task<string> ResetPasswordAsync(string loginId, string? password, CancellationToken ct = default)
    {
        var pupil = await PupilAsync(loginId, ct);
        CheckPassword(password);

        password ??= MakePassword();
        pupil.PasswordHash = _passwords.Hash(password);
        await _db.SaveChangesAsync(ct);
        // Runs at once as its own statement, after the new hash is saved. In the other order, a
        // login with the old password between the two steps could leave a token that outlives the
        // reset.
        await _db.LoginTokens.Where(t => t.PupilId == pupil.Id).ExecuteDeleteAsync(ct);
        return password;
    }

    /// <summary>Sets the school's closed hours ("HH:mm"; an end before the start runs over midnight), or clears them with two nones.</summary>
    public async Task SetClosedHoursAsync(string school, string? from, string? until, CancellationToken ct = default)
    {
        var owner = await SchoolAsync(school, ct);
        if (from is null && until is null)
        {
            owner.ClosedFrom = owner.ClosedUntil = null;
        }
        else
        {
            ClosedHours hours;
            try
            {
                hours = ClosedHours.Parse(from ?? "", until ?? "");
            }
            catch (FormatException e)
            {
                // Turned into the exception the other refusals use; the school has not been
                // changed at this point.
                throw new AdminException(e.Message);
            }

            // The texts come from the parsed hours, not from the raw input.
            owner.ClosedFrom = hours.FromText;
            owner.ClosedUntil = hours.UntilText;
        }

        await _db.SaveChangesAsync(ct);
    }

    /// <summary>Every pupil of a school (or of one class), in class and roll order, with what they played.</summary>
    public async Task<IReadOnlyList<ProgressRow>> ProgressAsync(string? school, string? className, CancellationToken ct = default)
    {
        // Guests, pupils without a class and removed pupils are left out; the class test also lets
        // the later steps read p.Class without a null check.
        var pupils = _db.Pupils.Where(p => !p.IsGuest && p.Class != null && p.RemovedAt == null);
        if (school is not null)
        {
            var owner = await SchoolAsync(school, ct);
            pupils = pupils.Where(p => p.Class!.SchoolId == owner.Id);
            if (className is not null)
            {
                var cls = await ClassAsync(owner, className, ct);
                pupils = pupils.Where(p => p.ClassId == cls.Id);
            }
        }

        // Roll numbers may repeat within a class, so the login id settles the order between
        // equals.
        var rows = await pupils
            .OrderBy(p => p.Class!.School.Name).ThenBy(p => p.Class!.Name).ThenBy(p => p.Number).ThenBy(p => p.LoginId)
            .Select(p => new
            {
                School = p.Class!.School.Name,
                Class = p.Class.Name,
                p.Id,
                p.Number,
                p.LoginId,
                p.Name,
                p.Grade,
            })
            .ToListAsync(ct);
        var ids = rows.Select(r => r.Id).ToList();
        // Grouped in the database, so one row per pupil comes back instead of all the reports. A
        // pupil without reports has no entry here.
        var reports = await _db.StageReports.Where(r => ids.Contains(r.PupilId))
            .GroupBy(r => r.PupilId)
            .Select(g => new { PupilId = g.Key, Count = g.Count(), LastId = g.Max(r => r.Id), LastAt = g.Max(r => r.ReportedAt) })
            .ToDictionaryAsync(g => g.PupilId, ct);
        // Only a report that says it cleared the level counts; an older game's say nothing.
        var cleared = await _db.StageReports.Where(r => ids.Contains(r.PupilId) && r.Result == Protocol.AttemptResult.Cleared)
            .Select(r => new { r.PupilId, r.Grade, r.Stage, r.Level })
            .Distinct()
            .GroupBy(r => r.PupilId)
            .Select(g => new { PupilId = g.Key, Count = g.Count() })
            .ToDictionaryAsync(g => g.PupilId, g => g.Count, ct);
        // The grouped query gives only the highest report id per pupil; a second query fetches
        // those rows for their grade, stage and level. With one id per pupil, the dictionary keyed
        // by pupil cannot meet a duplicate key.
        var lastIds = reports.Values.Select(r => r.LastId).ToList();
        var last = await _db.StageReports.Where(r => lastIds.Contains(r.Id)).ToDictionaryAsync(r => r.PupilId, ct);
        // Relies on at most one star document per pupil; a second one would make ToDictionaryAsync
        // throw.
        var stars = await _db.StarDocuments.Where(d => ids.Contains(d.PupilId)).ToDictionaryAsync(d => d.PupilId, d => d.Content, ct);
        var sessions = await _db.PlaySessions.Where(s => ids.Contains(s.PupilId))
            .Select(s => new { s.PupilId, s.StartedAt, s.LastReportAt })
            .ToListAsync(ct);
        // A session lasts from its start to its last report. Sessions from 10:00 to 10:20 and from
        // 14:00 to 14:05 add up to 25 minutes.
        var played = sessions.GroupBy(s => s.PupilId).ToDictionary(g => g.Key, g => g.Aggregate(TimeSpan.Zero, (sum, s) => sum + (s.LastReportAt - s.StartedAt)));
        var lastSession = sessions.GroupBy(s => s.PupilId).ToDictionary(g => g.Key, g => g.Max(s => s.LastReportAt));

        // Keeps the order of the rows. A pupil missing from a dictionary gets zero, an empty text
        // or no date, so those who never played are listed too. The cleared count is of different
        // levels: clearing 2-1-3 three times and 2-1-4 once gives 2, while the report count is 4.
        return rows.Select(r => new ProgressRow(
            r.School,
            r.Class,
            r.Number,
            r.LoginId,
            r.Name,
            r.Grade,
            cleared.GetValueOrDefault(r.Id),
            last.TryGetValue(r.Id, out var l) ? $"{l.Grade}-{l.Stage}-{l.Level}" : "",
            stars.TryGetValue(r.Id, out var doc) ? StarSheet.Parse(doc).Total : 0,
            played.GetValueOrDefault(r.Id),
            reports.TryGetValue(r.Id, out var rep) ? rep.Count : 0,
            Latest(rep?.LastAt, lastSession.TryGetValue(r.Id, out var s) ? s : null))).ToList();
    }

    /// <summary>
    /// The later of the two times; when one is missing the other is taken, and two missing ones
    /// give null.
    /// </summary>
    private static DateTime? Latest(DateTime? a, DateTime? b) => a is null ? b : b is null ? a : a > b ? a : b;

    private async Task<School> SchoolAsync(string name, CancellationToken ct)
    {
        // Only outer blanks are removed; letter case is left as typed.
        name = name.Trim();
        return await _db.Schools.FirstOrDefaultAsync(s => s.Name == name, ct)
            ?? throw new AdminException($"There is no school named \"{name}\"; add it first (add-school).");
    }

    private async Task<SchoolClass> ClassAsync(string school, string name, CancellationToken ct) =>
        await ClassAsync(await SchoolAsync(school, ct), name, ct);

    /// <summary>
    /// Takes a school already looked up, which spares ProgressAsync a second query for it.
    /// </summary>
    private async Task<SchoolClass> ClassAsync(School owner, string name, CancellationToken ct)
    {
        name = name.Trim();
        return await _db.Classes.FirstOrDefaultAsync(c => c.SchoolId == owner.Id && c.Name == name, ct)
            ?? throw new AdminException($"\"{owner.Name}\" has no class \"{name}\"; add it first (add-class).");
    }

    /// <summary>
    /// Gives the one form in which ids are stored and compared. Code that looks up an account
    /// without it must trim and lower-case the id itself.
    /// </summary>
    private string LoginIdOf(string loginId)
    {
        var id = Required(loginId, "id").ToLowerInvariant();
        if (id.Length > SchoolDb.LoginIdMaxLength || id.Any(char.IsWhiteSpace))
        {
            throw new AdminException($"The id \"{id}\" must be at most {SchoolDb.LoginIdMaxLength} characters without blanks.");
        }

        // The configured guest id is normalised the same way, so a difference in case or outer
        // blanks does not let it through.
        if (id == _options.GuestLoginId.Trim().ToLowerInvariant())
        {
            throw new AdminException($"The id \"{id}\" is the guest account's.");
        }

        return id;
    }

    private static string Required(string text, string what) =>
        string.IsNullOrWhiteSpace(text) ? throw new AdminException($"The {what} must not be empty.") : text.Trim();

    /// <summary>
    /// Draws from the cryptographic random generator, each character independently and with equal
    /// chance.
    /// </summary>
    private static string MakePassword() => RandomNumberGenerator.GetString(PasswordAlphabet, MadePasswordLength);
}
