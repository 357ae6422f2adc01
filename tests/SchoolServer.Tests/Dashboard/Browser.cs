using Microsoft.Playwright;

namespace Wordvale.SchoolServer.Tests.Dashboard;

/// <summary>
/// One headless chromium for the browser tests: Debian's own (installed by the test script), never
/// a browser that Playwright would download. No sandbox only because the tests run as root.
/// </summary>
public sealed class Browser : IAsyncLifetime
{
    public const string Collection = "Browser";
    private const string Chromium = "/usr/bin/chromium";

    private IPlaywright? _playwright;
    private IBrowser? _browser;

    public async Task InitializeAsync()
    {
        if (!File.Exists(Chromium))
        {
            return;
        }

        _playwright = await Playwright.CreateAsync();
        _browser = await _playwright.Chromium.LaunchAsync(new()
        {
            ExecutablePath = Chromium,
            Headless = true,
            Args = Environment.UserName == "root" ? ["--no-sandbox"] : [],
        });
    }

    /// <summary>A fresh browser profile (its own cookies) for one user of the pages.</summary>
    public async Task<IPage> NewPageAsync(string baseUrl, int width = 1280, int height = 900)
    {
        Skip.If(_browser is null, $"Skipped: no {Chromium} (scripts/test.sh installs Debian's chromium).");
        var context = await _browser!.NewContextAsync(new()
        {
            BaseURL = baseUrl,
            ViewportSize = new() { Width = width, Height = height },
            AcceptDownloads = true,
            Locale = "ko-KR",
        });
        return await context.NewPageAsync();
    }

    public async Task DisposeAsync()
    {
        if (_browser is not null)
        {
            await _browser.DisposeAsync();
        }

        _playwright?.Dispose();
    }
}

[CollectionDefinition(Browser.Collection)]
public sealed class BrowserCollection : ICollectionFixture<Browser>;
