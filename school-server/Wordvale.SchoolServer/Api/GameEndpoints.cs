using System.Net;
using System.Text.Json.Serialization.Metadata;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.DependencyInjection;
using Wordvale.Protocol;
using Wordvale.SchoolServer.Data;
using Wordvale.SchoolServer.Services;

namespace Wordvale.SchoolServer.Api;

/// <summary>
/// The form-post paths the game calls. Every handler reads what it needs from the database and
/// keeps nothing between requests, so several instances can serve one database.
/// </summary>
internal static class GameEndpoints
{
    // Longer passwords are never valid: refused before any lookup or hashing.
    private const int MaxPasswordLength = 256;

    public static void Map(IEndpointRouteBuilder routes)
    {
        var api = routes.MapGroup(GamePaths.ApiRoot);
        api.AddEndpointFilter(async (context, next) =>
        {
            var outage = context.HttpContext.RequestServices.GetRequiredService<DatabaseOutage>();
            try
            {
                var result = await next(context);
                outage.Succeeded();
                return result;
            }
            catch (BadRequestException e)
            {
                return ErrorReplies.Result(context.HttpContext, e.Status, e.Message);
            }
            catch (Exception e) when (DatabaseOutage.IsOutage(e) && !context.HttpContext.RequestAborted.IsCancellationRequested)
            {
                outage.Failed(e);
                return ErrorReplies.Result(context.HttpContext, StatusCodes.Status503ServiceUnavailable, DatabaseOutage.ReplyMessage);
            }
        });
        api.MapPost(GamePaths.Login, LoginAsync);
        api.MapPost(GamePaths.UserInfo, UserInfoAsync);
        api.MapPost(GamePaths.Over, OverAsync);
        api.MapPost(GamePaths.ProgSave, StageSaveAsync);
        api.MapPost(GamePaths.ProgWords, WordsSaveAsync);
        api.MapPost(GamePaths.ProgDetailSave, StarSaveAsync);
        api.MapPost(GamePaths.GetProgDetail, StarGetAsync);
        api.MapPost(GamePaths.GetProgWords, DueWordsAsync);
    }

    private static async Task<IResult> LoginAsync(
        HttpContext http, SchoolDb db, SchoolServerOptions options, PupilPasswords passwords,
        LoginGate gate, LoginTokens tokens, TimeProvider time, CancellationToken ct)
    {
        var form = await Form.ReadAsync(http.Request, ct);
        if (form.Integer(FormFields.GameNo) != options.GameNo)
        {
            return OtherGame();
        }

        var loginId = (form.Text(FormFields.LoginId) ?? "").Trim().ToLowerInvariant();
        var password = form.Text(FormFields.LoginPw) ?? "";
        if (loginId.Length == 0 || password.Length == 0)
        {
            return Reply(new CodeReply(ReplyCode.Refused, Messages.EmptyCredentials));
        }

        // No account has an id or a password this long: wrong for every id alike, before any lookup,
        // hashing or counting, so it takes the same time whether the id exists or not.
        if (loginId.Length > SchoolDb.LoginIdMaxLength || password.Length > MaxPasswordLength)
        {
            return Reply(new CodeReply(ReplyCode.Refused, Messages.WrongCredentials));
        }

        // The guest id is shared by a whole class at once: it has a budget of its own per address, never one per id.
        var address = http.Connection.RemoteIpAddress ?? IPAddress.None;
        var check = loginId == options.GuestLoginId.ToLowerInvariant()
            ? await gate.TryBeginGuestAsync(address, ct)
            : await gate.TryBeginAsync(LoginLimiter.IdKey(loginId), address, ct);
        if (check is null)
        {
            return Reply(new CodeReply(ReplyCode.Refused, Messages.TooManyAttempts));
        }

        var pupil = await db.Pupils
            .Where(p => p.LoginId == loginId && p.RemovedAt == null)
            .Select(p => new { p.Id, p.PasswordHash, ClosedFrom = p.Class == null ? null : p.Class.School.ClosedFrom, ClosedUntil = p.Class == null ? null : p.Class.School.ClosedUntil })
            .FirstOrDefaultAsync(ct);
        var rehash = false;
        bool valid;
        if (pupil is null)
        {
            // One check all the same, so an unknown id cannot be told from a known one by time.
            passwords.VerifyDecoy(password);
            valid = false;
        }
        else
        {
            valid = passwords.Verify(pupil.PasswordHash, password, out rehash);
        }

        if (!valid)
        {
            return Reply(new CodeReply(ReplyCode.Refused, Messages.WrongCredentials));
        }

        await gate.SucceededAsync(check, ct);
        if (rehash)
        {
            var hash = passwords.Hash(password);
            await db.Pupils.Where(p => p.Id == pupil!.Id).ExecuteUpdateAsync(s => s.SetProperty(p => p.PasswordHash, hash), ct);
        }

        if (ClosedHours.FromStored(pupil!.ClosedFrom, pupil.ClosedUntil) is { } closed && closed.Contains(TimeOnly.FromDateTime(time.GetLocalNow().DateTime)))
        {
            return Reply(new CodeReply(ReplyCode.Closed, $"{Messages.ClosedNow} ({closed.FromText}~{closed.UntilText})"));
        }

        var token = await tokens.IssueAsync(pupil.Id, ct);
        return Reply(new LoginReply(ReplyCode.Success, "", new LoginData(token)));
    }

    private static async Task<IResult> UserInfoAsync(HttpContext http, SchoolDb db, SchoolServerOptions options, LoginTokens tokens, CancellationToken ct)
    {
        var form = await Form.ReadAsync(http.Request, ct);
        if (form.Integer(FormFields.GameNo) != options.GameNo)
        {
            return OtherGame();
        }

        var uuid = form.Text(FormFields.Uuid);
        if (await tokens.ResolveAsync(uuid, ct) is not { } user)
        {
            return NotSignedIn();
        }

        // The last row at or below the pupil in (pupil, report) order, which only that index gives:
        // with "= pupil ORDER BY report" a prepared statement's generic plan on PostgreSQL walks
        // the whole table backwards instead, for a pupil with no reports, and a district's table
        // holds millions. A row of another pupil means this one has none.
        var last = await db.StageReports
            .Where(r => r.PupilId <= user.PupilId)
            .OrderByDescending(r => r.PupilId).ThenByDescending(r => r.Id)
            .Select(r => new { r.PupilId, r.Grade, r.Stage, r.Level })
            .FirstOrDefaultAsync(ct);
        if (last?.PupilId != user.PupilId)
        {
            last = null;
        }

        var pupil = await db.Pupils
            .Where(p => p.Id == user.PupilId)
            .Select(p => new
            {
                p.Name,
                p.Number,
                ClassName = p.Class == null ? null : p.Class.Name,
                Teacher = p.Class == null || p.Class.Teacher == null ? null : p.Class.Teacher.Name,
                School = p.Class == null ? null : p.Class.School.Name,
                ClosedFrom = p.Class == null ? null : p.Class.School.ClosedFrom,
                ClosedUntil = p.Class == null ? null : p.Class.School.ClosedUntil,
            })
            .FirstAsync(ct);
        var closed = ClosedHours.FromStored(pupil.ClosedFrom, pupil.ClosedUntil);
        return Reply(new UserInfoReply(
            ReplyCode.Success,
            "",
            new UserInfoData(
                user.PupilId.ToString(System.Globalization.CultureInfo.InvariantCulture),
                uuid!.ToLowerInvariant(),
                user.IsGuest,
                pupil.Name,
                pupil.School ?? "",
                pupil.ClassName ?? "",
                pupil.Number,
                string.IsNullOrEmpty(pupil.Teacher) ? "" : pupil.Teacher),
            closed?.FromText,
            closed?.UntilText,
            last?.Grade ?? 0,
            last?.Stage ?? 0,
            last?.Level ?? 0));
    }

    // The login is checked by the statement that records the report: one round trip.
    private static async Task<IResult> OverAsync(HttpContext http, SchoolDb db, SchoolServerOptions options, TimeProvider time, CancellationToken ct)
    {
        var form = await Form.ReadAsync(http.Request, ct);
        var userNo = form.Integer(FormFields.UserNo);
        if (form.Integer(FormFields.GameNo) != options.GameNo)
        {
            return OtherGame();
        }

        return TokenText.HashIfWellFormed(form.Text(FormFields.Uuid)) is { } hash && await PlayTime.TryRecordAsync(db, hash, userNo, time.GetUtcNow().UtcDateTime, ct)
            ? Reply(new CodeReply(ReplyCode.Success, ""))
            : NotSignedIn();
    }

    private static async Task<IResult> StageSaveAsync(HttpContext http, SchoolDb db, SchoolServerOptions options, LoginTokens tokens, TimeProvider time, CancellationToken ct)
    {
        if (await LevelReport.ReadAsync(http, options, ct) is not { } report)
        {
            return OtherGame();
        }

        var (form, userNo, grade, stage, level) = report;

        var outcome = AttemptOutcome.Read(form);
        if (TokenText.HashIfWellFormed(form.Text(FormFields.Uuid)) is not { } hash)
        {
            return NotSignedIn();
        }

        return await Attempts.TryStoreAsync(db, hash, userNo, grade, stage, level, outcome, time.GetUtcNow().UtcDateTime, ct)
            ? Reply(new CodeReply(ReplyCode.Success, ""))
            : await NothingStoredAsync(tokens, form, userNo, ct);
    }

    private static async Task<IResult> WordsSaveAsync(HttpContext http, SchoolDb db, SchoolServerOptions options, LoginTokens tokens, WordTable words, TimeProvider time, CancellationToken ct)
    {
        if (await LevelReport.ReadAsync(http, options, ct) is not { } report)
        {
            return OtherGame();
        }

        var (form, userNo, grade, stage, level) = report;

        var result = form.Integer(ProgressFields.Result, AttemptResult.Failed, AttemptResult.Cleared);
        var outcomes = WordsReport.Parse(form.Text(ProgressFields.Words), grade, words);
        var attemptId = AttemptOutcome.ReadAttemptId(form);
        if (TokenText.HashIfWellFormed(form.Text(FormFields.Uuid)) is not { } hash)
        {
            return NotSignedIn();
        }

        return await WordResults.TryStoreAsync(db, hash, userNo, grade, stage, level, result, attemptId, outcomes, time.GetUtcNow().UtcDateTime, ct)
            ? Reply(new CodeReply(ReplyCode.Success, ""))
            : await NothingStoredAsync(tokens, form, userNo, ct);
    }

    // The opening the stage and words reports share, in the order their fields are checked: the
    // user number, the game (none when it is another game's), then the level the report is of.
    private readonly record struct LevelReport(Form Form, int UserNo, int Grade, int Stage, int Level)
    {
        public static async Task<LevelReport?> ReadAsync(HttpContext http, SchoolServerOptions options, CancellationToken ct)
        {
            var form = await Form.ReadAsync(http.Request, ct);
            var userNo = form.Integer(FormFields.UserNo);
            if (form.Integer(FormFields.GameNo) != options.GameNo)
            {
                return null;
            }

            return new LevelReport(
                form,
                userNo,
                form.Integer(FormFields.Grade, 1, StarSheet.Grades),
                form.Integer(FormFields.StageNum, 1, StarSheet.Stages),
                form.Integer(FormFields.Level, 1, StarSheet.Levels));
        }
    }

    private static async Task<IResult> StarSaveAsync(HttpContext http, SchoolDb db, SchoolServerOptions options, LoginTokens tokens, TimeProvider time, CancellationToken ct)
    {
        var form = await Form.ReadAsync(http.Request, ct);
        if (form.Integer(FormFields.GameId) != options.GameNo)
        {
            return OtherGame();
        }

        StarSheet sent;
        try
        {
            sent = StarSheet.Parse(form.Text(FormFields.StarData) ?? throw new BadRequestException("The field \"starData\" is missing."));
        }
        catch (FormatException e)
        {
            throw new BadRequestException(e.Message);
        }

        if (await tokens.ResolveAsync(form.Text(FormFields.Uuid), ct) is not { } user)
        {
            return NotSignedIn();
        }

        if (user.IsGuest)
        {
            return GuestKeepsNothing();
        }

        await StarDocuments.MergeAsync(db, user.PupilId, sent, time.GetUtcNow().UtcDateTime, ct);
        return Reply(new CodeReply(ReplyCode.Success, ""));
    }

    private static async Task<IResult> StarGetAsync(HttpContext http, SchoolDb db, SchoolServerOptions options, LoginTokens tokens, CancellationToken ct)
    {
        var form = await Form.ReadAsync(http.Request, ct);
        if (form.Integer(FormFields.GameId) != options.GameNo)
        {
            return OtherGame();
        }

        if (await tokens.ResolveAsync(form.Text(FormFields.Uuid), ct) is not { } user)
        {
            return NotSignedIn();
        }

        var content = await db.StarDocuments.Where(d => d.PupilId == user.PupilId).Select(d => d.Content).FirstOrDefaultAsync(ct);
        return Reply(new ProgressReply(ReplyCode.Success, "", new ProgressData(content ?? "{}")));
    }

    private static async Task<IResult> DueWordsAsync(HttpContext http, SchoolDb db, SchoolServerOptions options, LoginTokens tokens, TimeProvider time, CancellationToken ct)
    {
        var form = await Form.ReadAsync(http.Request, ct);
        if (form.Integer(FormFields.GameId) != options.GameNo)
        {
            return OtherGame();
        }

        if (await tokens.ResolveAsync(form.Text(FormFields.Uuid), ct) is not { } user)
        {
            return NotSignedIn();
        }

        if (user.IsGuest)
        {
            return GuestKeepsNothing();
        }

        var words = await DueWords.ForPupilAsync(db, user.PupilId, time.GetUtcNow(), ct);
        return Reply(new DueWordsReplyBody(ReplyCode.Success, "", new DueWordsData(words)));
    }

    /// <summary>
    /// The reply to a stage or words report whose one statement, which checks the login and stores
    /// the report, stored nothing: only then is the reason asked, in a second query. A token that is
    /// not the user's gets -3, the guest -1, and a pupil's repeat of a stored report 1, as it was.
    /// </summary>
    private static async Task<IResult> NothingStoredAsync(LoginTokens tokens, Form form, int userNo, CancellationToken ct) =>
        await SignedInAsAsync(tokens, form, userNo, ct) switch
        {
            null => NotSignedIn(),
            { IsGuest: true } => GuestKeepsNothing(),
            _ => Reply(new CodeReply(ReplyCode.Success, "")),
        };

    /// <summary>The token's owner, only when the token is valid and the user number is the owner's own.</summary>
    private static async Task<SignedIn?> SignedInAsAsync(LoginTokens tokens, Form form, int userNo, CancellationToken ct) =>
        await tokens.ResolveAsync(form.Text(FormFields.Uuid), ct) is { } user && user.PupilId == userNo ? user : null;

    private static IResult OtherGame() => Reply(new CodeReply(ReplyCode.Closed, Messages.OtherGame));

    private static IResult NotSignedIn() => Reply(new CodeReply(ReplyCode.NotSignedIn, Messages.NotSignedIn));

    private static IResult GuestKeepsNothing() => Reply(new CodeReply(ReplyCode.Refused, Messages.GuestKeepsNothing));

    private static IResult Reply<T>(T reply) where T : CodeReply =>
        Results.Json(reply, (JsonTypeInfo<T>)ReplyJson.Readable.GetTypeInfo(typeof(T))!);
}
