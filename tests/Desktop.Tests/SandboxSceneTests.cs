using StbImageSharp;

namespace Wordvale.Desktop.Tests;

/// <summary>
/// The kit's sandbox scene file in the window, dressed with the generated art. Its camera shows
/// 11.25 units (64 pixels a unit at 1280×720, four screen pixels to an art pixel) and, held by
/// the level's left and bottom edges at the start, is centred at (10, 5.625).
/// </summary>
[Collection(HostWindowCollection.Name)]
public sealed class SandboxSceneTests
{
    private const float PixelsPerUnit = 64f;
    private static readonly Vector2 CameraAtStart = new(10f, 5.625f);

    // Colours of the generated art: the player's shirt and cap, the grass, the sky.
    private static readonly (int R, int G, int B) Shirt = (63, 167, 255);
    private static readonly (int R, int G, int B) Cap = (255, 93, 93);
    private static readonly (int R, int G, int B) Grass = (164, 238, 114);
    private static readonly (int R, int G, int B) Sky = (143, 211, 255);

    [Fact]
    public async Task The_player_stands_at_the_start_on_the_grass_under_the_sky()
    {
        var image = await Shoot("Sandbox", frames: 30);

        // The player's feet are at the start point (6, 2), clear of the on-screen stick; the sprite is 1.5 units tall.
        var player = Count(image, Shirt, new Vector2(5.4f, 2f), new Vector2(6.6f, 3.5f)) + Count(image, Cap, new Vector2(5.4f, 2f), new Vector2(6.6f, 3.6f));
        Assert.InRange(player, 400, 4000);
        Assert.Equal(0, Count(image, Shirt, new Vector2(7f, 0f), new Vector2(20f, 11f)));
        Assert.True(Near(Grass, Pixel(image, ToPixel(new Vector2(8.5f, 1.9f)))), "grass along the ground's top");
        Assert.True(Near(Sky, Pixel(image, ToPixel(new Vector2(6f, 9f)))), "sky above");
    }

    [Fact]
    public async Task The_autopilot_jumps_the_pit_well_above_the_ground()
    {
        // Frame 188 is the top of its jump over the pit (headless, at the host's 60 steps a second).
        var image = await Shoot("SandboxDemo", frames: 188);

        var lowestShirtRow = 0;
        var shirt = 0;
        var grassTopRow = image.Height;
        for (var y = 0; y < image.Height; y++)
        {
            var grass = 0;
            for (var x = 0; x < image.Width; x++)
            {
                var pixel = Pixel(image, (x, y));
                if (pixel == Shirt)
                {
                    shirt++;
                    lowestShirtRow = Math.Max(lowestShirtRow, y);
                }
                grass += Near(pixel, Grass) ? 1 : 0;
            }
            if (grass > 64 && grassTopRow == image.Height)
            {
                grassTopRow = y;
            }
        }
        Assert.True(shirt > 200, "the player is in view");
        // The camera follows the player, so the ground is found in the picture: its grass's top row.
        Assert.True(lowestShirtRow < grassTopRow - 2 * PixelsPerUnit, $"the player is well above the ground (shirt down to row {lowestShirtRow}, grass from row {grassTopRow})");

        // Under it the pit shows the hills down to its spikes: no band of sky below the ground's top.
        var skyInGround = 0;
        for (var y = grassTopRow + 8; y < grassTopRow + 56; y++)
        {
            for (var x = 0; x < image.Width; x++)
            {
                skyInGround += Near(Pixel(image, (x, y)), Sky) ? 1 : 0;
            }
        }
        Assert.Equal(0, skyInGround);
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

    private static int Count(ImageResult image, (int R, int G, int B) colour, Vector2 worldMin, Vector2 worldMax)
    {
        var (x0, y1) = ToPixel(worldMin);
        var (x1, y0) = ToPixel(worldMax);
        var n = 0;
        for (var y = Math.Max(0, y0); y < Math.Min(image.Height, y1); y++)
        {
            for (var x = Math.Max(0, x0); x < Math.Min(image.Width, x1); x++)
            {
                if (Pixel(image, (x, y)) == colour)
                {
                    n++;
                }
            }
        }
        return n;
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
