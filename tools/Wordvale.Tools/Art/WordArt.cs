namespace Wordvale.Tools.Art;

/// <summary>
/// The pieces around a word: the dropped word item "Art/WordItem" (a floating bubble, two frames),
/// the plate under a popped-up word "Art/Effects/WordPlate", and the hit effect
/// "Art/Effects/HitSpark" (a burst in four frames). All have their pivot at the centre.
/// </summary>
internal static class WordArt
{
    public const int BubbleFrame = 20;
    public const int SparkFrame = 24;
    public const int PlateWidth = 48;
    public const int PlateHeight = 16;

    private static readonly Rgba BubbleRim = Rgba.Hex("#5fb8ff");
    private static readonly Rgba BubbleFill = Rgba.Hex("#bfe6ff");
    private static readonly Rgba PlateFace = Rgba.Hex("#fff7e6");
    private static readonly Rgba PlateShade = Rgba.Hex("#f1dfc0");
    private static readonly Rgba PlateEdge = Rgba.Hex("#6b4a33");
    private static readonly Rgba SparkCore = Rgba.Hex("#fffbe0");

    public static IEnumerable<(string Path, PixelImage Image, string Description)> Build()
    {
        var bubble = new SheetBuilder(width: 2 * (BubbleFrame + 2), padding: 1, pixelsPerUnit: 16, pivot: (0.5f, 0.5f));
        bubble.Add("bubble_0", Bubble(squash: 0, glint: 0));
        bubble.Add("bubble_1", Bubble(squash: 1, glint: 1));
        var (bubbleImage, bubbleDescription) = bubble.Build();
        yield return ("Art/WordItem", bubbleImage, bubbleDescription);

        yield return ("Art/Effects/WordPlate", Plate(), SheetBuilder.Single(16, (0.5f, 0.5f)));

        var spark = new SheetBuilder(width: 4 * (SparkFrame + 2), padding: 1, pixelsPerUnit: 16, pivot: (0.5f, 0.5f));
        for (var i = 0; i < 4; i++)
        {
            spark.Add($"spark_{i}", Spark(i));
        }
        var (sparkImage, sparkDescription) = spark.Build();
        yield return ("Art/Effects/HitSpark", sparkImage, sparkDescription);
    }

    // A see-through bubble, so the word on it stays readable; it wobbles between two frames.
    private static PixelImage Bubble(int squash, int glint)
    {
        var t = new PixelImage(BubbleFrame, BubbleFrame);
        var w = BubbleFrame - 2 + squash;
        var h = BubbleFrame - 2 - squash;
        var x = (BubbleFrame - w) / 2;
        var y = (BubbleFrame - h) / 2;
        t.FillEllipse(x, y, w, h, BubbleRim.WithAlpha(230));
        var inner = new PixelImage(BubbleFrame, BubbleFrame);
        inner.FillEllipse(x + 2, y + 2, w - 4, h - 4, BubbleFill.WithAlpha(110));
        Cut(t, inner);
        t.Draw(inner, 0, 0);
        // A highlight arc at the upper left and a small glint that moves.
        t.FillRect(x + 4, y + 3, 3, 1, Palette.White);
        t[x + 3, y + 4] = Palette.White;
        t[x + 3, y + 5] = Palette.White.WithAlpha(180);
        t[x + w - 5 - glint, y + h - 5 + glint] = Palette.White.WithAlpha(200);
        t.Outline(BubbleRim.Darker(0.35f));
        return t;
    }

    // Clears the pixels under a shape, so the inside of a ring can be made see-through.
    private static void Cut(PixelImage t, PixelImage shape)
    {
        for (var j = 0; j < t.Height; j++)
        {
            for (var i = 0; i < t.Width; i++)
            {
                if (shape.IsSet(i, j))
                {
                    t[i, j] = Rgba.Clear;
                }
            }
        }
    }

    // A little cream plaque with a darker lip along its bottom, like the interface panels.
    private static PixelImage Plate()
    {
        var t = new PixelImage(PlateWidth, PlateHeight);
        t.FillRoundedRect(0, 0, PlateWidth, PlateHeight, 4, PlateEdge);
        t.FillRoundedRect(1, 1, PlateWidth - 2, PlateHeight - 2, 3, PlateShade);
        t.FillRoundedRect(1, 1, PlateWidth - 2, PlateHeight - 4, 3, PlateFace);
        t.FillRect(4, 2, PlateWidth - 8, 1, Palette.White);
        return t;
    }

    // 0: a white flash; 1: the full star burst; 2: the rays fly apart; 3: a few fading specks.
    private static PixelImage Spark(int frame)
    {
        var t = new PixelImage(SparkFrame, SparkFrame);
        const float c = SparkFrame / 2f;
        switch (frame)
        {
            case 0:
                t.FillDisc(c, c, 4.5f, Palette.Gold);
                t.FillDisc(c, c, 3f, SparkCore);
                break;
            case 1:
                t.FillPolygon(Burst(c, 11f, 4.5f, 8), Palette.Gold);
                t.FillPolygon(Burst(c, 7f, 3f, 8), SparkCore);
                t.FillDisc(c, c, 2f, Palette.White);
                break;
            case 2:
                foreach (var (dx, dy) in Directions)
                {
                    t.Line((int)(c + dx * 6), (int)(c + dy * 6), (int)(c + dx * 10), (int)(c + dy * 10), Palette.Gold);
                }
                t.FillDisc(c, c, 2.5f, Palette.GoldLight.WithAlpha(200));
                break;
            default:
                foreach (var (dx, dy) in Directions)
                {
                    t.FillRect((int)(c + dx * 10) - 1, (int)(c + dy * 10) - 1, 2, 2, Palette.GoldLight.WithAlpha(170));
                }
                break;
        }
        if (frame < 3)
        {
            t.Outline(Palette.GoldDark.WithAlpha(frame == 2 ? (byte)150 : (byte)255));
        }
        return t;
    }

    // Eight directions, unit length on the axes and the diagonals.
    private static readonly (float Dx, float Dy)[] Directions =
    [
        (1f, 0f), (0.7071f, 0.7071f), (0f, 1f), (-0.7071f, 0.7071f), (-1f, 0f), (-0.7071f, -0.7071f), (0f, -1f), (0.7071f, -0.7071f),
    ];

    private static (float X, float Y)[] Burst(float centre, float outer, float inner, int points)
    {
        var result = new (float X, float Y)[2 * points];
        for (var i = 0; i < 2 * points; i++)
        {
            // Points on the axes and diagonals, notches between them, from the table of directions.
            var (dx, dy) = i % 2 == 0 ? Directions[i / 2] : Between(Directions[i / 2], Directions[(i / 2 + 1) % points]);
            var r = i % 2 == 0 ? outer : inner;
            result[i] = (centre + dx * r, centre + dy * r);
        }
        return result;
    }

    private static (float, float) Between((float X, float Y) a, (float X, float Y) b)
    {
        var (x, y) = (a.X + b.X, a.Y + b.Y);
        var length = MathF.Sqrt(x * x + y * y);
        return (x / length, y / length);
    }
}
