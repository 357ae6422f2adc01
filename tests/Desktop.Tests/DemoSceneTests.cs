using StbImageSharp;

namespace Wordvale.Desktop.Tests;

/// <summary>
/// Starts the host on the demo scene, saves a screenshot and checks what it shows. The main
/// camera of the demo shows 5 units up from its centre at (0, 0): 72 pixels a unit at 1280×720.
/// </summary>
[Collection(HostWindowCollection.Name)]
public sealed class DemoSceneTests(DemoSceneTests.Run run) : IClassFixture<DemoSceneTests.Run>
{
    private const float PixelsPerUnit = 72f;

    // Places and colours written in content/Scenes/Demo.scene.
    private static readonly Vector3 MarkerPosition = new(-6f, 3f, 0f);
    private static readonly Vector3 EnglishWordPosition = new(0f, 2.5f, 0f);
    // The demo marker's colour, as the content generator paints it.
    private static readonly Color32 MarkerColour = new(200, 40, 160, 255);
    private static readonly Color32 PanelColour = new(31, 61, 120, 255);
    private static readonly Vector2 PanelSize = new(380f, 300f);
    private const float PanelMargin = 16f;

    private readonly HostProcess.Outcome _run = run.Outcome;
    private readonly ImageResult _image = run.Image;
    private readonly string _folder = run.Folder;

    /// <summary>One run of the host on the demo at the default size, shared by the checks of its screenshot.</summary>
    public sealed class Run : IAsyncLifetime
    {
        public string Folder { get; } = Directory.CreateTempSubdirectory("wordvale-shot-").FullName;

        public HostProcess.Outcome Outcome { get; private set; } = null!;

        public ImageResult Image { get; private set; } = null!;

        public async Task InitializeAsync()
        {
            var shot = Path.Combine(Folder, "demo.png");
            Outcome = await HostProcess.RunAsync("--scene", "Demo", "--frames", "20", "--screenshot", shot);
            Assert.True(Outcome.ExitCode == 0, Outcome.Output);
            Image = HostProcess.LoadPng(shot);
        }

        public Task DisposeAsync()
        {
            Directory.Delete(Folder, recursive: true);
            return Task.CompletedTask;
        }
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
        var (cx, cy) = ToPixel(MarkerPosition);
        var half = (int)(PixelsPerUnit / 2);
        var c = MarkerColour;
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
    public void A_flipped_sprite_shows_its_picture_mirrored_about_its_pivot()
    {
        // The hero (16×24 px at 16 px a unit, pivot bottom-centre at (-2, -3)) looks right in its
        // picture, eye at pixels 9-10 from the left and 3-4 from the top; flipped, it looks left.
        const float screenPixels = PixelsPerUnit / 16f;
        var left = 640f + (-2f - 0.5f) * PixelsPerUnit;
        var top = 360f - (-3f + 1.5f) * PixelsPerUnit;
        var eyeY = (int)(top + 4f * screenPixels);
        var flippedEyeX = (int)(left + (16 - 10) * screenPixels);
        var unflippedEyeX = (int)(left + 10 * screenPixels);

        Assert.Equal((30, 30, 30), Pixel(flippedEyeX, eyeY));
        Assert.Equal((250, 220, 180), Pixel(unflippedEyeX, eyeY));
    }

    [Fact]
    public void A_sprite_on_a_later_sorting_layer_covers_an_earlier_one_where_they_overlap()
    {
        // The bush (Foreground, from (-2.2, -3)) over the hero's legs (Default) at (-1.75, -2.9).
        var (x, y) = ToPixel(new Vector3(-1.75f, -2.9f, 0f));
        Assert.Equal((40, 130, 60), Pixel(x, y));
        // Just left of the bush the legs show.
        var (lx, ly) = ToPixel(new Vector3(-2.3f, -2.9f, 0f));
        Assert.Equal((40, 40, 80), Pixel(lx, ly));
    }

    [Fact]
    public void The_widget_panel_sits_in_its_anchored_corner_in_its_colour()
    {
        var c = PanelColour;
        bool IsPanel((byte R, byte G, byte B) p) => p == (c.r, c.g, c.b);
        var right = 1280 - (int)PanelMargin;
        var left = right - (int)PanelSize.x;
        var top = (int)PanelMargin;
        var bottom = top + (int)PanelSize.y;

        // The panel's own colour shows at its corners and along its bottom, below the widgets.
        Assert.True(IsPanel(Pixel(left, top)) && IsPanel(Pixel(right - 1, top)) && IsPanel(Pixel(left, bottom - 1)) && IsPanel(Pixel(right - 1, bottom - 1)));
        Assert.Equal(0, Count(left, bottom - 10, right, bottom, p => !IsPanel(p)));
        Assert.False(IsPanel(Pixel(left - 1, top)) || IsPanel(Pixel(left, top - 1)) || IsPanel(Pixel(right, bottom - 1)) || IsPanel(Pixel(right - 1, bottom)));
    }

    [Fact]
    public void A_label_draws_text_pixels_inside_its_rect()
    {
        static bool White((byte R, byte G, byte B) p) => p.R > 220 && p.G > 220 && p.B > 220;
        // The title: the panel's first row, 34 px tall, below 12 px of padding.
        var left = 1280 - (int)PanelMargin - (int)PanelSize.x + 16;
        var top = (int)PanelMargin + 12;
        var ink = Count(left, top, left + 348, top + 34, White);

        // Glyphs, not a filled box: some of the row, far from all of it.
        Assert.InRange(ink, 150, 348 * 34 / 3);
    }

    [Fact]
    public void World_text_draws_its_glyphs_around_its_anchor_in_english_and_korean()
    {
        static bool White((byte R, byte G, byte B) p) => p.R > 230 && p.G > 230 && p.B > 230;
        static bool Yellow((byte R, byte G, byte B) p) => p.R > 220 && p.G > 200 && p.B < 140;

        // "apple", 0.9 units tall, centred on its anchor: white glyphs inside the block, none far above it.
        var (ax, ay) = ToPixel(EnglishWordPosition);
        var englishInk = Count(ax - 100, ay - 40, ax + 100, ay + 40, White);
        Assert.InRange(englishInk, 400, 200 * 80 / 2);
        Assert.Equal(0, Count(ax - 100, ay - 120, ax + 100, ay - 60, White));

        // The Korean meaning below it: Hangul glyphs, so the font has them.
        var (kx, ky) = ToPixel(new Vector3(0f, 1.5f, 0f));
        Assert.InRange(Count(kx - 60, ky - 30, kx + 60, ky + 30, Yellow), 200, 120 * 60 / 2);
    }

    [Fact]
    public async Task A_smaller_window_scales_the_interface_and_keeps_the_panel_in_its_corner()
    {
        var shot = Path.Combine(_folder, "small.png");
        var run = await HostProcess.RunAsync("--scene", "Demo", "--frames", "5", "--width", "960", "--height", "540", "--screenshot", shot);
        Assert.True(run.ExitCode == 0, run.Output);
        var image = HostProcess.LoadPng(shot);
        Assert.Equal((960, 540), (image.Width, image.Height));

        // The canvas scales by 960 / 1280 = 0.75: the panel is 285 × 225 pixels, 12 pixels in.
        var c = PanelColour;
        bool IsPanel(int x, int y)
        {
            var i = (y * image.Width + x) * 4;
            return (image.Data[i], image.Data[i + 1], image.Data[i + 2]) == (c.r, c.g, c.b);
        }
        Assert.True(IsPanel(960 - 12 - 285, 12) && IsPanel(960 - 13, 12 + 224));
        Assert.False(IsPanel(960 - 12 - 286, 12) || IsPanel(960 - 12, 12) || IsPanel(960 - 13, 12 + 226));
    }

    [Fact]
    public async Task Without_a_font_file_text_still_draws_in_the_built_in_latin_font_and_the_log_says_so()
    {
        var shot = Path.Combine(_folder, "builtin.png");
        var run = await HostProcess.RunAsync("--scene", "Demo", "--frames", "5", "--font", "builtin", "--screenshot", shot);
        Assert.True(run.ExitCode == 0, run.Output);
        Assert.Contains("built-in Latin font", run.Output);
        var image = HostProcess.LoadPng(shot);

        var (ax, ay) = ToPixel(EnglishWordPosition);
        var ink = 0;
        for (var y = ay - 40; y < ay + 40; y++)
        {
            for (var x = ax - 120; x < ax + 120; x++)
            {
                var i = (y * image.Width + x) * 4;
                ink += image.Data[i] > 230 && image.Data[i + 1] > 230 && image.Data[i + 2] > 230 ? 1 : 0;
            }
        }
        Assert.InRange(ink, 400, 240 * 80 / 2);
    }

    [Fact]
    public async Task The_full_screen_setting_fills_the_display_whatever_the_window_size()
    {
        var shot = Path.Combine(_folder, "full.png");
        var run = await HostProcess.RunAsync("--scene", "Demo", "--frames", "5", "--width", "960", "--height", "540", "--fullscreen", "--screenshot", shot);
        Assert.True(run.ExitCode == 0, run.Output);

        // The virtual display is 1280×720.
        var image = HostProcess.LoadPng(shot);
        Assert.Equal((1280, 720), (image.Width, image.Height));
    }
}
