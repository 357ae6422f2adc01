/*
 * Feeds one bad value per option through three settings sources in turn, an environment lookup, a
 * JSON file and a command line, and checks that the error names the source. Loading has to succeed
 * with the bad text; the HostOptionException is expected from HostOptions.From, which alone stands
 * inside Assert.Throws. No host process is started.
 */
namespace Wordvale.Desktop.Tests;

/// <summary>A bad value is named where the user set it: a switch, a WORDVALE_* variable or the settings file.</summary>
public sealed class HostOptionSourceTests
{
    /// <summary>
    /// The {0} in a message takes the source's own spelling of the key: for volume it becomes
    /// WORDVALE_VOLUME, then 'volume' in the file's path, then --volume.
    /// </summary>
    public static TheoryData<string, string, string> BadValues => new()
    {
        { "frames", "many", "{0} wants a whole number of at least 0, not 'many'" },
        { "volume", "3", "{0} wants a number from 0 to 1, not '3'" },
        { "level", "one", "{0} wants a stage and level" },
        { "fullscreen", "maybe", "{0} stands alone or takes true or false" },
        { "click", "here", "{0} wants a screen point" },
    };

    [Theory]
    [MemberData(nameof(BadValues))]
    public void A_bad_value_names_its_source(string key, string value, string message)
    {
        var variable = "WORDVALE_" + key.ToUpperInvariant();
        // The lookup answers for the one variable and gives null for other names, so nothing is
        // set in the test process's own environment.
        var fromEnvironment = HostOptions.DefaultSettings().LoadEnvironment("WORDVALE", name => name == variable ? value : null);
        Assert.Contains(string.Format(message, variable), Assert.Throws<HostOptionException>(() => HostOptions.From(fromEnvironment)).Message);

        var file = Path.Combine(Directory.CreateTempSubdirectory("wordvale-settings-").FullName, "settings.json");
        try
        {
            // Doubled braces come out as single ones, and the value is always quoted: the volume
            // row writes { "volume": "3" }.
            File.WriteAllText(file, $"{{ \"{key}\": \"{value}\" }}");
            var fromFile = HostOptions.DefaultSettings().LoadFile(file);
            Assert.Contains(string.Format(message, $"'{key}' in {file}"), Assert.Throws<HostOptionException>(() => HostOptions.From(fromFile)).Message);
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(file)!, recursive: true);
        }

        var fromCommandLine = HostOptions.DefaultSettings();
        fromCommandLine.LoadCommandLine(["--" + key, value], HostOptions.Flags);
        Assert.Contains(string.Format(message, "--" + key), Assert.Throws<HostOptionException>(() => HostOptions.From(fromCommandLine)).Message);
    }
}
