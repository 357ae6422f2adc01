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
/// Signs a teacher in. Attempts are counted like pupils' logins, in the database: every attempt by
/// its address, failures by the id; the messages never tell a wrong id from a wrong password.
/// </summary>
public sealed class SignInModel(SchoolDb db, SchoolServerOptions options, PupilPasswords passwords) : PageModel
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

    public static string TeacherKey(string loginId) => "teacher:" + loginId;

    public void OnGet()
    {
    }

    public async Task<IActionResult> OnPostAsync(CancellationToken ct)
    {
        var limiter = HttpContext.RequestServices.GetRequiredService<LoginLimiter>();
        var loginId = (LoginId ?? "").Trim().ToLowerInvariant();
        var password = Password ?? "";
        if (loginId.Length == 0 || password.Length == 0)
        {
            return Refuse("아이디와 비밀번호를 넣어 주세요. Enter your ID and password.");
        }

        var address = HttpContext.Connection.RemoteIpAddress ?? IPAddress.None;
        var tooMany = "로그인 시도가 너무 많습니다. 잠시 뒤에 다시 해 주세요. Too many sign-in attempts: try again later.";
        if (await limiter.AddAsync(LoginLimiter.AddressKey(address.ToString()), ct) > options.MaxLoginAttemptsPerAddress)
        {
            return Refuse(tooMany);
        }

        var countsById = loginId.Length <= SchoolDb.LoginIdMaxLength;
        if (countsById && await limiter.CountAsync(TeacherKey(loginId), ct) >= options.MaxLoginFailuresPerId)
        {
            return Refuse(tooMany);
        }

        var teacher = countsById
            ? await db.Teachers.Where(t => t.LoginId == loginId).Select(t => new { t.Id, t.PasswordHash, t.SessionStamp }).FirstOrDefaultAsync(ct)
            : null;
        var rehash = false;
        var valid = teacher is { PasswordHash.Length: > 0 } && password.Length <= MaxPasswordLength && passwords.Verify(teacher.PasswordHash, password, out rehash);
        if (teacher is not { PasswordHash.Length: > 0 })
        {
            // An unknown id takes as long as a known one.
            passwords.VerifyDecoy(password);
        }

        if (!valid)
        {
            if (countsById)
            {
                await limiter.AddAsync(TeacherKey(loginId), ct);
            }

            return Refuse("아이디나 비밀번호가 맞지 않습니다. The ID or the password is wrong.");
        }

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
