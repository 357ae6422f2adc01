namespace Wordvale.Tools.Art;

/// <summary>
/// "Art/Tiles": 16-pixel ground tiles (grass tops and their ends, dirt, the dirt sides that make a
/// pit's edge, stone, a one-way plank, spikes) and the background pieces (hills, a cloud). Tiles
/// are extruded into their padding so a tile map shows no seams.
/// </summary>
internal sealed class TileArt(TileTheme theme)
{
    public const int Size = 16;

    /// <summary>The meadow's sheet, "Art/Tiles".</summary>
    public static (PixelImage Image, string Description) Build() => Build(TileTheme.Meadow);

    /// <summary>A stage's sheet: the same tiles in its colours, and its own background layers.</summary>
    public static (PixelImage Image, string Description) Build(TileTheme theme) => new TileArt(theme).Sheet();

    private (PixelImage Image, string Description) Sheet()
    {
        var sheet = new SheetBuilder(width: 8 * (Size + 2), padding: 1, pixelsPerUnit: Size, pivot: (0.5f, 0.5f), extrude: true);
        sheet.Add("grass_top", Grass(left: false, right: false));
        sheet.Add("grass_left", Grass(left: true, right: false));
        sheet.Add("grass_right", Grass(left: false, right: true));
        sheet.Add("grass_single", Grass(left: true, right: true));
        sheet.Add("dirt", Dirt(left: false, right: false, bottom: false));
        sheet.Add("dirt_left", Dirt(left: true, right: false, bottom: false));
        sheet.Add("dirt_right", Dirt(left: false, right: true, bottom: false));
        sheet.Add("dirt_bottom", Dirt(left: false, right: false, bottom: true));
        sheet.Add("dirt_bottom_left", Dirt(left: true, right: false, bottom: true));
        sheet.Add("dirt_bottom_right", Dirt(left: false, right: true, bottom: true));
        sheet.Add("stone", Stone());
        sheet.Add("plank_left", Plank(0));
        sheet.Add("plank_mid", Plank(1));
        sheet.Add("plank_right", Plank(2));
        sheet.Add("spikes", Spikes());
        sheet.Add("hills_far", theme.Backdrop == Backdrop.Hills ? Hills(far: true) : Backdrops.Far(theme, HillFoot), pivot: (0.5f, HillFoot / (float)HillHeight));
        sheet.Add("hills_near", Hills(far: false), pivot: (0.5f, HillFoot / (float)HillHeight));
        sheet.Add("cloud", Cloud());
        return sheet.Build();
    }

    private void DirtFill(PixelImage t, int seed)
    {
        t.FillRect(0, 0, Size, Size, theme.Dirt);
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                // Pebbles are two pixels, light above dark, so they read as little stones, not noise.
                if (Noise.Chance(x, y, seed, 23) && x < Size - 1 && y < Size - 1)
                {
                    t[x, y] = theme.Pebble;
                    t[x + 1, y] = theme.DirtLight;
                    t[x, y + 1] = theme.DirtDark;
                }
            }
        }
    }

    private PixelImage Dirt(bool left, bool right, bool bottom)
    {
        var t = new PixelImage(Size, Size);
        DirtFill(t, 7);
        // Inner shading first, outlines last, so corners keep their outline.
        if (bottom)
        {
            t.FillRect(0, Size - 2, Size, 1, theme.DirtDark);
        }
        if (left)
        {
            t.FillRect(1, 0, 1, Size, theme.DirtLight);
            t.FillRect(0, 0, 1, Size, Palette.Outline);
        }
        if (right)
        {
            t.FillRect(Size - 2, 0, 1, Size, theme.DirtDark);
            t.FillRect(Size - 1, 0, 1, Size, Palette.Outline);
        }
        if (bottom)
        {
            t.FillRect(0, Size - 1, Size, 1, Palette.Outline);
        }
        return t;
    }

    private PixelImage Grass(bool left, bool right)
    {
        var t = Dirt(left, right, bottom: false);
        // The grass hangs over the dirt in a wavy fringe that repeats every tile, so runs of tiles join up.
        int[] fringe = [5, 6, 6, 5, 4, 5, 6, 7, 6, 5, 5, 6, 7, 6, 5, 4];
        for (var x = 0; x < Size; x++)
        {
            var depth = fringe[x];
            if (left && x < 2 || right && x > Size - 3)
            {
                depth += 3;
            }
            t.FillRect(x, 0, 1, depth, theme.Grass);
            t[x, depth] = theme.GrassDark;
            t[x, depth + 1] = theme.DirtDark;
            t[x, 1] = theme.GrassLight;
        }
        t.FillRect(0, 0, Size, 1, Palette.Outline);
        // Two light tufts break up the band.
        foreach (var x in new[] { 3, 10 })
        {
            t[x, 2] = theme.GrassLight;
            t[x + 1, 3] = theme.GrassLight;
        }
        if (left)
        {
            t.FillRect(0, 0, 1, Size, Palette.Outline);
            t[1, 1] = Palette.Outline;
            t.FillRect(1, 2, 1, 7, theme.GrassLight);
        }
        if (right)
        {
            t.FillRect(Size - 1, 0, 1, Size, Palette.Outline);
            t[Size - 2, 1] = Palette.Outline;
            t.FillRect(Size - 2, 2, 1, 7, theme.GrassDark);
        }
        return t;
    }

    private PixelImage Stone()
    {
        var t = new PixelImage(Size, Size);
        t.FillRect(0, 0, Size, Size, Palette.Outline);
        t.FillRect(1, 1, Size - 2, Size - 2, theme.Stone);
        t.FillRect(1, 1, Size - 2, 1, theme.StoneLight);
        t.FillRect(1, 1, 1, Size - 2, theme.StoneLight);
        t.FillRect(1, Size - 2, Size - 2, 1, theme.StoneDark);
        t.FillRect(Size - 2, 1, 1, Size - 2, theme.StoneDark);
        // A crack running in from one corner keeps the block from looking like a button.
        t.Line(Size - 2, 4, 10, 7, theme.StoneDark);
        t.Line(10, 7, 8, 7, theme.StoneDark);
        t[11, 5] = theme.StoneLight;
        t[4, 11] = theme.StoneDark;
        t[5, 11] = theme.StoneLight;
        return t;
    }

    // 0 left end, 1 middle, 2 right end. Only the top third is drawn: a one-way plank should look thin.
    private PixelImage Plank(int part)
    {
        var t = new PixelImage(Size, Size);
        t.FillRect(0, 0, Size, 7, Palette.Outline);
        t.FillRect(0, 1, Size, 5, Palette.Wood);
        t.FillRect(0, 1, Size, 1, Palette.WoodLight);
        t.FillRect(0, 5, Size, 1, Palette.WoodDark);
        t.Line(part == 0 ? 4 : 0, 3, part == 2 ? 11 : Size - 1, 3, Palette.WoodDark.Mix(Palette.Wood, 0.5f));
        if (part == 0)
        {
            t.FillRect(0, 0, 1, 7, Palette.Outline);
            t[1, 0] = Rgba.Clear;
        }
        if (part == 2)
        {
            t.FillRect(Size - 1, 0, 1, 7, Palette.Outline);
        }
        if (part != 1)
        {
            // A bracket under each end shows what holds the plank up.
            var x = part == 0 ? 3 : Size - 6;
            t.FillRect(x, 7, 3, 5, Palette.Outline);
            t.FillRect(x + 1, 7, 1, 4, Palette.WoodDark);
        }
        var nail = part == 0 ? 3 : part == 2 ? Size - 4 : 7;
        t[nail, 2] = Palette.MetalDark;
        t[nail + (part == 1 ? 1 : 0), 4] = part == 1 ? Palette.WoodDark : Palette.MetalDark;
        return t;
    }

    private PixelImage Spikes()
    {
        var t = new PixelImage(Size, Size);
        // Two wide spikes per tile read as spikes at game size; narrower ones blur into a fence.
        for (var s = 0; s < 2; s++)
        {
            var x0 = s * 8;
            for (var row = 0; row < 9; row++)
            {
                var half = 1 + row / 2;
                var y = 4 + row;
                t.FillRect(x0 + 4 - half, y, half, 1, Palette.Metal);
                t.FillRect(x0 + 4, y, half, 1, Palette.MetalDark);
            }
            t[x0 + 3, 5] = Palette.White;
        }
        t.Outline(Palette.Outline);
        t.FillRect(0, 13, Size, 3, Palette.Outline);
        t.FillRect(0, 14, Size, 1, theme.StoneDark);
        return t;
    }

    // Tiles sideways: each hill's height wraps around the picture's width.
    // The hills stand on a solid foot a tile deep, below their pivot: behind the ground it is
    // hidden, and where a pit opens in the ground it fills the pit down to the spikes instead of
    // leaving a band of sky.
    private const int HillFoot = 16;
    private const int HillHeight = 32 + HillFoot;

    private PixelImage Hills(bool far)
    {
        const int w = 64, h = HillHeight, foot = HillFoot;
        var t = new PixelImage(w, h);
        var body = far ? theme.HillFar : theme.HillNear;
        var light = far ? theme.HillFarLight : theme.HillNearLight;
        (int Centre, int HalfWidth, int Height)[] bumps = far
            ? [(14, 24, 26), (46, 20, 20)]
            : [(20, 18, 18), (50, 16, 24)];
        var top = new int[w];
        for (var x = 0; x < w; x++)
        {
            var height = 4;
            foreach (var (c, hw, ht) in bumps)
            {
                var d = Math.Abs(x - c);
                d = Math.Min(d, w - d);
                if (d < hw)
                {
                    height = Math.Max(height, ht - ht * d * d / (hw * hw) + 4 * d * d / (hw * hw));
                }
            }
            top[x] = h - foot - height;
            t.FillRect(x, top[x], 1, h - top[x], body);
            t.FillRect(x, top[x], 1, 2, light);
        }
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                if (y > top[x] + 4 && Noise.Chance(x, y, far ? 3 : 5, 41))
                {
                    t[x, y] = light;
                }
            }
        }
        return t;
    }

    private PixelImage Cloud()
    {
        var t = new PixelImage(32, 16);
        t.FillEllipse(2, 6, 12, 9, theme.Cloud);
        t.FillEllipse(8, 1, 14, 13, theme.Cloud);
        t.FillEllipse(17, 4, 13, 11, theme.Cloud);
        t.FillRect(5, 10, 22, 5, theme.Cloud);
        for (var x = 0; x < 32; x++)
        {
            for (var y = 15; y >= 0; y--)
            {
                if (t.IsSet(x, y))
                {
                    t[x, y] = theme.CloudShade;
                    t[x, y - 1] = theme.CloudShade;
                    break;
                }
            }
        }
        return t;
    }
}
