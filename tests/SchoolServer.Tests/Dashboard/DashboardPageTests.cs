/*
 * Follows what teachers see, from the sign-in to the exports, and what game reports turn into on
 * those pages. The first test reads a school with seeded play, so it mostly checks shapes: numbers
 * of rows, ranges, sort order and file signatures. The second starts without seeded play and sends
 * its own reports through the game paths, which lets it expect exact tallies, symbols and rows. It
 * checks the stored tallies before opening the browser, so a failure there points at the counting
 * and not at the page. DownloadAsync gives both exports as bytes.
 */
using System.Text;
using Microsoft.EntityFrameworkCore;
using Microsoft.Playwright;

namespace Wordvale.SchoolServer.Tests.Dashboard;

/// <summary>The teachers' pages in a real browser, on SQLite and on PostgreSQL.</summary>
[Collection(Browser.Collection)]
public sealed class DashboardPageTests(Browser browser)
{
    [SkippableTheory]
    [InlineData("sqlite")]
    [InlineData("postgres")]
    public async Task A_teacher_signs_in_reads_the_pages_exports_and_signs_out(string database)
    {
        await using var school = await DashboardSchool.StartAsync(database);
        var page = await browser.NewPageAsync(school.Url);

        // Any page leads to the sign-in first; a wrong password is told on the page.
        await page.GotoAsync("/teacher");
        // The page asked for travels along as ReturnUrl, with its slash encoded as %2F; after the
        // right password the browser is back at /teacher.
        Assert.EndsWith("/teacher/sign-in?ReturnUrl=%2Fteacher", page.Url);
        await DashboardSchool.SignInAsync(page, "kim", "wrong-one");
        Assert.Contains("The ID or the password is wrong.", await page.TextContentAsync(".message.error"));

        await DashboardSchool.SignInAsync(page, "kim");
        Assert.EndsWith("/teacher", page.Url);
        var classes = await page.Locator("#classes tbody tr").AllInnerTextsAsync();
        // Single also asserts that kim sees one class only. The cells of the row are split at tabs
        // and the first is the class name.
        Assert.Equal("3-1", Assert.Single(classes).Split('\t')[0]);
        // Takes the cells of the whole table as one flat list. Indexes 2 and 4 are the number of
        // pupils and the levels cleared only because there is a single row.
        var cells = (await page.Locator("#classes tbody td").AllInnerTextsAsync()).ToArray();
        Assert.Equal("25", cells[2]);
        Assert.True(int.Parse(cells[4]) > 0, "levels cleared " + cells[4]);

        // The class: a row per pupil, 30 level cells each, the most-missed words with their table.
        await page.ClickAsync("#classes a >> text=3-1");
        Assert.Equal(DashboardSchool.Pupils, await page.Locator("#grid tbody tr").CountAsync());
        Assert.Equal(30, await page.Locator("#grid tbody tr:first-child td.cell").CountAsync());
        // Picks a cell whose title mentions an attempt, because a level not yet played may have
        // none.
        Assert.Matches(@"attempt\(s\)", await page.Locator("#grid td.cell[title*=attempt]").First.GetAttributeAsync("title"));
        Assert.InRange(await page.Locator(".chart-numbers tbody tr").CountAsync(), 1, 20);

        // Sorting by stars, highest first.
        await page.GotoAsync(page.Url.Split('?')[0] + "?sort=stars&dir=desc");
        // Stars are the second column from the end, so counting from that side does not depend on
        // how many level cells come before.
        var stars = (await page.Locator("#grid tbody tr td:nth-last-child(2)").AllInnerTextsAsync()).Select(int.Parse).ToList();
        // Compared with a sorted copy of itself, so equal stars next to each other are fine.
        Assert.Equal(stars.OrderDescending(), stars);

        // Exports: CSV in UTF-8 with its BOM, and a workbook.
        var csv = await DownloadAsync(page, "a[href*=handler\\=csv]");
        Assert.Equal(Encoding.UTF8.GetPreamble(), csv[..3]);
        // The three BOM bytes are cut off first, or they would become part of the first header
        // name. The empty piece after the last line break is dropped, which leaves the header and
        // one line per pupil.
        var lines = Encoding.UTF8.GetString(csv[3..]).Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
        Assert.StartsWith("number,id,name,grade,stars,last played,1-1,", lines[0]);
        Assert.Equal(1 + DashboardSchool.Pupils, lines.Length);
        var xlsx = await DownloadAsync(page, "a[href*=handler\\=xlsx]");
        // A workbook is a zip archive, and those begin with the letters PK.
        Assert.Equal("PK"u8.ToArray(), xlsx[..2]);

        // A pupil: attempts, 30 days of minutes, words.
        await page.ClickAsync("#grid tbody tr:first-child td.name a");
        Assert.Contains("/teacher/pupil/", page.Url);
        Assert.True(await page.Locator("#attempts tbody tr").CountAsync() > 0);
        Assert.Equal(30, await page.Locator("table.chart-numbers").First.Locator("tbody tr").CountAsync());

        // Signing out ends the session: the pages ask for a sign-in again.
        var signOut = await page.RunAndWaitForResponseAsync(() => page.ClickAsync("header form button"), r => r.Url.EndsWith("/teacher/sign-out", StringComparison.Ordinal));
        // The response is caught while the click runs, since the page itself has already moved on
        // to the redirect's target.
        Assert.Equal(302, signOut.Status);
        await page.GotoAsync("/teacher");
        Assert.Contains("/teacher/sign-in", page.Url);
    }

    [SkippableTheory]
    [InlineData("sqlite")]
    [InlineData("postgres")]
    public async Task Reports_through_the_game_paths_reach_the_pages_and_a_failure_is_never_a_clear(string database)
    {
        // No seeded play: the tallies below must hold the reports of this test and nothing else.
        await using var school = await DashboardSchool.StartAsync(database, seedPlay: false);
        var server = school.Server;
        var (uuid, userNo) = await server.SignInAsync("p01");
        // Sends one report for grade 3, stage 1. The outcome fields are optional, so a call with
        // the level alone looks like a report that does not say how the game ended.
        async Task SaveAsync(int level, params (string, string)[] outcome)
        {
            var (status, body) = await server.PostAsync("game/prog/save", [("userNo", userNo), ("gameNo", "8"), ("grade", "3"), ("stageNum", "1"), ("level", $"{level}"), ("uuid", uuid), .. outcome]);
            Assert.Equal((200, 1), (status, (int)body["code"]!));
        }

        await SaveAsync(1, ("result", "0"), ("playSeconds", "2"), ("score", "0"), ("attemptId", "00000000a1"));
        // Without a result this counts as an attempt but not as a clear, and the pupil page calls
        // it unknown.
        await SaveAsync(2);
        // A clear in 100 s, sent twice as after a lost reply: one attempt, three stars.
        await SaveAsync(3, ("result", "1"), ("playSeconds", "100"), ("score", "700"), ("attemptId", "00000000a3"));
        // The same attemptId as the line before, so it is accepted with code 1 but must not be
        // counted again.
        await SaveAsync(3, ("result", "1"), ("playSeconds", "100"), ("score", "700"), ("attemptId", "00000000a3"));
        // Ordinal order makes the choice the same in each run and gives the order in which the
        // word tallies are expected below.
        var words = Services.WordTable.Shipped.WordsOf(3).Order(StringComparer.Ordinal).Take(2).ToArray();
        for (var copy = 0; copy < 2; copy++)
        {
            // One word found and one missed, sent twice under one attemptId. Each word must end up
            // seen once, not twice.
            var (status, _) = await server.PostAsync("game/prog/words", ("userNo", userNo), ("gameNo", "8"), ("uuid", uuid), ("grade", "3"), ("stageNum", "1"), ("level", "3"), ("result", "1"),
                ("words", $"[{{\"word\":\"{words[0]}\",\"found\":true,\"hits\":2}},{{\"word\":\"{words[1]}\",\"found\":false,\"hits\":0}}]"), ("attemptId", "00000000a3"));
            Assert.Equal(200, status);
        }

        // The tallies the reports added up as they came are what a count of the stored reports gives.
        Task<string> TalliesAsync() => server.DbAsync(async db => string.Join("; ",
            (await db.LevelTallies.OrderBy(t => t.Level).Select(t => $"{t.Level}:{t.Attempts}/{t.Clears}/{t.BestStars}").ToListAsync())
            .Concat(await db.WordTallies.OrderBy(t => t.Word).Select(t => $"{t.Word}:{t.Seen}/{t.Missed}").ToListAsync())));
        var added = await TalliesAsync();
        // Levels read attempts/clears/best stars and words read seen/missed. Level 3 gives 1/1/3
        // although it was saved twice, and levels 1 and 2 give 1/0/0.
        Assert.Equal($"1:1/0/0; 2:1/0/0; 3:1/1/3; {words[0]}:1/0; {words[1]}:1/1", added);
        // Rebuilds this pupil's tallies from the stored reports. The two ways of counting must
        // agree, or a rebuild would change what teachers see. The 0 is returned only because
        // DbAsync expects a value.
        await server.DbAsync(async db =>
        {
            await Services.Tallies.RebuildAsync(db, [int.Parse(userNo)], default);
            return 0;
        });
        Assert.Equal(added, await TalliesAsync());

        var page = await browser.NewPageAsync(school.Url);
        await DashboardSchool.SignInAsync(page, "kim");
        Assert.Equal("1", (await page.Locator("#classes tbody td").AllInnerTextsAsync())[4]);
        await page.GotoAsync($"/teacher/class/{await school.ClassIdAsync("3-1")}");
        var cells = page.Locator("#grid tbody tr:first-child td.cell");
        // A cross is a level tried but not cleared, a digit the best stars, and a dot a level
        // without attempts. Taking the first row relies on p01 coming first in the default order.
        Assert.Equal(["×", "×", "3", "·"], (await cells.AllInnerTextsAsync()).Take(4));
        Assert.Contains("1 attempt(s), not cleared", await cells.Nth(0).GetAttributeAsync("title"));
        Assert.Contains("1 attempt(s), 1 cleared, best 3", await cells.Nth(2).GetAttributeAsync("title"));
        // Only the missed word is listed: 1 miss in 1 sighting is 100%. The found word has no
        // misses and stays out.
        Assert.Equal([$"{words[1]}\t100% (1/1)"], await page.Locator(".chart-numbers tbody tr").AllInnerTextsAsync());

        await page.ClickAsync("#grid tbody tr:first-child td.name a");
        var attempts = await page.Locator("#attempts tbody tr").AllInnerTextsAsync();
        // Four saves were sent but the repeated one adds no row. The patterns below expect the
        // newest first, and are anchored only at the end, so whatever stands before the level is
        // left open.
        Assert.Equal(3, attempts.Count);
        Assert.Matches(@"3-1-3\t깸cleared\t100\t700\t3$", attempts[0]);
        // Time and score are empty here, not 0, because the report did not send them; level 1 did
        // send a score of 0 and shows it.
        Assert.Matches(@"3-1-2\t모름unknown \(older game\)\t\t\t0$", attempts[1]);
        Assert.Matches(@"3-1-1\t못 깸failed\t2\t0\t0$", attempts[2]);
    }

    /// <summary>
    /// The wait is set up before the click, so a quick download is not missed. PathAsync returns
    /// once the file is complete.
    /// </summary>
    private static async Task<byte[]> DownloadAsync(IPage page, string selector)
    {
        var download = await page.RunAndWaitForDownloadAsync(() => page.ClickAsync(selector));
        return await File.ReadAllBytesAsync(await download.PathAsync());
    }
}
