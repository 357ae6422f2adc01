/*
 * Sends requests that a signed-in teacher, a pupil or a stranger should not get answered, and
 * checks both the reply and the database. The tests of access start a school on the named
 * database, sign in through a Chromium page, then send further requests with that page's
 * APIRequest, which shares the cookies of its browser context. Expected refusals are read from the
 * status, the text or the final address, and a snapshot of the pupil rows shows whether a refused
 * form still wrote something. The upload test uses no browser at all: it speaks HTTP over a plain
 * socket, so that it can stop after the request head.
 */
using System.Net.Sockets;
using System.Text;
using Microsoft.EntityFrameworkCore;
using Microsoft.Playwright;

namespace Wordvale.SchoolServer.Tests.Dashboard;

/// <summary>Teachers kept apart, and what an attacker of the pages would try, in a real browser.</summary>
[Collection(Browser.Collection)]
public sealed class DashboardAttackTests(Browser browser)
{
    [SkippableTheory]
    [InlineData("sqlite")]
    [InlineData("postgres")]
    public async Task A_teacher_never_reaches_another_teachers_class_by_url_or_form(string database)
    {
        await using var school = await DashboardSchool.StartAsync(database, seedPlay: false);
        var other = await school.ClassIdAsync("3-2");
        var mine = await school.ClassIdAsync("3-1");
        var otherPupil = await school.PupilIdAsync("other1");
        var myPupil = await school.PupilIdAsync("p01");
        // Taken before the first request and compared at the end of the forms, so a write behind a
        // reply that looks like a refusal still fails the test.
        var before = await PupilsAsync(school);
        var page = await browser.NewPageAsync(school.Url);
        await DashboardSchool.SignInAsync(page, "kim");

        // The class page, both exports, the manage page and the pupil page are separate addresses,
        // so each needs its own ownership check. One that forgot it would answer 200 here.
        foreach (var url in new[] { $"/teacher/class/{other}", $"/teacher/class/{other}?handler=csv", $"/teacher/class/{other}?handler=xlsx", $"/teacher/class/{other}/manage", $"/teacher/pupil/{otherPupil}" })
        {
            // Redirects are not followed, so a redirect would show as its own 3xx status and not
            // as the status of the page it leads to.
            var reply = await page.APIRequest.GetAsync(url, new() { MaxRedirects = 0 });
            Assert.True(reply.Status == 404, $"{url}: {reply.Status}");
            Assert.DoesNotContain("남의학생", await reply.TextAsync());
        }

        // Forms of my own page, with a valid token, naming another teacher's pupil or class.
        await page.GotoAsync($"/teacher/class/{mine}/manage");
        // Antiforgery pairs this form value with a cookie of the same browser context. Posts
        // through page.APIRequest carry both, so they pass that check and reach the handler's own
        // checks on ids.
        var token = await page.Locator("input[name=__wvtoken]").First.GetAttributeAsync("value");
        async Task<IAPIResponse> PostAsync(string url, params (string, string)[] fields)
        {
            var form = page.APIRequest.CreateFormData();
            foreach (var (name, value) in fields)
            {
                form.Append(name, value);
            }

            return await page.APIRequest.PostAsync(url, new() { Form = form, MaxRedirects = 0 });
        }

        // The class in the address is kim's own, so the page opens. Only the pupil id in the form
        // is foreign, and the handler has to look it up within this class.
        var rename = await PostAsync($"/teacher/class/{mine}/manage?handler=Rename", ("__wvtoken", token!), ("pupilId", $"{otherPupil}"), ("name", "hijacked"));
        Assert.Contains("There is no such pupil in this class.", await rename.TextAsync());
        // The reverse case: the pupil is kim's own and the target class is not, so checking the
        // pupil alone would let the move through.
        var move = await PostAsync($"/teacher/class/{mine}/manage?handler=Move", ("__wvtoken", token!), ("pupilId", $"{myPupil}"), ("targetClassId", $"{other}"));
        Assert.Contains("There is no such class among yours.", await move.TextAsync());
        foreach (var handler in new[] { "Rename", "Remove", "Reset" })
        {
            // Here the class in the address is foreign, so the answer is 404 whichever handler is
            // named. One set of fields serves all three; confirm is sent so that Remove is not
            // merely stopped at its question.
            Assert.Equal(404, (await PostAsync($"/teacher/class/{other}/manage?handler={handler}", ("__wvtoken", token!), ("pupilId", $"{otherPupil}"), ("name", "x"), ("confirm", "true"))).Status);
        }

        // A form without its antiforgery token is refused whole.
        var forged = await PostAsync($"/teacher/class/{mine}/manage?handler=Rename", ("pupilId", $"{myPupil}"), ("name", "forged"));
        // Session, class and pupil are all valid in this post, which leaves the missing token as
        // the only reason for the 400.
        Assert.Equal(400, forged.Status);

        Assert.Equal(before, await PupilsAsync(school));

        // The school's admin sees every class of the school.
        var admin = await browser.NewPageAsync(school.Url);
        await DashboardSchool.SignInAsync(admin, "park");
        Assert.Equal(["3-1", "3-2"], (await admin.Locator("#classes tbody tr td:first-child").AllInnerTextsAsync()).ToList());
        // The same address gave 404 to kim, so the difference lies in who asks and not in the
        // pupil.
        Assert.Equal(200, (await admin.APIRequest.GetAsync($"/teacher/pupil/{otherPupil}")).Status);
    }

    [SkippableTheory]
    [InlineData("sqlite")]
    [InlineData("postgres")]
    public async Task Pupils_tokens_guessed_cookies_and_expired_or_limited_sign_ins_get_no_page(string database)
    {
        await using var school = await DashboardSchool.StartAsync(database, seedPlay: false);
        // The uuid comes from a real game sign-in of a pupil, so it is a live token, only of the
        // wrong kind for these pages.
        var (uuid, _) = await school.Server.SignInAsync("p01");
        var stranger = await browser.NewPageAsync(school.Url);
        await stranger.Context.AddCookiesAsync([new() { Name = "wv_teacher", Value = uuid, Url = school.Url + "/teacher" }]);
        foreach (var url in new[] { "/teacher", $"/teacher?uuid={uuid}", $"/teacher/class/{await school.ClassIdAsync("3-1")}?handler=csv" })
        {
            // The token is offered as cookie and bearer header each time, and once in the query
            // too. Redirects are followed here, so reply.Url is the address finally reached and
            // must be the sign-in.
            var reply = await stranger.APIRequest.GetAsync(url, new() { Headers = new Dictionary<string, string> { ["Authorization"] = "Bearer " + uuid } });
            Assert.Contains("/teacher/sign-in", reply.Url);
        }

        // The cookie is HttpOnly and SameSite=Strict.
        var page = await browser.NewPageAsync(school.Url);
        await DashboardSchool.SignInAsync(page, "kim");
        // Read from the browser context, since page script cannot see an HttpOnly cookie. Single
        // also fails if the cookie is missing or set twice.
        var cookie = (await page.Context.CookiesAsync()).Single(c => c.Name == "wv_teacher");
        Assert.True(cookie.HttpOnly);
        Assert.Equal(SameSiteAttribute.Strict, cookie.SameSite);

        // A sign-in lasts its lifetime, then the pages ask again.
        school.Server.Clock.Advance(school.Server.Options.TeacherSessionLifetime + TimeSpan.FromMinutes(1));
        await page.GotoAsync("/teacher");
        Assert.Contains("/teacher/sign-in", page.Url);

        // Failed sign-ins are counted by id: after the limit even the right password is refused.
        for (var i = 0; i < school.Server.Options.MaxLoginFailuresPerId; i++)
        {
            // The loop makes exactly as many failures as the limit allows, so the next attempt is
            // the first one over it.
            await DashboardSchool.SignInAsync(page, "lee", "not-it-" + i);
        }

        // No password is passed, so SignInAsync uses its default, the right one. The refusal
        // therefore comes from the count and not from the password.
        await DashboardSchool.SignInAsync(page, "lee");
        Assert.Contains("Too many sign-in attempts", await page.TextContentAsync(".message.error"));
        Assert.Contains("/teacher/sign-in", page.Url);
    }

    /// <summary>Every pupil as one line of what a forged form could change.</summary>
    private static Task<List<string>> PupilsAsync(DashboardSchool school) => school.Server.DbAsync(db =>
        db.Pupils.OrderBy(p => p.Id).Select(p => p.LoginId + "|" + p.Name + "|" + p.ClassId + "|" + (p.RemovedAt == null) + "|" + p.PasswordHash).ToListAsync());

    [Fact]
    public async Task A_fifty_megabyte_upload_is_refused_before_its_body_is_sent()
    {
        await using var school = await DashboardSchool.StartAsync("sqlite", seedPlay: false);
        var uri = new Uri(school.Url);
        // A raw socket can send the head alone, declaring 52,428,800 bytes that never follow. The
        // request has no cookie or token either, and 413 must still be the first answer.
        using var client = new TcpClient();
        await client.ConnectAsync(uri.Host, uri.Port);
        var stream = client.GetStream();
        // Only the head: a server that waited for the 50 MB would never answer.
        await stream.WriteAsync(Encoding.ASCII.GetBytes(
            $"POST /teacher/class/1/manage?handler=Preview HTTP/1.1\r\nHost: {uri.Authority}\r\nContent-Type: multipart/form-data; boundary=x\r\nContent-Length: {50 * 1024 * 1024}\r\n\r\n"));
        using var reader = new StreamReader(stream);
        // If the server waited for the body, this would throw a timeout after 20 seconds instead
        // of hanging the test run.
        var status = await reader.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(20));
        Assert.Equal("HTTP/1.1 413 Payload Too Large", status);
    }
}
