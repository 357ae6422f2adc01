namespace Wordvale.Tools.Art;

/// <summary>
/// "Art/Tiles": 16-pixel ground tiles (grass tops and their ends, dirt, the dirt sides that make a
/// pit's edge, stone, a one-way plank, spikes) and the background pieces (hills, a cloud). Tiles
/// are extruded into their padding so a tile map shows no seams.
/// </summary>
internal static class TileArt
{
    public const int Size = 16;

    public static (PixelImage Image, string Description) Build()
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
        sheet.Add("hills_far", Hills(far: true), pivot: (0.5f, HillFoot / (float)HillHeight));
        sheet.Add("hills_near", Hills(far: false), pivot: (0.5f, HillFoot / (float)HillHeight));
        sheet.Add("cloud", Cloud());
        return sheet.Build();
    }

    private static void DirtFill(PixelImage t, int seed)
    {
        t.FillRect(0, 0, Size, Size, Palette.Dirt);
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                // Pebbles are two pixels, light above dark, so they read as little stones, not noise.
                if (Noise.Chance(x, y, seed, 23) && x < Size - 1 && y < Size - 1)
                {
                    t[x, y] = Palette.Pebble;
                    t[x + 1, y] = Palette.DirtLight;
                    t[x, y + 1] = Palette.DirtDark;
                }
            }
        }
    }

    private static PixelImage Dirt(bool left, bool right, bool bottom)
    {
        var t = new PixelImage(Size, Size);
        DirtFill(t, 7);
        // Inner shading first, outlines last, so corners keep their outline.
        if (bottom)
        {
            t.FillRect(0, Size - 2, Size, 1, Palette.DirtDark);
        }
        if (left)
        {
            t.FillRect(1, 0, 1, Size, Palette.DirtLight);
            t.FillRect(0, 0, 1, Size, Palette.Outline);
        }
        if (right)
        {
            t.FillRect(Size - 2, 0, 1, Size, Palette.DirtDark);
            t.FillRect(Size - 1, 0, 1, Size, Palette.Outline);
        }
        if (bottom)
        {
            t.FillRect(0, Size - 1, Size, 1, Palette.Outline);
        }
        return t;
    }

    private static PixelImage Grass(bool left, bool right)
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
            t.FillRect(x, 0, 1, depth, Palette.Grass);
            t[x, depth] = Palette.GrassDark;
            t[x, depth + 1] = Palette.DirtDark;
            t[x, 1] = Palette.GrassLight;
        }
        t.FillRect(0, 0, Size, 1, Palette.Outline);
        // Two light tufts break up the band.
        foreach (var x in new[] { 3, 10 })
        {
            t[x, 2] = Palette.GrassLight;
            t[x + 1, 3] = Palette.GrassLight;
        }
        if (left)
        {
            t.FillRect(0, 0, 1, Size, Palette.Outline);
            t[1, 1] = Palette.Outline;
            t.FillRect(1, 2, 1, 7, Palette.GrassLight);
        }
        if (right)
        {
            t.FillRect(Size - 1, 0, 1, Size, Palette.Outline);
            t[Size - 2, 1] = Palette.Outline;
            t.FillRect(Size - 2, 2, 1, 7, Palette.GrassDark);
        }
        return t;
    }

    private static PixelImage Stone()
    {
        var t = new PixelImage(Size, Size);
        t.FillRect(0, 0, Size, Size, Palette.Outline);
        t.FillRect(1, 1, Size - 2, Size - 2, Palette.Stone);
        t.FillRect(1, 1, Size - 2, 1, Palette.StoneLight);
        t.FillRect(1, 1, 1, Size - 2, Palette.StoneLight);
        t.FillRect(1, Size - 2, Size - 2, 1, Palette.StoneDark);
        t.FillRect(Size - 2, 1, 1, Size - 2, Palette.StoneDark);
        // A crack running in from one corner keeps the block from looking like a button.
        t.Line(Size - 2, 4, 10, 7, Palette.StoneDark);
        t.Line(10, 7, 8, 7, Palette.StoneDark);
        t[11, 5] = Palette.StoneLight;
        t[4, 11] = Palette.StoneDark;
        t[5, 11] = Palette.StoneLight;
        return t;
    }

    // 0 left end, 1 middle, 2 right end. Only the top third is drawn: a one-way plank should look thin.
    private static PixelImage Plank(int part)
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

    private static PixelImage Spikes()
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
        t.FillRect(0, 14, Size, 1, Palette.StoneDark);
        return t;
    }

    // Tiles sideways: each hill's height wraps around the picture's width.
    // The hills stand on a solid foot a tile deep, below their pivot: behind the ground it is
    // hidden, and where a pit opens in the ground it fills the pit down to the spikes instead of
    // leaving a band of sky.
    private const int HillFoot = 16;
    private const int HillHeight = 32 + HillFoot;

    private static PixelImage Hills(bool far)
    {
        const int w = 64, h = HillHeight, foot = HillFoot;
        var t = new PixelImage(w, h);
        var body = far ? Palette.HillFar : Palette.HillNear;
        var light = far ? Palette.HillFarLight : Palette.HillNearLight;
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

    private static PixelImage Cloud()
    {
        var t = new PixelImage(32, 16);
        t.FillEllipse(2, 6, 12, 9, Palette.White);
        t.FillEllipse(8, 1, 14, 13, Palette.White);
        t.FillEllipse(17, 4, 13, 11, Palette.White);
        t.FillRect(5, 10, 22, 5, Palette.White);
        for (var x = 0; x < 32; x++)
        {
            for (var y = 15; y >= 0; y--)
            {
                if (t.IsSet(x, y))
                {
                    t[x, y] = Palette.CloudShade;
                    t[x, y - 1] = Palette.CloudShade;
                    break;
                }
            }
        }
        return t;
    }
}
