namespace Wordvale.Tools.Art;

/// <summary>"Art/Checkpoint": a flag pole on a stone base, 16x32 pixels, pivot at the bottom centre: flag down (red, not reached) and up (green, reached).</summary>
internal static class CheckpointArt
{
    public static (PixelImage Image, string Description) Build()
    {
        var sheet = new SheetBuilder(width: 2 * 18, padding: 1, pixelsPerUnit: 16, pivot: (0.5f, 0f));
        sheet.Add("flag_down", Flag(up: false));
        sheet.Add("flag_up", Flag(up: true));
        return sheet.Build();
    }

    private static PixelImage Flag(bool up)
    {
        var t = new PixelImage(16, 32);
        // Base stone and pole.
        t.FillRoundedRect(3, 27, 10, 5, 1, Palette.Stone);
        t.FillRect(4, 27, 8, 1, Palette.StoneLight);
        t.FillRect(7, 4, 2, 23, Palette.Metal);
        t.FillRect(8, 4, 1, 23, Palette.MetalDark);
        t.FillCircle(6, 1, 4, Palette.Gold);
        var flagTop = up ? 5 : 19;
        var cloth = up ? Palette.FlagOn : Palette.FlagOff;
        var light = up ? Palette.FlagOnLight : Palette.FlagOffLight;
        if (up)
        {
            // Flying out to the right with a little wave at its end.
            t.FillRect(9, flagTop, 6, 7, cloth);
            t.FillRect(14, flagTop + 1, 1, 6, cloth);
            t[15, flagTop + 2] = cloth;
            t.FillRect(9, flagTop, 6, 1, light);
            t[11, flagTop + 3] = Palette.GoldLight;
            t.FillRect(10, flagTop + 2, 3, 3, Palette.Gold);
            t[11, flagTop + 3] = Palette.GoldLight;
        }
        else
        {
            // Hanging limp low on the pole.
            t.FillRect(9, flagTop, 4, 7, cloth);
            t.FillRect(9, flagTop + 7, 3, 1, cloth);
            t.FillRect(9, flagTop, 1, 7, light);
        }
        t.Shade(shadow: 0.25f, light: 0f);
        t.Outline(Palette.Outline);
        return t;
    }
}
