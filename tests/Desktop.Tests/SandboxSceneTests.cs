using StbImageSharp;

namespace Wordvale.Desktop.Tests;

/// <summary>
/// The kit's sandbox in the window. Its camera shows 12 units (60 pixels a unit at 1280×720) and,
/// held by the level's left edge at the start, is centred at (10.67, 6).
/// </summary>
[Collection(HostWindowCollection.Name)]
public sealed class SandboxSceneTests
{
    private const float PixelsPerUnit = 60f;
    private static readonly Vector2 CameraAtStart = new(6f * 16f / 9f, 6f);

    [Fact]
    public async Task The_player_stands_at_the_start_on_the_tiled_ground()
    {
        var image = await Shoot("Sandbox", frames: 30);

        // The player's box is centred 0.7 above its feet at the start point (3, 2).
        Assert.Equal((60, 120, 230), Pixel(image, ToPixel(new Vector2(3f, 2.7f))));
        Assert.Equal((60, 120, 230), Pixel(image, ToPixel(new Vector2(3.3f, 3.3f))));
        Assert.NotEqual((60, 120, 230), Pixel(image, ToPixel(new Vector2(3.5f, 2.7f))));
        // Grass along the top of the ground, earth below it, sky above the player.
        Assert.Equal((90, 170, 70), Pixel(image, ToPixel(new Vector2(5.5f, 1.95f))));
        Assert.Equal((140, 100, 60), Pixel(image, ToPixel(new Vector2(5.5f, 1.5f))));
        Assert.True(Near((140, 199, 242), Pixel(image, ToPixel(new Vector2(3f, 6f)))));
    }

    [Fact]
    public async Task The_autopilot_runs_jumps_and_swings()
    {
        var image = await Shoot("SandboxDemo", frames: 130);

        // The swing's pale box, drawn over the sky, shows the attack; the player is up on the one-way platform.
        var swing = 0;
        var player = 0;
        var lowestPlayerRow = 0;
        for (var y = 0; y < image.Height; y++)
        {
            for (var x = 0; x < image.Width; x++)
            {
                var p = Pixel(image, (x, y));
                if (Near(p, (217, 226, 181)))
                {
                    swing++;
                }
                if (p == (60, 120, 230))
                {
                    player++;
                    lowestPlayerRow = Math.Max(lowestPlayerRow, y);
                }
            }
        }
        Assert.InRange(swing, 1500, 3000);
        Assert.InRange(player, 3000, 3700);
        Assert.True(lowestPlayerRow < 720 - 2 * PixelsPerUnit - 60, "the player is well above the ground");
    }

    private static async Task<ImageResult> Shoot(string scene, int frames)
    {
        var folder = Directory.CreateTempSubdirectory("wordvale-sandbox-").FullName;
        try
        {
            var shot = Path.Combine(folder, "shot.png");
            var run = await HostProcess.RunAsync("--scene", scene, "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--screenshot", shot);
            Assert.True(run.ExitCode == 0, run.Output);
            return HostProcess.LoadPng(shot);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static (int X, int Y) ToPixel(Vector2 world) =>
        ((int)MathF.Round(640f + (world.x - CameraAtStart.x) * PixelsPerUnit), (int)MathF.Round(360f - (world.y - CameraAtStart.y) * PixelsPerUnit));

    private static (int R, int G, int B) Pixel(ImageResult image, (int X, int Y) at)
    {
        var i = (at.Y * image.Width + at.X) * 4;
        return (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
    }

    private static bool Near((int R, int G, int B) a, (int R, int G, int B) b) =>
        Math.Abs(a.R - b.R) <= 8 && Math.Abs(a.G - b.G) <= 8 && Math.Abs(a.B - b.B) <= 8;
}
