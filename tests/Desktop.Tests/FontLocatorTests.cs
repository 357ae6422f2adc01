/*
 * Checks the order in which FontLocator picks a font file: the setting, then the content folder,
 * then fontconfig, then listed system paths, with a Latin font only when no Korean one turns up.
 * Each test builds its own files under a temporary root and passes a function that answers in
 * place of fontconfig.
 */
using Wordvale.Desktop.Text;

namespace Wordvale.Desktop.Tests;

[Collection(EngineLogCollection.Name)]
public sealed class FontLocatorTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("wordvale-fonts-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>
    /// One zero byte is no font, so these tests rely on Locate choosing by path without parsing the
    /// file.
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
        Touch("content/Fonts/readme.txt");
        var system = Touch("system/Korean.ttf");
        string? Fontconfig(string pattern) => pattern == ":lang=ko" ? system : null;

        Assert.Equal(new FontChoice(setting, "setting", true), FontLocator.Locate(setting, content, Fontconfig));
        Assert.Equal(new FontChoice(packaged, "content", true), FontLocator.Locate(null, content, Fontconfig));
        Assert.Equal(new FontChoice(system, "fontconfig", true), FontLocator.Locate(null, Path.Combine(_root, "none"), Fontconfig));
    }

    [Fact]
    public void Without_a_hangul_font_a_latin_one_is_the_fall_back_and_without_any_there_is_none()
    {
        var latin = Touch("system/Latin.ttf");
        // Only a path: the file is never created, so a candidate list holding just this one finds
        // nothing.
        var korean = Path.Combine(_root, "system/Korean.ttf");
        string? LatinOnly(string pattern) => pattern == ":lang=en" ? latin : null;

        Assert.Equal(new FontChoice(latin, "system", false), FontLocator.Locate(null, _root, LatinOnly, [korean], []));
        Assert.Equal(new FontChoice(latin, "system", false), FontLocator.Locate(null, _root, _ => null, [korean], [latin]));
        Assert.Null(FontLocator.Locate(null, _root, _ => null, [korean], [korean]));
    }

    [Fact]
    public void A_missing_font_setting_is_warned_about_and_the_search_goes_on()
    {
        var logged = new MemoryLogSink();
        // This swaps the sinks for the whole process, so the finally block has to take the memory
        // sink out again even when an assertion fails.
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
}

/// <summary>
/// The engine log is static and shared, so xUnit must not run these tests beside other collections.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class EngineLogCollection
{
    public const string Name = "engine log";
}
