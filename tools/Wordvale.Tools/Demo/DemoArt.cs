using System.Text;
using Wordvale.Tools.Art;
using Wordvale.Tools.Sound;

namespace Wordvale.Tools.Demo;

/// <summary>
/// The demo scene's pictures and chime under content's "Demo/": plain shapes in flat colours, so
/// that a screenshot test can find each one by its colour and place.
/// </summary>
internal static class DemoArt
{
    public const string Folder = "Demo";

    /// <summary>The marker square's colour, which the desktop tests look for on screen.</summary>
    public static readonly Rgba MarkerColour = new(200, 40, 160);

    private static readonly (float X, float Y) Centre = (0.5f, 0.5f);
    private static readonly (float X, float Y) BottomCentre = (0.5f, 0f);

    public static IEnumerable<GeneratedFile> Files()
    {
        foreach (var (name, image, description) in Pictures())
        {
            yield return new GeneratedFile($"{Folder}/{name}.png", image.ToPng());
            if (description is not null)
            {
                yield return new GeneratedFile($"{Folder}/{name}.sheet", Encoding.UTF8.GetBytes(description));
            }
        }
        yield return new GeneratedFile($"{Folder}/chime.wav", WavWriter.Write(Chime()));
    }

    /// <summary>Each picture by its name, with its sheet description (null: the engine's defaults).</summary>
    public static IEnumerable<(string Name, PixelImage Image, string? Description)> Pictures()
    {
        var hill = new PixelImage(64, 32);
        hill.FillDisc(32f, 34f, 30f, new Rgba(90, 160, 90));
        yield return ("hill", hill, SheetBuilder.Single(4, Centre));

        var sun = new PixelImage(16, 16);
        sun.FillDisc(8f, 8f, 7.5f, new Rgba(255, 214, 80));
        yield return ("sun", sun, SheetBuilder.Single(8, Centre));

        var marker = new PixelImage(16, 16);
        marker.FillRect(0, 0, 16, 16, MarkerColour);
        yield return ("marker", marker, SheetBuilder.Single(16, Centre));

        yield return ("hero", Hero(), SheetBuilder.Single(16, BottomCentre));

        var bush = new PixelImage(32, 16);
        bush.FillDisc(10f, 16f, 10f, new Rgba(40, 130, 60));
        bush.FillDisc(22f, 16f, 9f, new Rgba(50, 145, 70));
        yield return ("bush", bush, SheetBuilder.Single(16, BottomCentre));

        // Cut by the tile map in 16-pixel cells, so it needs no description.
        yield return ("tiles", Tiles(), null);

        yield return Coin();

        // 8-pixel borders keep the frame's corners square at any size.
        var frame = new PixelImage(24, 24);
        frame.FillRect(0, 0, 24, 24, new Rgba(250, 250, 255));
        frame.FillRect(3, 3, 18, 18, new Rgba(90, 60, 140));
        frame.FillRect(8, 8, 8, 8, new Rgba(120, 90, 170));
        yield return ("frame", frame, SheetBuilder.Single(16, Centre, (8, 8, 8, 8)));
    }

    /// <summary>Two bell-like notes, E5 then A5, the second a little longer; 0.4 s.</summary>
    public static float[] Chime()
    {
        var buffer = new float[Synth.Samples(0.4)];
        var second = Synth.Samples(0.15);
        Synth.Render(buffer, 0, Note("E5", 0.15));
        Synth.Render(buffer, second, Note("A5", 0.25));
        return buffer;
    }

    // A triangle wave is the softest of the synthesiser's shapes; a quick attack and a long fall
    // to silence make it ring like a struck bell rather than hum like an organ.
    private static Voice Note(string name, double seconds) =>
        new(Wave.Triangle, Synth.Note(name), Synth.Note(name), seconds, 0.45f)
        {
            Attack = 0.003,
            Decay = seconds,
            Sustain = 0.1f,
            Release = seconds / 3,
        };

    private static PixelImage Hero()
    {
        var hero = new PixelImage(16, 24);
        hero.FillRect(4, 0, 8, 8, new Rgba(250, 220, 180));  // head
        hero.FillRect(9, 3, 2, 2, new Rgba(30, 30, 30));     // eye: the hero looks right, so a flip shows
        hero.FillRect(3, 8, 10, 10, new Rgba(60, 110, 220)); // body
        hero.FillRect(3, 18, 4, 6, new Rgba(40, 40, 80));    // legs
        hero.FillRect(9, 18, 4, 6, new Rgba(40, 40, 80));
        return hero;
    }

    // Four 16-pixel tiles in a row: grass, earth, brick, water.
    private static PixelImage Tiles()
    {
        var tiles = new PixelImage(64, 16);
        var mortar = new Rgba(220, 200, 190);
        tiles.FillRect(0, 0, 16, 16, new Rgba(120, 80, 50));
        tiles.FillRect(0, 0, 16, 5, new Rgba(80, 180, 70));
        tiles.FillRect(16, 0, 16, 16, new Rgba(120, 80, 50));
        tiles.FillRect(20, 6, 3, 3, new Rgba(95, 62, 40));
        tiles.FillRect(32, 0, 16, 16, new Rgba(170, 70, 50));
        tiles.FillRect(32, 7, 16, 1, mortar);
        tiles.FillRect(40, 0, 1, 7, mortar);
        tiles.FillRect(35, 8, 1, 8, mortar);
        // See-through water: its surface and body are painted side by side, not blended one over the other.
        tiles.FillRect(48, 0, 16, 3, new Rgba(170, 210, 250, 220));
        tiles.FillRect(48, 3, 16, 13, new Rgba(60, 120, 220, 200));
        return tiles;
    }

    // A coin turning: four frames, its face narrowing to an edge and widening again.
    private static (string, PixelImage, string?) Coin()
    {
        var sheet = new SheetBuilder(64, 0, 16, Centre);
        int[] widths = [12, 8, 3, 8];
        for (var i = 0; i < widths.Length; i++)
        {
            var w = widths[i];
            var frame = new PixelImage(16, 16);
            frame.FillRect((16 - w) / 2, 2, w, 12, new Rgba(240, 190, 40));
            frame.FillRect((16 - w) / 2, 2, Math.Max(1, w / 3), 12, new Rgba(255, 235, 140));
            sheet.Add($"spin_{i}", frame);
        }
        var (image, description) = sheet.Build();
        return ("coin", image, description);
    }
}
