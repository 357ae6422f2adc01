/*
 * Walks one signed-in teacher through the dashboard twice, first in a wide window and then at a
 * phone's width. ShootAsync saves a PNG for the chosen pages and checks the file's size, while the
 * phone pass also measures the page's width in the browser. The pictures are not compared with
 * earlier ones, so a changed look does not fail the test.
 */
using System.Text;
using Microsoft.Playwright;

namespace Wordvale.SchoolServer.Tests.Dashboard;

/// <summary>
/// Each page with a class of 25 seeded pupils, on a projector-sized window and on a phone. The
/// pages must fit a phone's width (wide tables scroll inside their box). With
/// WORDVALE_DASHBOARD_SCREENSHOTS naming a folder the pictures are kept there (docs/screenshots).
/// </summary>
[Collection(Browser.Collection)]
public sealed class DashboardScreenshotTests(Browser browser)
{
    [SkippableFact]
    public async Task Every_page_fits_a_phone_and_is_pictured()
    {
        // The pattern turns down both an unset and an empty variable, which then get a temporary
        // folder. CreateDirectory accepts a folder that already exists.
        var folder = Environment.GetEnvironmentVariable("WORDVALE_DASHBOARD_SCREENSHOTS") is { Length: > 0 } kept
            ? Directory.CreateDirectory(kept).FullName
            : Directory.CreateTempSubdirectory("wv-dashboard-").FullName;
        await using var school = await DashboardSchool.StartAsync("sqlite");
        var mine = await school.ClassIdAsync("3-1");
        var pupil = await school.PupilIdAsync("p07");
        var wide = await browser.NewPageAsync(school.Url, 1366, 900);
        await wide.GotoAsync("/teacher/sign-in");
        await ShootAsync(wide, folder, "sign-in");
        await DashboardSchool.SignInAsync(wide, "kim");
        await ShootAsync(wide, folder, "classes");
        await wide.GotoAsync($"/teacher/class/{mine}");
        await ShootAsync(wide, folder, "class");
        await wide.GotoAsync($"/teacher/pupil/{pupil}");
        await ShootAsync(wide, folder, "pupil", maxHeight: 2000);
        await wide.GotoAsync($"/teacher/class/{mine}/manage");
        // The two new pupils take numbers 26 and 27, just after the 25 already in the class, so
        // the list does not clash with them. The file is built in memory and needs nothing on
        // disk.
        await wide.SetInputFilesAsync("#list", new FilePayload
        {
            Name = "class.csv", MimeType = "text/csv",
            Buffer = Encoding.UTF8.GetBytes("id,name,grade,number\nhana,이하나,3,26\nsora,김소라,3,27\n"),
        });
        await wide.ClickAsync("#import button[type=submit]");
        await ShootAsync(wide, folder, "manage");

        var phone = await browser.NewPageAsync(school.Url, 390, 844);
        await DashboardSchool.SignInAsync(phone, "kim");
        foreach (var (url, name) in new[] { ("/teacher", "phone-classes"), ($"/teacher/class/{mine}", "phone-class"), ($"/teacher/pupil/{pupil}", "phone-pupil"), ($"/teacher/class/{mine}/manage", "phone-manage") })
        {
            await phone.GotoAsync(url);
            // scrollWidth counts content that sticks out sideways: a table 500 pixels wide outside
            // a scrolling box would give 500 against 390 and fail. A table that scrolls inside its
            // own box does not add to it.
            Assert.True(await phone.EvaluateAsync<bool>("document.documentElement.scrollWidth <= window.innerWidth"), $"{url} is wider than a phone");
            // The manage page is measured like the others but not pictured.
            if (name != "phone-manage")
            {
                await ShootAsync(phone, folder, name, maxHeight: 2400);
            }
        }
    }

    /// <summary>The whole page, or its top <paramref name="maxHeight"/> pixels where the page is a long list.</summary>
    private static async Task ShootAsync(IPage page, string folder, string name, int maxHeight = int.MaxValue)
    {
        var path = Path.Combine(folder, $"dashboard-{name}.png");
        var height = await page.EvaluateAsync<int>("document.documentElement.scrollHeight");
        var width = page.ViewportSize!.Width;
        // The clip takes the smaller height: a page of 3100 pixels with a limit of 2000 is cut at
        // 2000, one of 700 stays at 700. FullPage lets the clip reach below the window.
        await page.ScreenshotAsync(new() { Path = path, FullPage = true, Clip = new() { X = 0, Y = 0, Width = width, Height = Math.Min(height, maxHeight) } });
        Assert.True(new FileInfo(path).Length > 1000);
    }
}
