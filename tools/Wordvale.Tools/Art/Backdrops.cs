namespace Wordvale.Tools.Art;

/// <summary>
/// The far background layers other than the meadow's hills, 64 × 32 above a solid foot (as the
/// hills have, to fill a pit), tiling sideways: each shape's distance is taken around the picture's
/// width. Whole-pixel arithmetic only.
/// </summary>
internal static class Backdrops
{
    private const int W = 64;
    private const int H = 32;

    public static PixelImage Far(TileTheme theme, int foot)
    {
        var shape = Shape(theme);
        var image = new PixelImage(W, H + foot);
        image.Draw(shape, 0, 0);
        image.FillRect(0, H, W, foot, theme.HillFar);
        return image;
    }

    private static PixelImage Shape(TileTheme theme) => theme.Backdrop switch
    {
        Backdrop.Pines => Pines(theme),
        Backdrop.Sea => Sea(theme),
        Backdrop.Mountains => Mountains(theme),
        Backdrop.Rocks => Rocks(theme),
        Backdrop.Towers => Towers(theme),
        _ => throw new ArgumentOutOfRangeException(nameof(theme), theme.Backdrop, "the meadow's hills are drawn by the tiles"),
    };

    private static int Around(int x, int c)
    {
        var d = Math.Abs(x - c) % W;
        return Math.Min(d, W - d);
    }

    // A row of pines of different heights over a low band of undergrowth, lit from the left.
    private static PixelImage Pines(TileTheme t)
    {
        var img = new PixelImage(W, H);
        (int X, int Height)[] trees = [(4, 22), (14, 16), (23, 27), (33, 18), (42, 24), (52, 15), (59, 20)];
        img.FillRect(0, H - 5, W, 5, t.HillFar);
        foreach (var (cx, height) in trees)
        {
            for (var row = 0; row < height; row++)
            {
                var y = H - 5 - height + row;
                // Tiers: the outline steps out every few rows, as a pine's branches do.
                var half = 1 + row * 5 / height + (row % 6) / 3;
                for (var x = cx - half; x <= cx + half; x++)
                {
                    var wx = (x + W) % W;
                    img[wx, y] = x < cx ? t.HillFarLight : t.HillFar;
                }
            }
        }
        return img;
    }

    // The sea: a calm band with rows of light wave crests.
    private static PixelImage Sea(TileTheme t)
    {
        var img = new PixelImage(W, H);
        const int top = H - 13;
        img.FillRect(0, top, W, H - top, t.HillFar);
        for (var x = 0; x < W; x++)
        {
            img[x, top] = t.HillFarLight;
            if ((x + 3) % 16 < 5)
            {
                img[x, top + 4] = t.HillFarLight;
            }
            if ((x + 11) % 20 < 4)
            {
                img[x, top + 8] = t.HillFarLight;
            }
        }
        return img;
    }

    // Two snowy peaks.
    private static PixelImage Mountains(TileTheme t)
    {
        var img = new PixelImage(W, H);
        (int X, int Height)[] peaks = [(14, 30), (46, 23)];
        for (var x = 0; x < W; x++)
        {
            var height = 3;
            var cap = 0;
            var lit = false;
            foreach (var (cx, ph) in peaks)
            {
                var h = ph - Around(x, cx);
                if (h > height)
                {
                    height = h;
                    cap = Math.Max(0, h - (ph - 6));
                    // The sun is to the left: the left slopes are lit.
                    lit = x < cx;
                }
            }
            img.FillRect(x, H - height, 1, height, lit ? t.HillFarLight : t.HillFar);
            img.FillRect(x, H - height, 1, cap, t.Cloud);
        }
        return img;
    }

    // Stalagmites rising from the cave floor, rounded at the tip.
    private static PixelImage Rocks(TileTheme t)
    {
        var img = new PixelImage(W, H);
        (int X, int Width, int Height)[] rocks = [(6, 6, 24), (20, 4, 14), (31, 7, 29), (45, 5, 18), (56, 4, 12)];
        img.FillRect(0, H - 3, W, 3, t.HillFar);
        foreach (var (x0, width, height) in rocks)
        {
            for (var row = 0; row < height; row++)
            {
                var y = H - height + row;
                var inset = row < 2 ? 2 - row : 0;
                var narrow = (height - row) / 8;
                for (var x = x0 + inset + narrow / 2; x < x0 + width - inset - narrow / 2; x++)
                {
                    img[x % W, y] = x == x0 + inset + narrow / 2 ? t.HillFarLight : t.HillFar;
                }
            }
        }
        return img;
    }

    // A castle wall with two towers, battlements and lit windows.
    private static PixelImage Towers(TileTheme t)
    {
        var img = new PixelImage(W, H);
        const int wall = 13;
        img.FillRect(0, H - wall, W, wall, t.HillFar);
        for (var x = 0; x < W; x += 4)
        {
            img.FillRect(x, H - wall - 2, 2, 2, t.HillFar);
        }
        foreach (var (x0, width, height) in new[] { (6, 10, 28), (40, 8, 22) })
        {
            img.FillRect(x0, H - height, width, height, t.HillFar);
            for (var x = x0; x < x0 + width; x += 3)
            {
                img.FillRect(x, H - height - 2, 2, 2, t.HillFar);
            }
            // Two lit windows, a slit each.
            img.FillRect(x0 + width / 2 - 1, H - height + 5, 2, 3, t.HillFarLight);
            img.FillRect(x0 + width / 2 - 1, H - height + 13, 2, 3, t.HillFarLight);
        }
        img.FillRect(26, H - 8, 2, 3, t.HillFarLight);
        img.FillRect(56, H - 9, 2, 3, t.HillFarLight);
        return img;
    }
}
