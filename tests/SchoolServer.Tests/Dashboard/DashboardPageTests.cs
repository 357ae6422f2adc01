using System.Text;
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
        Assert.EndsWith("/teacher/sign-in?ReturnUrl=%2Fteacher", page.Url);
        await DashboardSchool.SignInAsync(page, "kim", "wrong-one");
        Assert.Contains("The ID or the password is wrong.", await page.TextContentAsync(".message.error"));

        await DashboardSchool.SignInAsync(page, "kim");
        Assert.EndsWith("/teacher", page.Url);
        var classes = await page.Locator("#classes tbody tr").AllInnerTextsAsync();
        Assert.Equal("3-1", Assert.Single(classes).Split('\t')[0]);
        var cells = (await page.Locator("#classes tbody td").AllInnerTextsAsync()).ToArray();
        Assert.Equal("25", cells[2]);
        Assert.True(int.Parse(cells[4]) > 0, "levels cleared " + cells[4]);

        // The class: a row per pupil, 30 level cells each, the most-missed words with their table.
        await page.ClickAsync("#classes a >> text=3-1");
        Assert.Equal(DashboardSchool.Pupils, await page.Locator("#grid tbody tr").CountAsync());
        Assert.Equal(30, await page.Locator("#grid tbody tr:first-child td.cell").CountAsync());
        Assert.Matches(@"attempt\(s\)", await page.Locator("#grid td.cell[title*=attempt]").First.GetAttributeAsync("title"));
        Assert.InRange(await page.Locator(".chart-numbers tbody tr").CountAsync(), 1, 20);

        // Sorting by stars, highest first.
        await page.GotoAsync(page.Url.Split('?')[0] + "?sort=stars&dir=desc");
        var stars = (await page.Locator("#grid tbody tr td:nth-last-child(2)").AllInnerTextsAsync()).Select(int.Parse).ToList();
        Assert.Equal(stars.OrderDescending(), stars);

        // Exports: CSV in UTF-8 with its BOM, and a workbook.
        var csv = await DownloadAsync(page, "a[href*=handler\\=csv]");
        Assert.Equal(Encoding.UTF8.GetPreamble(), csv[..3]);
        var lines = Encoding.UTF8.GetString(csv[3..]).Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
        Assert.StartsWith("number,id,name,grade,stars,last played,1-1,", lines[0]);
        Assert.Equal(1 + DashboardSchool.Pupils, lines.Length);
        var xlsx = await DownloadAsync(page, "a[href*=handler\\=xlsx]");
        Assert.Equal("PK"u8.ToArray(), xlsx[..2]);

        // A pupil: attempts, 30 days of minutes, words.
        await page.ClickAsync("#grid tbody tr:first-child td.name a");
        Assert.Contains("/teacher/pupil/", page.Url);
        Assert.True(await page.Locator("#attempts tbody tr").CountAsync() > 0);
        Assert.Equal(30, await page.Locator("table.chart-numbers").First.Locator("tbody tr").CountAsync());

        // Signing out ends the session: the pages ask for a sign-in again.
        await page.ClickAsync("header form button");
        await page.WaitForURLAsync("**/teacher/sign-in");
        await page.GotoAsync("/teacher");
        Assert.Contains("/teacher/sign-in", page.Url);
    }

    private static async Task<byte[]> DownloadAsync(IPage page, string selector)
    {
        var download = await page.RunAndWaitForDownloadAsync(() => page.ClickAsync(selector));
        return await File.ReadAllBytesAsync(await download.PathAsync());
    }
}
