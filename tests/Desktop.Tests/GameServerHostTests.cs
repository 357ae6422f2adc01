namespace Wordvale.Desktop.Tests;

/// <summary>The game command with its own school server: a guest signs in by a click, and an app link hands its token over.</summary>
[Collection(HostWindowCollection.Name)]
public sealed class GameServerHostTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("wordvale-server-host-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    // A point of the login panel left of its id field, in a 1280 × 720 window (top-down rows),
    // where the lobby behind it shows sky.
    private const int PanelX = 385;
    private const int PanelY = 300;

    private static (byte R, byte G, byte B) Pixel(string shot)
    {
        var image = HostProcess.LoadPng(shot);
        var i = (PanelY * image.Width + PanelX) * 4;
        return (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
    }

    [Fact]
    public async Task The_guest_button_signs_in_at_the_embedded_server_and_the_login_panel_closes()
    {
        var before = Path.Combine(_folder, "before.png");
        var after = Path.Combine(_folder, "after.png");
        var shown = await HostProcess.RunAsync("--level", "lobby", "--frames", "5", "--screenshot", before);
        // The guest button, at (175, -200) of a 1920 × 1080 canvas drawn at two thirds, from the bottom-left.
        // A guest account of the school's own naming reaches the embedded server too. Eight seconds
        // of frames leave a busy machine time for the server's first answer.
        var signedIn = await HostProcess.RunAsync("--level", "lobby", "--frames", "480", "--click", "757,227", "--screenshot", after, "--guestLoginId", "class3guest");

        Assert.True(shown.ExitCode == 0 && signedIn.ExitCode == 0, shown.Output + signedIn.Output);
        Assert.Contains("[GameServer] The game's own school server listens at http://127.0.0.1:", signedIn.Output);
        Assert.True(Pixel(before) is { R: > 200, G: > 200 }, $"The panel shows at first: {Pixel(before)}");
        Assert.True(Pixel(after) is { R: < 170, G: > 180, B: > 220 }, $"The panel is gone after the guest login and the lobby's sky shows: {Pixel(after)}");
        Assert.DoesNotContain("Tq8vHn4xLw2k!", signedIn.Output);
    }

    [Fact]
    public async Task The_first_frames_say_connecting_and_a_damaged_database_is_said_in_the_panel_and_the_log()
    {
        var home = Directory.CreateDirectory(Path.Combine(_folder, "home")).FullName;
        Directory.CreateDirectory(Path.Combine(home, "wordvale"));
        File.WriteAllBytes(Path.Combine(home, "wordvale", "wvschool.db"), Enumerable.Repeat((byte)0x5A, 4096).ToArray());
        var connecting = Path.Combine(_folder, "connecting.png");
        var failed = Path.Combine(_folder, "failed.png");

        var first = await HostProcess.RunAsync("--level", "lobby", "--frames", "1", "--screenshot", connecting);
        var run = await HostProcess.RunAsync(new Dictionary<string, string> { ["XDG_DATA_HOME"] = home }, ["--level", "lobby", "--frames", "240", "--screenshot", failed]);

        Assert.True(first.ExitCode == 0 && run.ExitCode == 0, first.Output + run.Output);
        Assert.DoesNotContain("listens at", first.Output);
        Assert.Contains("[GameServer] The game's own school server did not start", run.Output);
        // The error line, under the password field: grey-blue while connecting, red once the start failed.
        Assert.True(ErrorLineInk(connecting) is { } c && c.B > c.R, $"{ErrorLineInk(connecting)}");
        Assert.True(ErrorLineInk(failed) is { } f && f.R > f.B + 60, $"{ErrorLineInk(failed)}");
    }

    // The darkest pixel of the error line's row in the panel.
    private static (byte R, byte G, byte B) ErrorLineInk(string shot)
    {
        var image = HostProcess.LoadPng(shot);
        (byte R, byte G, byte B) darkest = (255, 255, 255);
        for (var y = 400; y < 428; y++)
        {
            for (var x = 470; x < 810; x++)
            {
                var i = (y * image.Width + x) * 4;
                if (image.Data[i] + image.Data[i + 1] + image.Data[i + 2] < darkest.R + darkest.G + darkest.B)
                {
                    darkest = (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
                }
            }
        }
        return darkest;
    }

    [Fact]
    public async Task The_splash_fades_into_the_game_scene_whose_client_then_gets_its_server()
    {
        var shot = Path.Combine(_folder, "splash.png");
        var splash = await HostProcess.RunAsync("--scene", "Splash", "--frames", "30", "--screenshot", shot);
        // The server starts beside the frames: ten seconds of them leave a busy machine time for it.
        var after = await HostProcess.RunAsync("--scene", "Splash", "--frames", "600");

        Assert.True(splash.ExitCode == 0 && after.ExitCode == 0, splash.Output + after.Output);
        // The splash's sky colour, fading in.
        Assert.True(Pixel(shot) is { B: > 100 } p && p.B > p.R, $"{Pixel(shot)}");
        Assert.DoesNotContain("school server listens", splash.Output);
        Assert.Contains("[GameServer] The game's own school server listens at", after.Output);
    }

    [Fact]
    public async Task A_link_as_the_one_argument_hands_its_token_over_without_logging_it()
    {
        var run = await HostProcess.RunAsync("wordvale://open?uuid=0123456789abcdef", "--level", "lobby", "--frames", "3");

        Assert.True(run.ExitCode == 0, run.Output);
        Assert.Contains("[DeepLinkManager] A login token came with the link; the next sign-in sends it.", run.Output);
        Assert.DoesNotContain("0123456789abcdef", run.Output);
    }

    [Fact]
    public async Task A_links_token_of_the_wrong_form_is_refused_and_never_said_to_have_come()
    {
        var run = await HostProcess.RunAsync("wordvale://open?uuid=0123456789abcdeX", "--level", "lobby", "--frames", "3");

        Assert.True(run.ExitCode == 0, run.Output);
        Assert.Contains("[DeepLinkManager] The link's login token is not 16 hexadecimal digits; ignored.", run.Output);
        Assert.DoesNotContain("A login token came with the link", run.Output);
    }
}
