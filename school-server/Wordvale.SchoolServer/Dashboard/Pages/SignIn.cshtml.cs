using System.Net;
using Microsoft.AspNetCore.Authentication;
using Microsoft.AspNetCore.Mvc;
using Microsoft.AspNetCore.Mvc.RazorPages;
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.DependencyInjection;
using Wordvale.SchoolServer.Data;
using Wordvale.SchoolServer.Services;

namespace Wordvale.SchoolServer.Dashboard.Pages;

/// <summary>
/// Signs a teacher in. Password checks are counted by the same gate as pupils' logins: every check
/// by its address, failures by the teacher's id; the messages never tell a wrong id from a wrong password.
/// </summary>
public sealed class SignInModel(SchoolDb db, PupilPasswords passwords) : PageModel
{
    // Longer passwords are never valid: refused before any hashing.
    private const int MaxPasswordLength = 256;

    public string? Error { get; private set; }

    [BindProperty(SupportsGet = true)]
    public string? ReturnUrl { get; set; }

    [BindProperty]
    public string? LoginId { get; set; }

    [BindProperty]
    public string? Password { get; set; }

    private const string WrongCredentials = "아이디나 비밀번호가 맞지 않습니다. The ID or the password is wrong.";

    /// <summary>A teacher's id in the login counters, apart from pupils' ids.</summary>
    public static string TeacherKey(string loginId) => LoginLimiter.Key("teacher", loginId);

    public void OnGet()
    {
    }

    public async Task<IActionResult> OnPostAsync(CancellationToken ct)
    {
        var gate = HttpContext.RequestServices.GetRequiredService<LoginGate>();
        var loginId = (LoginId ?? "").Trim().ToLowerInvariant();
        var password = Password ?? "";
        if (loginId.Length == 0 || password.Length == 0)
        {
            return Refuse("아이디와 비밀번호를 넣어 주세요. Enter your ID and password.");
        }

        // No teacher has a longer id or password: refused before any check, costing no budget.
        if (loginId.Length > SchoolDb.LoginIdMaxLength || password.Length > MaxPasswordLength)
        {
            return Refuse(WrongCredentials);
        }

        var address = HttpContext.Connection.RemoteIpAddress ?? IPAddress.None;
        if (await gate.TryBeginAsync(TeacherKey(loginId), address, ct) is not { } check)
        {
            return Refuse("로그인 시도가 너무 많습니다. 잠시 뒤에 다시 해 주세요. Too many sign-in attempts: try again later.");
        }

        var teacher = await db.Teachers.Where(t => t.LoginId == loginId).Select(t => new { t.Id, t.PasswordHash, t.SessionStamp }).FirstOrDefaultAsync(ct);
        var rehash = false;
        var valid = teacher is { PasswordHash.Length: > 0 } && passwords.Verify(teacher.PasswordHash, password, out rehash);
        if (teacher is not { PasswordHash.Length: > 0 })
        {
            // An unknown id takes as long as a known one.
            passwords.VerifyDecoy(password);
        }

        if (!valid)
        {
            return Refuse(WrongCredentials);
        }

        await gate.SucceededAsync(check, ct);
        if (rehash)
        {
            var hash = passwords.Hash(password);
            await db.Teachers.Where(t => t.Id == teacher!.Id).ExecuteUpdateAsync(s => s.SetProperty(t => t.PasswordHash, hash), ct);
        }

        await HttpContext.SignInAsync(DashboardSetup.Scheme, TeacherCookieEvents.Principal(teacher!.Id, teacher.SessionStamp));
        var target = ReturnUrl is { } url && Url.IsLocalUrl(url) && url.StartsWith(DashboardSetup.Root, StringComparison.Ordinal) ? url : DashboardSetup.Root;
        return LocalRedirect(target);
    }

    private PageResult Refuse(string message)
    {
        Error = message;
        Password = null;
        return Page();
    }
}
