using StbImageSharp;

namespace Wordvale.Desktop.Tests;

/// <summary>
/// Starts the host on the demo scene, saves a screenshot and checks what it shows. The main
/// camera of the demo shows 5 units up from its centre at (0, 0): 72 pixels a unit at 1280×720.
/// </summary>
public sealed class DemoSceneTests : IAsyncLifetime
{
    private const float PixelsPerUnit = 72f;

    private readonly string _folder = Directory.CreateTempSubdirectory("wordvale-shot-").FullName;
    private HostProcess.Outcome _run = null!;
    private ImageResult _image = null!;

    public async Task InitializeAsync()
    {
        var shot = Path.Combine(_folder, "demo.png");
        _run = await HostProcess.RunAsync("--scene", "Demo", "--frames", "20", "--screenshot", shot);
        Assert.True(_run.ExitCode == 0, _run.Output);
        _image = HostProcess.LoadPng(shot);
    }

    public Task DisposeAsync()
    {
        Directory.Delete(_folder, recursive: true);
        return Task.CompletedTask;
    }

    private static (int X, int Y) ToPixel(Vector3 world) =>
        ((int)MathF.Round(640f + world.x * PixelsPerUnit), (int)MathF.Round(360f - world.y * PixelsPerUnit));

    private (byte R, byte G, byte B) Pixel(int x, int y)
    {
        var i = (y * _image.Width + x) * 4;
        return (_image.Data[i], _image.Data[i + 1], _image.Data[i + 2]);
    }

    private int Count(int x0, int y0, int x1, int y1, Func<(byte R, byte G, byte B), bool> match)
    {
        var n = 0;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                if (match(Pixel(x, y)))
                {
                    n++;
                }
            }
        }
        return n;
    }

    [Fact]
    public void The_window_opens_at_the_default_size_and_names_its_font()
    {
        Assert.Equal((1280, 720), (_image.Width, _image.Height));
        Assert.Single(_run.Output.Split('\n'), l => l.Contains("Font: ") && l.Contains(".tt"));
    }

    [Fact]
    public void The_marker_square_fills_exactly_its_world_place()
    {
        var (cx, cy) = ToPixel(DemoScene.MarkerPosition);
        var half = (int)(PixelsPerUnit / 2);
        var c = DemoScene.MarkerColour;
        bool IsMarker((byte R, byte G, byte B) p) => p == (c.r, c.g, c.b);

        var inside = (half - 2) * 2;
        Assert.Equal(inside * inside, Count(cx - half + 2, cy - half + 2, cx + half - 2, cy + half - 2, IsMarker));
        // A band just outside each edge holds none of it.
        Assert.Equal(0, Count(cx - half - 4, cy - half - 4, cx + half + 4, cy - half - 1, IsMarker));
        Assert.Equal(0, Count(cx - half - 4, cy + half + 1, cx + half + 4, cy + half + 4, IsMarker));
        Assert.Equal(0, Count(cx - half - 4, cy - half, cx - half - 1, cy + half, IsMarker));
        Assert.Equal(0, Count(cx + half + 1, cy - half, cx + half + 4, cy + half, IsMarker));
    }

    [Fact]
    public void World_text_draws_its_glyphs_around_its_anchor_in_english_and_korean()
    {
        static bool White((byte R, byte G, byte B) p) => p.R > 230 && p.G > 230 && p.B > 230;
        static bool Yellow((byte R, byte G, byte B) p) => p.R > 220 && p.G > 200 && p.B < 140;

        // "apple", 0.9 units tall, centred on its anchor: white glyphs inside the block, none far above it.
        var (ax, ay) = ToPixel(DemoScene.EnglishWordPosition);
        var englishInk = Count(ax - 100, ay - 40, ax + 100, ay + 40, White);
        Assert.InRange(englishInk, 400, 200 * 80 / 2);
        Assert.Equal(0, Count(ax - 100, ay - 120, ax + 100, ay - 60, White));

        // The Korean meaning below it: Hangul glyphs, so the font has them.
        var (kx, ky) = ToPixel(new Vector3(0f, 1.5f, 0f));
        Assert.InRange(Count(kx - 60, ky - 30, kx + 60, ky + 30, Yellow), 200, 120 * 60 / 2);
    }
}
