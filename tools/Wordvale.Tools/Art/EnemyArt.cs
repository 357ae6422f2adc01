namespace Wordvale.Tools.Art;

/// <summary>
/// "Art/Enemy": a round, friendly slime in 16-pixel frames with the pivot at the bottom centre,
/// facing right: walk (4, a squash-and-stretch hop), hurt (flashed, eyes shut) and dead (a puddle).
/// </summary>
internal static class EnemyArt
{
    public const int Frame = 16;

    public static (PixelImage Image, string Description) Build()
    {
        var sheet = new SheetBuilder(width: 8 * (Frame + 2), padding: 1, pixelsPerUnit: 16, pivot: (0.5f, 1f / Frame));
        sheet.Add("walk_0", Slime(14, 10, eyes: Eyes.Open));
        sheet.Add("walk_1", Slime(15, 9, eyes: Eyes.Open));
        sheet.Add("walk_2", Slime(14, 10, eyes: Eyes.Open));
        sheet.Add("walk_3", Slime(12, 12, eyes: Eyes.Open));
        sheet.Add("hurt", Slime(15, 9, eyes: Eyes.Shut, flash: true));
        sheet.Add("dead", Slime(16, 5, eyes: Eyes.Crossed));
        return sheet.Build();
    }

    private enum Eyes
    {
        Open,
        Shut,
        Crossed,
    }

    private static PixelImage Slime(int w, int h, Eyes eyes, bool flash = false)
    {
        var t = new PixelImage(Frame, Frame);
        var body = flash ? Palette.Slime.Lighter(0.55f) : Palette.Slime;
        var x = (Frame - w) / 2;
        var bottom = Frame - 1; // the outline takes the last row
        var y = bottom - h;
        // A dome: an ellipse twice as tall, cut flat where it sits on the ground.
        t.FillEllipse(x, y, w, 2 * h, body);
        Clear(t, bottom);
        t.Shade(shadow: 0.3f, light: 0.0f, depth: 2);
        // A glossy highlight at the upper left.
        if (h > 6)
        {
            t.FillRect(x + 2, y + 2, 2, 1, Palette.White);
            t[x + 2, y + 3] = Palette.SlimeLight;
            t[x + 5, y + 1] = Palette.SlimeLight;
        }
        // Eyes sit toward the front (right) and low, which makes the slime look small and kind.
        var ey = y + Math.Max(2, h / 2 - 1);
        var ex = x + w / 2;
        switch (eyes)
        {
            case Eyes.Open:
                t.FillRect(ex, ey, 2, 3, Palette.Eye);
                t.FillRect(ex + 4, ey, 2, 3, Palette.Eye);
                t[ex, ey] = Palette.White;
                t[ex + 4, ey] = Palette.White;
                t.FillRect(ex + 2, ey + 3, 2, 1, Palette.SlimeDark);
                break;
            case Eyes.Shut:
                t.FillRect(ex, ey + 1, 2, 1, Palette.Eye);
                t.FillRect(ex + 4, ey + 1, 2, 1, Palette.Eye);
                t[ex - 1, ey] = Palette.Eye;
                t[ex + 6, ey] = Palette.Eye;
                t.FillRect(ex + 2, ey + 3, 2, 1, Palette.Eye);
                break;
            case Eyes.Crossed:
                foreach (var cx in new[] { ex - 1, ex + 4 })
                {
                    t[cx, ey] = Palette.Eye;
                    t[cx + 2, ey] = Palette.Eye;
                    t[cx + 1, ey + 1] = Palette.Eye;
                    t[cx, ey + 2] = Palette.Eye;
                    t[cx + 2, ey + 2] = Palette.Eye;
                }
                break;
        }
        t.Outline(Palette.Outline);
        return t;
    }

    private static void Clear(PixelImage t, int fromRow)
    {
        for (var j = fromRow; j < t.Height; j++)
        {
            for (var i = 0; i < t.Width; i++)
            {
                t[i, j] = Rgba.Clear;
            }
        }
    }
}
