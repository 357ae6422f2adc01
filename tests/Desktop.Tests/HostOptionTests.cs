namespace Wordvale.Desktop.Tests;

[Collection(HostWindowCollection.Name)]
public sealed class HostOptionTests
{
    public static TheoryData<string[], string> BadRuns => new()
    {
        { ["--scene", "Nowhere", "--frames", "1"], "No scene named 'Nowhere'" },
        { ["--frames", "many"], "--frames wants a whole number" },
        { ["--width", "0"], "--width wants a whole number of at least 1" },
        { ["stray"], "Unexpected argument 'stray'" },
        { ["--scnee", "Sandbox"], "Unexpected switch '--scnee'" },
        { ["--click", "here"], "--click wants a screen point as X,Y" },
        { ["--level", "one"], "--level wants a stage and level as STAGE-LEVEL" },
        { ["--link", "nope"], "--link wants an absolute address" },
        { ["--serverUrl", "ftp://school", "--frames", "1"], "The setting 'serverUrl' must be an http or https address" },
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
    public async Task Help_lists_the_switches_and_opens_no_window()
    {
        var run = await HostProcess.RunAsync("--help");

        Assert.Equal(0, run.ExitCode);
        Assert.Contains("--scene NAME", run.Output);
    }
}
