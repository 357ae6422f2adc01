using StbImageSharp;

namespace Wordvale.Desktop.Tests;

/// <summary>
/// The executable started with no scene named opens the game: level 1-1 with the character on
/// the grass under the sky, the information bar and the list of words to find. Its camera shows
/// 11.25 units (64 pixels a unit at 1280×720), held by the level's left and bottom edges at the
/// start, so it is centred at (10, 5.625).
/// </summary>
[Collection(HostWindowCollection.Name)]
public sealed class GameWindowTests
{
    private const float PixelsPerUnit = 64f;
    private static readonly Vector2 CameraAtStart = new(10f, 5.625f);
    private static readonly (int R, int G, int B) Shirt = (63, 167, 255);
    private static readonly (int R, int G, int B) Sky = (143, 211, 255);
    // The information bar's panels.
    private static readonly (int R, int G, int B) Panel = (255, 248, 232);

    // The lobby's red exit button, right of the login panel, in a 1280 × 720 window.
    private static readonly (int R, int G, int B) Exit = (240, 122, 110);

    [Fact]
    public async Task The_settings_full_screen_switch_makes_the_window_fill_the_display()
    {
        var folder = Directory.CreateTempSubdirectory("wordvale-game-").FullName;
        try
        {
            // At 960 x 540 the settings popup's full-screen switch is drawn at (660, 255); a window
            // left as it was would be saved at that size.
            string[] windowed = ["--scene", "Screen-Settings", "--width", "960", "--height", "540", "--frames", "60"];
            var shot = Path.Combine(folder, "full.png");
            var run = await HostProcess.RunAsync([.. windowed, "--click", "660,255", "--screenshot", shot]);
            Assert.True(run.ExitCode == 0, run.Output);
            var full = HostProcess.LoadPng(shot);
            var plain = Path.Combine(folder, "plain.png");
            Assert.Equal(0, (await HostProcess.RunAsync([.. windowed, "--screenshot", plain])).ExitCode);
            var window = HostProcess.LoadPng(plain);

            Assert.Equal((960, 540), (window.Width, window.Height));
            Assert.True(full.Width > 960 && full.Height > 540, $"the window stayed {full.Width} x {full.Height}");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public async Task By_default_the_game_opens_the_lobby_behind_the_login_panel()
    {
        var folder = Directory.CreateTempSubdirectory("wordvale-game-").FullName;
        try
        {
            var shot = Path.Combine(folder, "shot.png");
            var run = await HostProcess.RunAsync("--frames", "30", "--screenshot", shot);
            Assert.True(run.ExitCode == 0, run.Output);
            var image = HostProcess.LoadPng(shot);
            // The login panel dims what lies behind it, as the lobby's popups do.
            Assert.True(Near(Dimmed(Exit), At(image, (1060, 446))), $"the lobby's exit button: {At(image, (1060, 446))}");
            Assert.True(Near(Dimmed(Sky), At(image, (40, 300))), "the lobby's sky");
            Assert.True(Near(Panel, At(image, (640, 420))), "the login panel");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public async Task A_level_given_opens_at_once_with_its_screen()
    {
        var folder = Directory.CreateTempSubdirectory("wordvale-game-").FullName;
        try
        {
            var shot = Path.Combine(folder, "shot.png");
            var run = await HostProcess.RunAsync("--level", "1-1", "--frames", "30", "--screenshot", shot);
            Assert.True(run.ExitCode == 0, run.Output);
            // The game's trace lines ("OnKitEvent:LevelStart" …) go to the log file, not the console, and no colour tag shows.
            Assert.DoesNotContain("OnKitEvent", run.Output);
            Assert.DoesNotContain("<color=", run.Output);
            var image = HostProcess.LoadPng(shot);

            // The character stands at the start (5, 2), right of the word list and above the stick.
            Assert.InRange(Count(image, Shirt, Pixel(new Vector2(4.4f, 2f)), Pixel(new Vector2(5.6f, 3.5f))), 200, 4000);
            Assert.True(Near(Sky, At(image, Pixel(new Vector2(14f, 7f)))), "sky above the level");
            Assert.True(Near(Panel, At(image, (640, 52))), "the time's panel at the top");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static (int X, int Y) Pixel(Vector2 world) =>
        ((int)MathF.Round(640f + (world.x - CameraAtStart.x) * PixelsPerUnit), (int)MathF.Round(360f - (world.y - CameraAtStart.y) * PixelsPerUnit));

    // Pixels between two corners given as (left, bottom) and (right, top).
    private static int Count(ImageResult image, (int R, int G, int B) colour, (int X, int Y) min, (int X, int Y) max)
    {
        var n = 0;
        for (var y = Math.Max(0, max.Y); y < Math.Min(image.Height, min.Y); y++)
        {
            for (var x = Math.Max(0, min.X); x < Math.Min(image.Width, max.X); x++)
            {
                if (At(image, (x, y)) == colour)
                {
                    n++;
                }
            }
        }
        return n;
    }

    // The popups' dim: #1E1428 at half opacity over what is behind.
    private static (int R, int G, int B) Dimmed((int R, int G, int B) c)
    {
        const double a = 128 / 255.0;
        return ((int)Math.Round(c.R * (1 - a) + 0x1E * a), (int)Math.Round(c.G * (1 - a) + 0x14 * a), (int)Math.Round(c.B * (1 - a) + 0x28 * a));
    }

    private static (int R, int G, int B) At(ImageResult image, (int X, int Y) at)
    {
        var i = (at.Y * image.Width + at.X) * 4;
        return (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
    }

    private static bool Near((int R, int G, int B) a, (int R, int G, int B) b) =>
        Math.Abs(a.R - b.R) <= 10 && Math.Abs(a.G - b.G) <= 10 && Math.Abs(a.B - b.B) <= 10;
}
