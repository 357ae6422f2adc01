using Wordvale.Desktop.Text;

namespace Wordvale.Desktop.Tests;

/// <summary>
/// Shares the collection with the other tests that swap the log sinks, so that none of them sees
/// another's messages.
/// </summary>
[Collection(EngineLogCollection.Name)]
public sealed class FontLocatorTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each has its own folder, which Dispose
    /// removes.
    /// </summary>
    private readonly string _root = Directory.CreateTempSubdirectory("wordvale-fonts-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>
    /// Writes a single zero byte, which is no font. The locator is still expected to choose such
    /// files, so these tests concern paths and kinds of file, not font contents.
    /// </summary>
    private string Touch(string relative)
    {
        var path = Path.Combine(_root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, [0]);
        return path;
    }

    [Fact]
    public void The_setting_wins_then_content_then_fontconfig()
    {
        var setting = Touch("chosen.ttf");
        var content = Path.Combine(_root, "content");
        var packaged = Touch("content/Fonts/Game.otf");
        // Lies beside the packaged font to show that a file of another type in Fonts is not taken.
        Touch("content/Fonts/readme.txt");
        var system = Touch("system/Korean.ttf");
        string? Fontconfig(string pattern) => pattern == ":lang=ko" ? system : null;

        // The sources drop out one at a time: all three exist here, then the setting is null, then
        // the content folder does not exist.
        Assert.Equal(new FontChoice(setting, "setting", true), FontLocator.Locate(setting, content, Fontconfig));
        Assert.Equal(new FontChoice(packaged, "content", true), FontLocator.Locate(null, content, Fontconfig));
        Assert.Equal(new FontChoice(system, "fontconfig", true), FontLocator.Locate(null, Path.Combine(_root, "none"), Fontconfig));
    }

    [Fact]
    public void Without_a_hangul_font_a_latin_one_is_the_fall_back_and_without_any_there_is_none()
    {
        var latin = Touch("system/Latin.ttf");
        // Only a path, never created, so the locator has to notice that a listed candidate is
        // missing.
        var korean = Path.Combine(_root, "system/Korean.ttf");
        string? LatinOnly(string pattern) => pattern == ":lang=en" ? latin : null;

        // The last two arguments list Hangul and Latin candidates. Here fontconfig supplies the
        // Latin font, in the next line the Latin list does, and in the last nothing exists and the
        // result is null.
        Assert.Equal(new FontChoice(latin, "system", false), FontLocator.Locate(null, _root, LatinOnly, [korean], []));
        Assert.Equal(new FontChoice(latin, "system", false), FontLocator.Locate(null, _root, _ => null, [korean], [latin]));
        Assert.Null(FontLocator.Locate(null, _root, _ => null, [korean], [korean]));
    }

    [Fact]
    public void A_missing_font_setting_is_warned_about_and_the_search_goes_on()
    {
        var logged = new MemoryLogSink();
        EngineLog.SetSinks(logged);
        try
        {
            var system = Touch("system/Korean.ttf");
            var choice = FontLocator.Locate(Path.Combine(_root, "gone.ttf"), _root, p => p == ":lang=ko" ? system : null);

            Assert.Equal(system, choice?.Path);
            Assert.Contains(logged.Messages(LogSeverity.Warning), m => m.Contains("gone.ttf"));
        }
        finally
        {
            EngineLog.SetSinks();
        }
    }

    /// <summary>Font places that lead where the font search must not go.</summary>
    public static TheoryData<string> Hostile => ["setting a pipe", "setting a device", "content Fonts a link out", "content font a link out", "content font a pipe"];

    [Theory]
    [MemberData(nameof(Hostile))]
    public void A_font_that_is_no_regular_file_or_leads_out_of_the_content_is_passed_over(string kind)
    {
        // The cases rely on mkfifo and /dev/zero, so on other systems they end here and count as
        // passed.
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        var logged = new MemoryLogSink();
        EngineLog.SetSinks(logged);
        try
        {
            var content = Path.Combine(_root, "content");
            Directory.CreateDirectory(content);
            // A real file behind the links: if a link were followed, this font would be chosen
            // instead of the system one and the test would fail.
            var outside = Touch("outside/Fonts/Stray.ttf");
            var system = Touch("system/Korean.ttf");
            string? setting = null;
            switch (kind)
            {
                case "setting a pipe":
                    setting = Path.Combine(_root, "pipe.ttf");
                    // Opening a pipe that has no writer blocks, so a locator that tried to read it
                    // would hang.
                    Pipe(setting);
                    break;
                case "setting a device":
                    setting = Path.Combine(_root, "zero.ttf");
                    // Reading /dev/zero never reaches an end.
                    File.CreateSymbolicLink(setting, "/dev/zero");
                    break;
                case "content Fonts a link out":
                    Directory.CreateSymbolicLink(Path.Combine(content, "Fonts"), Path.GetDirectoryName(outside)!);
                    break;
                case "content font a link out":
                    Directory.CreateDirectory(Path.Combine(content, "Fonts"));
                    File.CreateSymbolicLink(Path.Combine(content, "Fonts", "Game.ttf"), outside);
                    break;
                default:
                    Pipe(Path.Combine(content, "Fonts", "Game.ttf"));
                    break;
            }

            var choice = FontLocator.Locate(setting, content, p => p == ":lang=ko" ? system : null);

            // Whatever the kind, the search must carry on to fontconfig. The log differs: a bad
            // setting is a warning, a link out is an error, and for the pipe in the content folder
            // only the choice is checked.
            Assert.Equal(new FontChoice(system, "fontconfig", true), choice);
            if (kind.StartsWith("setting", StringComparison.Ordinal))
            {
                Assert.Contains(logged.Messages(LogSeverity.Warning), m => m.Contains("is not a regular file", StringComparison.Ordinal));
            }
            else if (kind.Contains("link out", StringComparison.Ordinal))
            {
                Assert.Contains(logged.Messages(LogSeverity.Error), m => m.Contains("outside the content root; it is not read", StringComparison.Ordinal));
            }
        }
        finally
        {
            EngineLog.SetSinks();
        }
    }

    private static void Pipe(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var mkfifo = System.Diagnostics.Process.Start("mkfifo", [path])!;
        // Waits so that the pipe exists before the locator looks for it.
        mkfifo.WaitForExit();
    }
}

/// <summary>
/// Keeps its classes from running in parallel with each other or with other collections, because
/// EngineLog's sinks belong to the whole process.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class EngineLogCollection
{
    public const string Name = "engine log";
}
