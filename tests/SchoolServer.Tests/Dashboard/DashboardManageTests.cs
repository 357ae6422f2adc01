/*
 * Drives the Manage page as a teacher would, by filling in forms and clicking buttons, and checks
 * each result on the page and again in the database. The first test is one long story in which the
 * steps build on each other: the pupil added early changes the counts expected later, and p03, p04
 * and p05 are each used for one kind of change. The second uploads class lists, where a first
 * submit shows a preview and a second one writes. CountAsync is the common measure of whether
 * something was written, and some logins go through the game server to prove that passwords really
 * changed.
 */
using System.Text;
using Microsoft.EntityFrameworkCore;
using Microsoft.Playwright;

namespace Wordvale.SchoolServer.Tests.Dashboard;

/// <summary>Changing a class from the Manage page, in a real browser, on SQLite and on PostgreSQL.</summary>
[Collection(Browser.Collection)]
public sealed class DashboardManageTests(Browser browser)
{
    /// <summary>
    /// Both parts set window.hacked, one when a script element runs and one when the broken image
    /// fires its error handler. If the text is encoded wherever it is shown, the variable stays
    /// undefined.
    /// </summary>
    private const string Script = "<script>window.hacked=1</script><img src=x onerror=\"window.hacked=2\">";

    [SkippableTheory]
    [InlineData("sqlite")]
    [InlineData("postgres")]
    public async Task Pupils_are_added_renamed_moved_reset_and_removed_and_a_bad_form_changes_nothing(string database)
    {
        await using var school = await DashboardSchool.StartAsync(database);
        var mine = await school.ClassIdAsync("3-1");
        var page = await browser.NewPageAsync(school.Url);
        await DashboardSchool.SignInAsync(page, "kim");
        await page.GotoAsync($"/teacher/class/{mine}/manage");

        // Bad forms: a grade out of range, a taken id. The reason is on the page; no pupil is added.
        foreach (var (id, grade, says) in new[] { ("newbie", "9", "grade 9"), ("p02", "3", "taken") })
        {
            await page.FillAsync("#add-id", id);
            await page.FillAsync("#add-name", "새 학생");
            await page.FillAsync("#add-grade", grade);
            // With max in place the browser would hold back grade 9 itself. Taking it off sends
            // the form, so the refusal has to come from the server.
            await page.EvaluateAsync("document.querySelector('#add-grade').removeAttribute('max')");
            await page.ClickAsync("#add button[type=submit]");
            Assert.Contains(says, await page.TextContentAsync(".message.error"));
        }

        // Both refused forms are covered by this one count: it must still equal the seeded number
        // of pupils.
        Assert.Equal(DashboardSchool.Pupils, await CountAsync(school, mine));

        // A pupil whose name is markup and a formula: added, with a made password shown once.
        await page.FillAsync("#add-id", "newbie");
        // The name starts with an equals sign, which a spreadsheet would take for a formula, and
        // ends with markup, which a page would run if it were not encoded.
        await page.FillAsync("#add-name", "=HYPERLINK(\"http://evil\",\"x\")" + Script);
        await page.FillAsync("#add-grade", "3");
        await page.ClickAsync("#add button[type=submit]");
        var made = await page.TextContentAsync("#passwords .once");
        // Eight characters from a to z and 2 to 9; the digits 0 and 1 do not occur.
        Assert.Matches("^[a-z2-9]{8}$", made);
        // Logging in with the text read from the page proves that the password shown is the one
        // stored.
        Assert.Equal(1, (int)(await school.Server.LoginAsync("newbie", made!))["code"]!);
        // A plain GET of the same page no longer has the table: the password appears only in the
        // reply to the form that made it.
        await page.GotoAsync($"/teacher/class/{mine}/manage");
        Assert.Equal(0, await page.Locator("#passwords").CountAsync());

        // Shown as text on every page, never run; neutralised in the export.
        await page.GotoAsync($"/teacher/class/{mine}");
        Assert.Contains(Script, await page.InnerTextAsync("#grid"));
        // An undefined variable comes back as null. A value of 1 or 2 would tell which part of the
        // markup ran.
        Assert.Null(await page.EvaluateAsync<int?>("window.hacked"));
        var csv = Encoding.UTF8.GetString(await (await page.APIRequest.GetAsync($"/teacher/class/{mine}?handler=csv")).BodyAsync());
        Assert.Contains(",\"'=HYPERLINK(\"\"http://evil\"\"", csv);

        // Rename, then a new password that ends the pupil's logins.
        await page.GotoAsync($"/teacher/class/{mine}/manage");
        var row = page.Locator("#pupils tr[data-login=p03]");
        await row.Locator("input[name=name]").FillAsync("최민준");
        await row.Locator("button >> text=바꾸기").ClickAsync();
        Assert.Contains("Renamed p03", await page.TextContentAsync(".message.done"));
        // Signed in before the new password is made, so that there is a live token whose end can
        // be checked below.
        var (oldToken, userNo) = await school.Server.SignInAsync("p03");
        await page.Locator("#pupils tr[data-login=p03] button >> text=새 비밀번호").ClickAsync();
        var password = await page.TextContentAsync("#passwords .once");
        Assert.Equal(1, (int)(await school.Server.LoginAsync("p03", password!))["code"]!);
        // The token from before the reset now gets code -3, while the new password has just logged
        // in with code 1.
        Assert.Equal(-3, (int)(await school.Server.PostAsync("game/over", ("userNo", userNo), ("gameNo", "8"), ("uuid", oldToken))).Body["code"]!);

        // Remove asks first and says what goes and what stays; only the confirmation removes.
        var p04 = await school.PupilIdAsync("p04");
        // Counted before the removal, because the same number is expected in the question now and
        // in the database afterwards.
        var attempts = await school.Server.DbAsync(db => db.StageReports.CountAsync(r => r.PupilId == p04));
        await page.Locator("#pupils tr[data-login=p04] button >> text=빼기").ClickAsync();
        Assert.Contains($"{attempts} 번 시도", await page.InnerTextAsync("#confirm-remove"));
        // The seeded pupils plus newbie: the first click has only opened the question, and p04
        // still counts.
        Assert.Equal(DashboardSchool.Pupils + 1, await CountAsync(school, mine));
        await page.ClickAsync("#confirm-remove button.danger");
        Assert.Equal(0, await page.Locator("#pupils tr[data-login=p04]").CountAsync());
        Assert.Equal(DashboardSchool.Pupils, await CountAsync(school, mine));
        // The pupil leaves the class but the stored attempts stay, so removal must not cascade to
        // the stage reports.
        Assert.Equal(attempts, await school.Server.DbAsync(db => db.StageReports.CountAsync(r => r.PupilId == p04)));
        await page.GotoAsync($"/teacher/class/{mine}");
        // The closing quote is part of the text sought. Without it, a pupil id of 4 would also
        // match a link to pupil 40.
        Assert.DoesNotContain($"/teacher/pupil/{p04}\"", await page.ContentAsync());

        // Closed hours are the school admin's; the admin also moves pupils between the school's classes.
        Assert.Equal(0, await page.Locator("#closed-hours").CountAsync());
        var admin = await browser.NewPageAsync(school.Url);
        await DashboardSchool.SignInAsync(admin, "park");
        await admin.GotoAsync($"/teacher/class/{mine}/manage");
        await admin.FillAsync("#from", "22:00");
        await admin.FillAsync("#until", "07:00");
        await admin.ClickAsync("#closed-hours button");
        // The hours run past midnight, so the end is earlier than the start and must still be
        // accepted as entered.
        Assert.Equal("22:00-07:00", await school.Server.DbAsync(db => db.Schools.Select(s => s.ClosedFrom + "-" + s.ClosedUntil).SingleAsync()));
        // No target is picked, so the form sends the class it offers by default, which is expected
        // to be 3-2.
        await admin.Locator("#pupils tr[data-login=p05] button >> text=옮기기").ClickAsync();
        Assert.Equal(await school.ClassIdAsync("3-2"), await school.Server.DbAsync(db => db.Pupils.Where(p => p.LoginId == "p05").Select(p => p.ClassId).SingleAsync()));
    }

    [SkippableTheory]
    [InlineData("sqlite")]
    [InlineData("postgres")]
    public async Task A_class_list_is_previewed_then_added_whole_and_a_broken_one_adds_nothing(string database)
    {
        await using var school = await DashboardSchool.StartAsync(database, seedPlay: false);
        var mine = await school.ClassIdAsync("3-1");
        var page = await browser.NewPageAsync(school.Url);
        await DashboardSchool.SignInAsync(page, "kim");
        await page.GotoAsync($"/teacher/class/{mine}/manage");

        // A plain "CSV" of a Korean Excel: code page 949, with markup in a name.
        Encoding.RegisterProvider(CodePagesEncodingProvider.Instance);
        // GetEncoding(949) works only once the code pages provider above is registered; without it
        // .NET throws.
        var korean = Encoding.GetEncoding(949);
        var list = korean.GetBytes($"id,name,grade,number\r\nhana,이하나,3,26\r\nscript,\"{Script.Replace("\"", "\"\"")}\",3,27\r\n");
        await page.SetInputFilesAsync("#list", new FilePayload { Name = "반명단.csv", MimeType = "text/csv", Buffer = list });
        await page.ClickAsync("#import button[type=submit]");
        // The cells of a row come joined by tabs. Reading the Korean names back intact shows that
        // the bytes were decoded as code page 949, and the script is again plain text.
        Assert.Equal(["hana\t이하나\t3\t26\t만듦 made", $"script\t{Script}\t3\t27\t만듦 made"], await page.Locator("#preview tbody tr").AllInnerTextsAsync());
        Assert.Null(await page.EvaluateAsync<int?>("window.hacked"));
        // The preview has read the whole file but written nothing; only the next submit adds
        // pupils.
        Assert.Equal(DashboardSchool.Pupils, await CountAsync(school, mine));

        await page.ClickAsync("#preview button[type=submit]");
        Assert.Equal(2, await page.Locator("#passwords tbody tr").CountAsync());
        Assert.Equal(DashboardSchool.Pupils + 2, await CountAsync(school, mine));

        // A byte that fits no encoding: refused naming its line; a list with one taken id: none added.
        byte[] broken = [.. korean.GetBytes("id,name,grade\r\nsora,김소라,3\r\n"), .. "jin,"u8, 0xB9, (byte)'\r', (byte)'\n'];
        await page.SetInputFilesAsync("#list", new FilePayload { Name = "broken.csv", MimeType = "text/csv", Buffer = broken });
        await page.ClickAsync("#import button[type=submit]");
        // Lines are counted from 1 with the header included: header, sora, then jin with the lone
        // lead byte 0xB9.
        Assert.StartsWith("Line 3 ", await page.TextContentAsync(".message.error"));
        // sora is new but hana was added by the first list, so this file is half good. The
        // unchanged count at the end shows that sora was not added without her.
        await page.SetInputFilesAsync("#list", new FilePayload { Name = "taken.csv", MimeType = "text/csv", Buffer = Encoding.UTF8.GetBytes("id,name,grade\nsora,김소라,3\nhana,이하나,3\n") });
        await page.ClickAsync("#import button[type=submit]");
        // The preview still offers its button for this list, so the taken id is refused when the
        // list is submitted for adding.
        await page.ClickAsync("#preview button[type=submit]");
        Assert.Contains("hana", await page.TextContentAsync(".message.error"));
        Assert.Equal(DashboardSchool.Pupils + 2, await CountAsync(school, mine));
    }

    /// <summary>
    /// Removed pupils keep their row with RemovedAt set, so they have to be left out here for the
    /// count to match the class as the page shows it.
    /// </summary>
    private static Task<int> CountAsync(DashboardSchool school, int classId) =>
        school.Server.DbAsync(db => db.Pupils.CountAsync(p => p.ClassId == classId && p.RemovedAt == null));
}
