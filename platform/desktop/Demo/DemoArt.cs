namespace Wordvale.Desktop;

/// <summary>
/// The demo scene's pictures and sound, painted and synthesised here so that the repository holds
/// no third-party art. <c>Wordvale.Tools make-demo-content</c> writes them under content's
/// "Demo/" folder; the same input always gives the same bytes.
/// </summary>
internal static class DemoArt
{
    public const string Folder = "Demo";

    /// <summary>The marker square's colour, which tests look for on screen.</summary>
    public static readonly Color32 MarkerColour = new(200, 40, 160, 255);

    /// <summary>Each picture: file name (without extension), the image, and its sheet description.</summary>
    public static IEnumerable<(string Name, Texture Image, string Sheet)> Pictures()
    {
        yield return ("hill", new PixelArt(64, 32).Disc(32f, 34f, 30f, new Color32(90, 160, 90, 255)).Texture, """{ "pixelsPerUnit": 4 }""");
        yield return ("sun", new PixelArt(16, 16).Disc(8f, 8f, 7.5f, new Color32(255, 214, 80, 255)).Texture, """{ "pixelsPerUnit": 8 }""");
        yield return ("marker", Texture.Solid(16, 16, MarkerColour), """{ "pixelsPerUnit": 16 }""");
        yield return ("hero", new PixelArt(16, 24)
            .Fill(4, 0, 8, 8, new Color32(250, 220, 180, 255))   // head
            .Fill(9, 3, 2, 2, new Color32(30, 30, 30, 255))      // eye, looking right
            .Fill(3, 8, 10, 10, new Color32(60, 110, 220, 255))  // body
            .Fill(3, 18, 4, 6, new Color32(40, 40, 80, 255))     // legs
            .Fill(9, 18, 4, 6, new Color32(40, 40, 80, 255)).Texture, """{ "pivot": [0.5, 0] }""");
        yield return ("bush", new PixelArt(32, 16).Disc(10f, 16f, 10f, new Color32(40, 130, 60, 255))
            .Disc(22f, 16f, 9f, new Color32(50, 145, 70, 255)).Texture, """{ "pivot": [0.5, 0] }""");
        yield return ("tiles", new PixelArt(64, 16)
            .Fill(0, 0, 16, 16, new Color32(120, 80, 50, 255)).Fill(0, 0, 16, 5, new Color32(80, 180, 70, 255))   // grass
            .Fill(16, 0, 16, 16, new Color32(120, 80, 50, 255)).Fill(20, 6, 3, 3, new Color32(95, 62, 40, 255))   // earth
            .Fill(32, 0, 16, 16, new Color32(170, 70, 50, 255)).Fill(32, 7, 16, 1, new Color32(220, 200, 190, 255))
            .Fill(40, 0, 1, 7, new Color32(220, 200, 190, 255)).Fill(35, 8, 1, 8, new Color32(220, 200, 190, 255))  // brick
            .Fill(48, 0, 16, 16, new Color32(60, 120, 220, 200)).Fill(48, 0, 16, 3, new Color32(170, 210, 250, 220)).Texture, // water
            "{}");
        var coin = new PixelArt(64, 16);
        int[] widths = [12, 8, 3, 8];
        for (var i = 0; i < widths.Length; i++)
        {
            var w = widths[i];
            coin.Fill(i * 16 + (16 - w) / 2, 2, w, 12, new Color32(240, 190, 40, 255));
            coin.Fill(i * 16 + (16 - w) / 2, 2, Math.Max(1, w / 3), 12, new Color32(255, 235, 140, 255));
        }
        yield return ("coin", coin.Texture, """
            { "pivot": [0.5, 0.5], "sprites": [
              { "name": "spin_0", "rect": [0, 0, 16, 16] }, { "name": "spin_1", "rect": [16, 0, 16, 16] },
              { "name": "spin_2", "rect": [32, 0, 16, 16] }, { "name": "spin_3", "rect": [48, 0, 16, 16] } ] }
            """);
        // A 24×24 frame with 8-pixel borders, so slicing keeps its corners square at any size.
        yield return ("frame", new PixelArt(24, 24).Fill(0, 0, 24, 24, new Color32(250, 250, 255, 255))
            .Fill(3, 3, 18, 18, new Color32(90, 60, 140, 255)).Fill(8, 8, 8, 8, new Color32(120, 90, 170, 255)).Texture,
            """{ "border": [8, 8, 8, 8] }""");
    }

    /// <summary>A short two-note chime, 16-bit mono.</summary>
    public static short[] Chime(int sampleRate = 22050)
    {
        var samples = new short[sampleRate * 4 / 10];
        for (var i = 0; i < samples.Length; i++)
        {
            var t = (float)i / sampleRate;
            var frequency = t < 0.15f ? 660f : 880f;
            var envelope = MathF.Exp(-6f * (t < 0.15f ? t : t - 0.15f));
            samples[i] = (short)MathF.Round(MathF.Sin(2f * MathF.PI * frequency * t) * envelope * 12000f);
        }
        return samples;
    }

    /// <summary>Writes every file under <paramref name="contentRoot"/>/Demo; returns their paths.</summary>
    public static List<string> Write(string contentRoot)
    {
        var folder = Path.Combine(contentRoot, Folder);
        Directory.CreateDirectory(folder);
        var written = new List<string>();
        foreach (var (name, image, sheet) in Pictures())
        {
            var png = Path.Combine(folder, name + ".png");
            File.WriteAllBytes(png, PngEncoder.Encode(image.Pixels, image.Width, image.Height));
            written.Add(png);
            if (sheet != "{}")
            {
                var sheetPath = Path.Combine(folder, name + ".sheet");
                File.WriteAllText(sheetPath, sheet.ReplaceLineEndings("\n") + "\n");
                written.Add(sheetPath);
            }
        }
        var wav = Path.Combine(folder, "chime.wav");
        using (var file = File.Create(wav))
        {
            WavWriter.Write(file, Chime(), 1, 22050);
        }
        written.Add(wav);
        return written;
    }
}
