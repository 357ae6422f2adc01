namespace Wordvale.Tools.Art;

/// <summary>"Art/Items": a star (two frames: shine and glint) and a coin spinning in four frames, 16 pixels, pivot at the centre.</summary>
internal static class ItemArt
{
    public const int Frame = 16;

    // A five-pointed star in a 16-pixel box, points precomputed (outer radius 7.5, inner 3.3).
    private static readonly (float X, float Y)[] StarPoints =
    [
        (8f, 0.6f), (10.0f, 5.4f), (15.1f, 5.7f), (11.1f, 9.0f), (12.4f, 14.1f),
        (8f, 11.3f), (3.6f, 14.1f), (4.9f, 9.0f), (0.9f, 5.7f), (6.0f, 5.4f),
    ];

    public static (PixelImage Image, string Description) Build()
    {
        var sheet = new SheetBuilder(width: 8 * (Frame + 2), padding: 1, pixelsPerUnit: 16, pivot: (0.5f, 0.5f));
        sheet.Add("star_0", Star(glint: false));
        sheet.Add("star_1", Star(glint: true));
        sheet.Add("coin_0", Coin(12));
        sheet.Add("coin_1", Coin(9));
        sheet.Add("coin_2", Coin(4));
        sheet.Add("coin_3", Coin(9, back: true));
        return sheet.Build();
    }

    private static PixelImage Star(bool glint)
    {
        var t = new PixelImage(Frame, Frame);
        t.FillPolygon(StarPoints, Palette.Gold);
        t.Shade(shadow: 0.35f, light: 0.0f);
        // Inner highlight and two friendly eyes: items in a children's game like to smile back.
        t.FillRect(5, 6, 2, 1, Palette.GoldLight);
        t[6, 8] = Palette.Outline;
        t[9, 8] = Palette.Outline;
        t.Outline(Palette.Outline);
        if (glint)
        {
            t[13, 1] = Palette.White;
            t[12, 1] = Palette.GoldLight;
            t[14, 1] = Palette.GoldLight;
            t[13, 0] = Palette.GoldLight;
            t[13, 2] = Palette.GoldLight;
            t[5, 6] = Palette.White;
        }
        return t;
    }

    private static PixelImage Coin(int width, bool back = false)
    {
        var t = new PixelImage(Frame, Frame);
        var x = (Frame - width) / 2;
        t.FillEllipse(x, 2, width, 12, Palette.GoldDark);
        if (width > 4)
        {
            t.FillEllipse(x + 1, 3, width - 2, 10, back ? Palette.GoldDark.Mix(Palette.Gold, 0.5f) : Palette.Gold);
            if (width >= 9)
            {
                t.FillRect(Frame / 2 - 1, 5, 2, 6, back ? Palette.GoldDark : Palette.GoldLight);
            }
            t[x + 2, 4] = Palette.White;
        }
        else
        {
            t.FillRect(x + 1, 3, width - 2, 10, Palette.GoldLight);
        }
        t.Outline(Palette.Outline);
        return t;
    }
}
