/*
 * Ties a teacher's cookie to the Teachers table. Principal builds the identity that sign-in puts
 * in the cookie, holding just the teacher's id and session stamp. ValidatePrincipal later parses
 * both claims, looks for a row matching both, and leaves the teacher in HttpContext.Items, where
 * Current finds it for the rest of that request.
 */
using System.Globalization;
using System.Security.Claims;
using Microsoft.AspNetCore.Authentication;
using Microsoft.AspNetCore.Authentication.Cookies;
using Microsoft.EntityFrameworkCore;
using Wordvale.SchoolServer.Data;

namespace Wordvale.SchoolServer.Dashboard;

/// <summary>
/// Checks a teacher's cookie against the database on every request: a teacher removed, or whose
/// password was reset (the session stamp moves on), is signed out at once, not when the cookie expires.
/// </summary>
internal sealed class TeacherCookieEvents(SchoolDb db) : CookieAuthenticationEvents
{
    public const string StampClaim = "wv_stamp";
    private const string ItemKey = "wv_teacher";

    public static ClaimsPrincipal Principal(int teacherId, int stamp) =>
        new(new ClaimsIdentity(
            [
                new Claim(ClaimTypes.NameIdentifier, teacherId.ToString(CultureInfo.InvariantCulture)),
                new Claim(StampClaim, stamp.ToString(CultureInfo.InvariantCulture)),
            ],
            DashboardSetup.Scheme));

    /// <summary>
    /// Null until ValidatePrincipal has accepted the cookie in this same request, since Items lives
    /// no longer than that.
    /// </summary>
    public static SignedInTeacher? Current(Microsoft.AspNetCore.Http.HttpContext http) => http.Items[ItemKey] as SignedInTeacher;

    public override async Task ValidatePrincipal(CookieValidatePrincipalContext context)
    {
        var principal = context.Principal;
        // A missing claim arrives as null, which TryParse refuses, so it is rejected like a
        // malformed one.
        if (!int.TryParse(principal?.FindFirstValue(ClaimTypes.NameIdentifier), NumberStyles.None, CultureInfo.InvariantCulture, out var id)
            || !int.TryParse(principal?.FindFirstValue(StampClaim), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var stamp))
        {
            await RejectAsync(context);
            return;
        }

        // Matching id and stamp together means a cookie with stamp 3 finds no row once the column
        // holds 4.
        var teacher = await db.Teachers
            .Where(t => t.Id == id && t.SessionStamp == stamp)
            .Select(t => new SignedInTeacher(t.Id, t.LoginId, t.Name, t.SchoolId, t.School.Name, t.IsAdmin))
            .FirstOrDefaultAsync(context.HttpContext.RequestAborted);
        if (teacher is null)
        {
            await RejectAsync(context);
            return;
        }

        context.HttpContext.Items[ItemKey] = teacher;
    }

    private static async Task RejectAsync(CookieValidatePrincipalContext context)
    {
        // This makes the current request anonymous; the sign-out after it also has the browser
        // drop the cookie.
        context.RejectPrincipal();
        await context.HttpContext.SignOutAsync(DashboardSetup.Scheme);
    }
}
