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
    public async Task The_splash_fades_into_the_game_scene_whose_client_then_gets_its_server()
    {
        var shot = Path.Combine(_folder, "splash.png");
        var splash = await HostProcess.RunAsync("--scene", "Splash", "--frames", "30", "--screenshot", shot);
        var after = await HostProcess.RunAsync("--scene", "Splash", "--frames", "240");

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
