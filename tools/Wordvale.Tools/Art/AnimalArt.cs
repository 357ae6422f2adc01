namespace Wordvale.Tools.Art;

/// <summary>
/// The game's five enemy kinds, "Art/Enemies/&lt;Kind&gt;", in 20-pixel frames with the pivot at the
/// bottom centre, facing right: walk (4), hurt (flashed, eyes squeezed shut) and dead (flat, dizzy).
/// Bunny and Frog hop; Chick, Piggy and Bear waddle. Each kind's item-list icon is its first walk
/// frame at twice the size, "01. Gui/animal_N" in <see cref="Kinds"/> order.
/// </summary>
internal static class AnimalArt
{
    public const int Frame = 20;

    /// <summary>The kinds in the order of their icons (animal_1 is the first).</summary>
    public static readonly string[] Kinds = [.. Velnix.Wordvale.GmEnemyKinds.All];

    private const int Ground = Frame - 2; // the last row is the outline's

    private enum Gait
    {
        Hop,
        Waddle,
    }

    private enum Eyes
    {
        Open,
        Shut,
        Dizzy,
    }

    private readonly record struct Box(int X, int Y, int W, int H)
    {
        public int Right => X + W - 1;

        public int Bottom => Y + H - 1;

        public int Mid => X + W / 2;
    }

    private sealed record Look(Rgba Body, Rgba Belly, Rgba Feet, Rgba Accent, Gait Gait, int W, int H);

    private sealed record Pose(int Bob, int Dw, int Dh, int BackLift, int FrontLift, Eyes Eyes, bool Flash = false, bool Down = false);

    private static readonly Dictionary<string, Look> Looks = new()
    {
        ["Bunny"] = new(Rgba.Hex("#f3eef8"), Rgba.Hex("#ffffff"), Rgba.Hex("#d9cfe6"), Rgba.Hex("#ff9fbe"), Gait.Hop, 13, 12),
        ["Frog"] = new(Rgba.Hex("#62cf58"), Rgba.Hex("#d6f59e"), Rgba.Hex("#3fa648"), Rgba.Hex("#ff8f9a"), Gait.Hop, 16, 10),
        ["Chick"] = new(Rgba.Hex("#ffe14d"), Rgba.Hex("#fff3a8"), Rgba.Hex("#ff9f1c"), Rgba.Hex("#ff9f1c"), Gait.Waddle, 12, 12),
        ["Piggy"] = new(Rgba.Hex("#ffadc6"), Rgba.Hex("#ffd3e0"), Rgba.Hex("#e9799c"), Rgba.Hex("#f27fa3"), Gait.Waddle, 15, 11),
        ["Bear"] = new(Rgba.Hex("#b8773f"), Rgba.Hex("#e9c592"), Rgba.Hex("#8a5428"), Rgba.Hex("#5b3418"), Gait.Waddle, 15, 13),
    };

    public static IEnumerable<(string Path, PixelImage Image, string Description)> Build() => Build(Kinds);

    /// <summary>The sheets and icons of these kinds; a kind without a look or a drawing is an error that names it.</summary>
    internal static IEnumerable<(string Path, PixelImage Image, string Description)> Build(IReadOnlyList<string> kinds)
    {
        if (kinds.FirstOrDefault(k => !Looks.ContainsKey(k)) is { } missing)
        {
            throw new InvalidOperationException($"The animal kind '{missing}' has no look: add its colours and size to AnimalArt.Looks and its drawing to Behind and Face.");
        }
        return Pieces(kinds);
    }

    private static IEnumerable<(string Path, PixelImage Image, string Description)> Pieces(IReadOnlyList<string> kinds)
    {
        foreach (var kind in kinds)
        {
            var (image, description) = Sheet(kind);
            yield return ($"Art/Enemies/{kind}", image, description);
        }
        for (var i = 0; i < kinds.Count; i++)
        {
            var icon = new SheetBuilder(width: 2 * Frame + 4, padding: 1, pixelsPerUnit: 16, pivot: (0.5f, 0.5f));
            icon.Add(kinds[i], Draw(kinds[i], Frames(Looks[kinds[i]].Gait)[0]).Scaled(2));
            var (image, description) = icon.Build();
            yield return ($"01. Gui/animal_{i + 1}", image, description);
        }
    }

    private static (PixelImage Image, string Description) Sheet(string kind)
    {
        var sheet = new SheetBuilder(width: 6 * (Frame + 2), padding: 1, pixelsPerUnit: 16, pivot: (0.5f, 1f / Frame));
        var walk = Frames(Looks[kind].Gait);
        for (var i = 0; i < walk.Length; i++)
        {
            sheet.Add($"walk_{i}", Draw(kind, walk[i]));
        }
        sheet.Add("hurt", Draw(kind, new Pose(0, 1, -1, 0, 0, Eyes.Shut, Flash: true)));
        sheet.Add("dead", Draw(kind, new Pose(0, 3, -5, 0, 0, Eyes.Dizzy, Down: true)));
        return sheet.Build();
    }

    // A hop squashes, springs up with the feet tucked, and lands; a waddle lifts one foot and then the other.
    private static Pose[] Frames(Gait gait) => gait == Gait.Hop
        ?
        [
            new(0, 1, -1, 0, 0, Eyes.Open),
            new(-2, -1, 1, 1, 1, Eyes.Open),
            new(-3, 0, 0, 2, 2, Eyes.Open),
            new(-1, 0, 0, 0, 0, Eyes.Open),
        ]
        :
        [
            new(0, 0, 0, 0, 0, Eyes.Open),
            new(-1, 0, 0, 2, 0, Eyes.Open),
            new(0, 1, -1, 0, 0, Eyes.Open),
            new(-1, 0, 0, 0, 2, Eyes.Open),
        ];

    private static PixelImage Draw(string kind, Pose p)
    {
        var look = Looks[kind];
        var body = p.Flash ? look.Body.Lighter(0.55f) : look.Body;
        var belly = p.Flash ? look.Belly.Lighter(0.55f) : look.Belly;
        var t = new PixelImage(Frame, Frame);
        var w = look.W + p.Dw;
        var h = look.H + p.Dh;
        var bottom = p.Down ? Ground : Ground - 1 + p.Bob;
        var box = new Box(Frame / 2 - w / 2, bottom - h + 1, w, h);

        if (!p.Down)
        {
            Feet(t, box, p, look.Feet, kind == "Chick");
        }
        Behind(t, kind, box, p, body, look);
        t.FillEllipse(box.X, box.Y, box.W, box.H, body);
        // The belly: a paler oval low on the body's front half.
        t.FillEllipse(box.Mid - 1, box.Y + box.H / 2, box.W / 2, box.H / 2 - 1, belly);
        t.Shade(shadow: 0.28f, light: 0.12f, depth: 1);
        Face(t, kind, box, p, look);
        t.Outline(Palette.Outline);
        return t;
    }

    private static void Feet(PixelImage t, Box box, Pose p, Rgba color, bool thin)
    {
        var width = thin ? 2 : 3;
        var y = box.Bottom;
        t.FillRect(box.Mid - 4, y - p.BackLift, width, Ground - y + 1, color.Darker(0.15f));
        t.FillRect(box.Mid + 1, y - p.FrontLift, width, Ground - y + 1, color);
    }

    // Ears, eye bumps and tails sit behind the body, so the body's edge cuts them cleanly.
    private static void Behind(PixelImage t, string kind, Box b, Pose p, Rgba body, Look look)
    {
        switch (kind)
        {
            case "Bunny" when p.Down:
                t.FillRoundedRect(b.X - 3, b.Y, 7, 3, 1, body);
                t.FillRect(b.X - 2, b.Y + 1, 4, 1, look.Accent);
                break;
            case "Bunny":
                // Long ears, the back one a little shorter; they lean back as the bunny springs.
                var lean = p.Bob < -1 ? -1 : 0;
                t.FillRoundedRect(b.Mid - 3 + lean, b.Y - 6, 3, 8, 1, body.Darker(0.08f));
                t.FillRoundedRect(b.Mid + 1 + lean, b.Y - 7, 3, 9, 1, body);
                t.FillRect(b.Mid + 2 + lean, b.Y - 6, 1, 5, look.Accent);
                t.FillCircle(b.X - 1, b.Y + b.H / 2 - 1, 4, Palette.White);
                break;
            case "Frog":
                var up = p.Down ? 0 : 2;
                t.FillCircle(b.Mid - 4, b.Y - up, 6, body);
                t.FillCircle(b.Mid + 2, b.Y - up, 6, body);
                break;
            case "Chick":
                t[b.Mid, b.Y - 1] = body;
                t[b.Mid + 1, b.Y - 2] = body;
                t[b.Mid - 1, b.Y - 2] = body;
                break;
            case "Piggy":
                t.FillPolygon([(b.Mid - 5f, b.Y + 2f), (b.Mid - 4f, b.Y - 2.5f), (b.Mid - 1f, b.Y + 1f)], look.Accent);
                t.FillPolygon([(b.Mid + 1f, b.Y + 1f), (b.Mid + 4f, b.Y - 2.5f), (b.Mid + 5f, b.Y + 2f)], look.Accent);
                t[b.X - 1, b.Y + b.H / 2 - 1] = look.Accent;
                t[b.X - 2, b.Y + b.H / 2 - 2] = look.Accent;
                t[b.X - 1, b.Y + b.H / 2 - 3] = look.Accent;
                break;
            case "Bear":
                t.FillCircle(b.X + 1, b.Y - 1, 5, body);
                t.FillCircle(b.Right - 5, b.Y - 1, 5, body);
                t.FillRect(b.X + 3, b.Y, 1, 1, look.Belly);
                t.FillRect(b.Right - 3, b.Y, 1, 1, look.Belly);
                break;
            default:
                throw NoDrawing(kind);
        }
    }

    private static void Face(PixelImage t, string kind, Box b, Pose p, Look look)
    {
        // Eyes sit toward the front (right), the back one a little behind, as on a face turned our way.
        var ey = kind == "Frog" ? b.Y - (p.Down ? 0 : 2) + 2 : b.Y + Math.Max(2, b.H / 3);
        var (backEye, frontEye) = kind == "Frog" ? (b.Mid - 2, b.Mid + 4) : (b.Mid, b.Mid + 4);
        if (kind == "Frog")
        {
            // White eyeballs in the bumps.
            t.FillRect(backEye - 1, ey - 1, 3, 3, Palette.White);
            t.FillRect(frontEye - 1, ey - 1, 3, 3, Palette.White);
        }
        foreach (var ex in new[] { backEye, frontEye })
        {
            switch (p.Eyes)
            {
                case Eyes.Open:
                    t.FillRect(ex, ey, 2, 2, Palette.Eye);
                    t[ex, ey] = Palette.White;
                    break;
                case Eyes.Shut:
                    t[ex - 1, ey] = Palette.Eye;
                    t[ex, ey + 1] = Palette.Eye;
                    t[ex + 1, ey + 1] = Palette.Eye;
                    t[ex + 2, ey] = Palette.Eye;
                    break;
                case Eyes.Dizzy:
                    t[ex - 1, ey - 1] = Palette.Eye;
                    t[ex + 1, ey - 1] = Palette.Eye;
                    t[ex, ey] = Palette.Eye;
                    t[ex - 1, ey + 1] = Palette.Eye;
                    t[ex + 1, ey + 1] = Palette.Eye;
                    break;
            }
        }

        var cheek = ey + 2;
        switch (kind)
        {
            case "Bunny":
                t[b.Right - 1, cheek] = look.Accent;
                t[frontEye - 1, cheek + 1] = Palette.Blush;
                t[b.Right - 2, cheek + 1] = Palette.Eye;
                break;
            case "Frog":
                t.FillRect(b.Mid, b.Y + 4, b.W / 2 - 1, 1, look.Feet.Darker(0.3f));
                t[b.Mid - 1, b.Y + 3] = look.Feet.Darker(0.3f);
                t[frontEye + 1, b.Y + 5] = Palette.Blush;
                break;
            case "Chick":
                // The beak points forward, half open when hurt.
                t.FillPolygon([(b.Right - 0.5f, cheek - 1f), (b.Right + 3f, cheek + 0.5f), (b.Right - 0.5f, cheek + 2f)], look.Accent);
                if (p.Eyes == Eyes.Shut)
                {
                    t[b.Right + 1, cheek + 1] = Palette.Outline;
                }
                // A small wing on the side.
                t.FillEllipse(b.X + 2, b.Y + b.H / 2, 5, 3, look.Body.Darker(0.18f));
                t[frontEye - 1, cheek + 1] = Palette.Blush;
                break;
            case "Piggy":
                t.FillRoundedRect(b.Right - 3, cheek - 1, 5, 4, 1, look.Accent);
                t[b.Right - 2, cheek] = look.Feet.Darker(0.35f);
                t[b.Right, cheek] = look.Feet.Darker(0.35f);
                t[frontEye - 2, cheek + 1] = Palette.Blush;
                break;
            case "Bear":
                t.FillEllipse(b.Right - 5, cheek, 6, 4, look.Belly);
                // A round nose at the muzzle's tip and a small smile under it.
                t.FillRect(b.Right - 1, cheek, 2, 2, look.Accent);
                t[b.Right - 2, cheek + 2] = look.Accent;
                t[b.Right - 3, cheek + 2] = look.Accent;
                break;
            default:
                throw NoDrawing(kind);
        }
    }

    // Without its own ears and face a kind would draw as a plain oval and pass unnoticed.
    private static InvalidOperationException NoDrawing(string kind) =>
        new($"The animal kind '{kind}' has no drawing: add its cases to AnimalArt.Behind and AnimalArt.Face.");
}
