namespace Wordvale.Tools.Art;

/// <summary>"Art/Platform": the moving platform, three tiles wide and one tall (48x16), pivot at its centre.</summary>
internal static class PlatformArt
{
    public static (PixelImage Image, string Description) Build()
    {
        var t = new PixelImage(48, 16);
        t.FillRoundedRect(1, 1, 46, 13, 3, Palette.Wood);
        t.FillRect(2, 2, 44, 4, Palette.Gold);
        t.FillRect(2, 2, 44, 1, Palette.GoldLight);
        // Diagonal stripes on the top band: the usual sign for "this one moves".
        for (var y = 3; y < 6; y++)
        {
            for (var x = 2; x < 46; x++)
            {
                if ((x + y) / 3 % 2 == 0)
                {
                    t[x, y] = Palette.GoldDark;
                }
            }
        }
        t.FillRect(2, 6, 44, 1, Palette.WoodDark);
        t.Shade(shadow: 0.25f, light: 0f);
        foreach (var x in new[] { 5, 23, 41 })
        {
            t[x, 10] = Palette.MetalDark;
            t[x + 1, 10] = Palette.Metal;
        }
        // Arrows either side hint at the back-and-forth.
        var arrow = new Dictionary<char, Rgba> { ['o'] = Palette.WoodLight };
        t.Stamp(15, 8, arrow, "..o", ".oo", "ooo", ".oo", "..o");
        t.Stamp(30, 8, arrow, "o..", "oo.", "ooo", "oo.", "o..");
        t.Outline(Palette.Outline);
        var sheet = new SheetBuilder(width: 50, padding: 1, pixelsPerUnit: 16, pivot: (0.5f, 0.5f));
        sheet.Add("platform", t);
        return sheet.Build();
    }
}
