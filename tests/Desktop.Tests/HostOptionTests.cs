/*
 * Starts the real host as a child process and judges it by its exit code and its combined output:
 * 2 with a message for a refused run, 0 for help or a run that finishes. The runs go through
 * HostProcess.RunAsync, which gives the child a fresh data folder and ends it after two minutes if
 * it hangs. Extra environment entries reach only the child, so the test process keeps its own
 * settings.
 */
namespace Wordvale.Desktop.Tests;

[Collection(HostWindowCollection.Name)]
public sealed class HostOptionTests
{
    /// <summary>
    /// Each row pairs the arguments with a fragment of the expected output. With --frames 1 in a
    /// row, a host that wrongly accepted the bad value would stop after one frame and fail on its
    /// exit code, instead of running into the two-minute guard.
    /// </summary>
    public static TheoryData<string[], string> BadRuns => new()
    {
        { ["--scene", "Nowhere", "--frames", "1"], "No scene named 'Nowhere'" },
        { ["--frames", "many"], "--frames wants a whole number" },
        { ["--width", "0"], "--width wants a whole number of at least 1" },
        { ["stray"], "Unexpected argument 'stray'" },
        { ["--scnee", "Sandbox"], "Unexpected switch '--scnee'" },
        // Last on the line and without a value, a mistyped switch is still named as unknown.
        { ["--frames", "1", "--fulscreen"], "Unexpected switch '--fulscreen'" },
        { ["--content", "no-such-folder"], "--content wants the game's content folder" },
        { ["--click", "here"], "--click wants a screen point as X,Y" },
        { ["--scene"], "--scene wants a value after it" },
        { ["--frames", "--fullscreen"], "--frames wants a value after it" },
        { ["--volume", "1.5"], "--volume wants a number from 0 to 1, not '1.5'" },
        { ["--speechVolume", "loud"], "--speechVolume wants a number from 0 to 1, not 'loud'" },
        { ["--assistMode", "maybe"], "--assistMode stands alone or takes true or false" },
        { ["--level", "one"], "--level wants a stage and level as STAGE-LEVEL" },
        { ["--level", "9-9", "--frames", "1"], "--level 9-9: the content has no such level" },
        { ["--link", "nope"], "--link wants an absolute address" },
        // A flag takes the next argument as its value: a link there must not be dropped silently.
        { ["--fullscreen", "wordvale://open?uuid=0123456789abcdef"], "--fullscreen stands alone or takes true or false" },
        { ["--serverUrl", "ftp://school", "--frames", "1"], "The setting 'serverUrl' must be an http or https address" },
        { ["--serverUrl", "http://127.0.0.1:8051/api/", "--frames", "1"], "must be an http or https address with no path" },
        { ["--loginToken", "not-a-token", "--frames", "1"], "The setting 'loginToken' must be 16 hexadecimal digits" },
        // A content folder without the sandbox's scene file: an error, not an empty window.
        { ["--scene", "Sandbox", "--frames", "1", "--content", AppContext.BaseDirectory], "No scene file 'Levels/Sandbox'" },
    };

    [Theory]
    [MemberData(nameof(BadRuns))]
    public async Task Bad_switches_end_the_host_with_an_error_that_says_why(string[] args, string message)
    {
        var run = await HostProcess.RunAsync(args);

        Assert.Equal(2, run.ExitCode);
        Assert.Contains(message, run.Output);
    }

    [Fact]
    public async Task A_bad_volume_in_the_environment_ends_the_host_like_one_on_the_command_line()
    {
        // The command line itself is valid here, so the variable is the only thing that can cause
        // exit code 2.
        var run = await HostProcess.RunAsync(new Dictionary<string, string> { ["WORDVALE_VOLUME"] = "3" }, ["--frames", "1"]);

        Assert.Equal(2, run.ExitCode);
        Assert.Contains("WORDVALE_VOLUME wants a number from 0 to 1, not '3'", run.Output);
    }

    [Fact]
    public async Task A_settings_file_with_half_a_surrogate_pair_ends_the_host_with_its_name()
    {
        var data = Directory.CreateTempSubdirectory("wordvale-settings-home-").FullName;
        try
        {
            // The host looks for its settings in wordvale/settings.json below XDG_DATA_HOME, so
            // the folder has to exist before the file is written.
            Directory.CreateDirectory(Path.Combine(data, "wordvale"));
            File.WriteAllText(Path.Combine(data, "wordvale", "settings.json"), """{ "scene": "\uD800" }""");

            // RunAsync applies these entries after StartInfo has set its own empty home, so this
            // folder replaces that one.
            var run = await HostProcess.RunAsync(new Dictionary<string, string> { ["XDG_DATA_HOME"] = data }, ["--frames", "1"]);

            // Assert.True is used in place of Assert.Equal to put the host's output into the
            // failure message.
            Assert.True(run.ExitCode == 2, $"exit code {run.ExitCode}:\n{run.Output}");
            Assert.Contains("settings.json' cannot be read", run.Output);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>
    /// Two different counts show that the number is obeyed: a host that stopped at a fixed frame
    /// could pass one row but not both.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public async Task The_screenshot_comes_after_exactly_the_frames_asked_for(int frames)
    {
        var folder = Directory.CreateTempSubdirectory("wordvale-frames-").FullName;
        try
        {
            var shot = Path.Combine(folder, "shot.png");
            var run = await HostProcess.RunAsync("--scene", "Sandbox", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--screenshot", shot);

            Assert.True(run.ExitCode == 0, run.Output);
            // The count is taken from the host's own message, for example "Screenshot after 3
            // frames".
            Assert.Contains($"Screenshot after {frames} frames", run.Output);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public async Task Help_lists_the_switches_and_opens_no_window()
    {
        var run = await HostProcess.RunAsync("--help");

        Assert.Equal(0, run.ExitCode);
        Assert.Contains("--scene NAME", run.Output);
    }
}
