/*
 * Draws the player's animation frames pixel by pixel and packs them into one sheet with its
 * description. Build describes each frame as a Pose varied from a resting one, and Draw turns that
 * Pose into a picture by painting body parts from back to front. The order inside Draw matters:
 * the cap is placed by looking for exact skin pixels, so it must come before shading, while the
 * face, outline and swing arc come after it. Feet and hands are placed in frame coordinates, while
 * Bob and Lean move the head, torso and shoulders.
 */
namespace Wordvale.Tools.Art;

/// <summary>
/// "Art/Player": a cheerful child with a red cap and a star wand, facing right (the renderer flips
/// for left), in 24-pixel frames with the pivot between the feet: idle (2), walk (4), jump, fall,
/// attack (3: wind-up, swing, follow-through), hurt and dead.
/// </summary>
internal static class PlayerArt
{
    public const int Frame = 24;

    private enum Face
    {
        /// <summary>
        /// Must stay the first value: Pose.Face has no initializer, so poses that name no face get
        /// the zero value, which is this one.
        /// </summary>
        Happy,
        Surprised,
        Hurt,
        Determined,
    }

    /// <summary>
    /// Offsets are in pixels with y growing downward, so a positive Bob lowers the body. Neither
    /// Bob nor Lean moves the hands, so a pose that bobs has to shift them itself, as idle_1 does
    /// by using 18 in place of 17.
    /// </summary>
    private sealed record Pose
    {
        public int Bob { get; init; }
        public int Lean { get; init; }
        /// <summary>
        /// Dx counts from the leg's resting column, 13 for the front and 10 for the back, so walk_0
        /// puts the legs at 16 and 7. Lift is subtracted from the foot's row, 22.
        /// </summary>
        public (int Dx, int Lift) Front { get; init; } = (0, 0);
        public (int Dx, int Lift) Back { get; init; } = (0, 0);
        /// <summary>
        /// Hands are the top-left pixel of a 2x2 square in the frame, not an offset from the
        /// shoulder.
        /// </summary>
        public (int X, int Y) FrontHand { get; init; } = (15, 17);
        public (int X, int Y) BackHand { get; init; } = (9, 17);
        public Face Face { get; init; }
        /// <summary>
        /// Offset from the front hand to the wand's tip; null leaves the wand out.
        /// </summary>
        public (int Dx, int Dy)? Wand { get; init; }
        public bool Swoosh { get; init; }
        public bool Sitting { get; init; }
    }

    public static (PixelImage Image, string Description) Build()
    {
        // Eight frames of 24 plus a pixel of padding on both sides make 208, so the thirteen poses
        // fill one row of eight and one of five. The pivot lies one pixel above the frame's bottom
        // edge, just under the shoes in row 22.
        var sheet = new SheetBuilder(width: 8 * (Frame + 2), padding: 1, pixelsPerUnit: 16, pivot: (0.5f, 1f / Frame));
        var rest = new Pose();
        // The names are lookup keys: PreviewScene cuts walk_0, attack_1 and jump by name and
        // throws if one is gone.
        sheet.Add("idle_0", Draw(rest));
        sheet.Add("idle_1", Draw(rest with { Bob = 1, FrontHand = (15, 18), BackHand = (9, 18) }));
        sheet.Add("walk_0", Draw(rest with { Back = (-3, 0), Front = (3, 0), FrontHand = (12, 17), BackHand = (15, 16) }));
        sheet.Add("walk_1", Draw(rest with { Bob = -1, Front = (1, 2), FrontHand = (14, 16), BackHand = (10, 16) }));
        sheet.Add("walk_2", Draw(rest with { Back = (3, 0), Front = (-3, 0), FrontHand = (17, 16), BackHand = (8, 17) }));
        sheet.Add("walk_3", Draw(rest with { Bob = -1, Back = (1, 2), FrontHand = (14, 16), BackHand = (10, 16) }));
        sheet.Add("jump", Draw(rest with { Bob = -1, Front = (2, 3), Back = (-2, 1), FrontHand = (18, 10), BackHand = (6, 11) }));
        sheet.Add("fall", Draw(rest with { Front = (2, 0), Back = (-2, 0), FrontHand = (18, 8), BackHand = (6, 8), Face = Face.Surprised }));
        sheet.Add("attack_0", Draw(rest with { Lean = -1, Back = (-2, 0), Front = (2, 0), FrontHand = (10, 9), BackHand = (8, 16), Face = Face.Determined, Wand = (-3, -5) }));
        sheet.Add("attack_1", Draw(rest with { Lean = 1, Back = (-3, 0), Front = (3, 0), FrontHand = (17, 15), BackHand = (9, 16), Face = Face.Determined, Wand = (4, 0), Swoosh = true }));
        sheet.Add("attack_2", Draw(rest with { Lean = 1, Back = (-3, 0), Front = (3, 0), FrontHand = (16, 17), BackHand = (9, 15), Face = Face.Happy, Wand = (3, 3) }));
        sheet.Add("hurt", Draw(rest with { Lean = -2, Back = (-3, 1), Front = (1, 0), FrontHand = (17, 11), BackHand = (6, 11), Face = Face.Hurt }));
        // Defeat is shown gently: sitting down, dazed, with stars circling.
        sheet.Add("dead", Draw(rest with { Bob = 4, Sitting = true, FrontHand = (17, 20), BackHand = (6, 20), Face = Face.Hurt }));
        return sheet.Build();
    }

    private static PixelImage Draw(Pose p)
    {
        var t = new PixelImage(Frame, Frame);
        var b = p.Bob;
        var l = p.Lean;

        // The back arm goes first so that torso and head cover it, and its darker sleeve and skin
        // set it apart from the front arm.
        Arm(t, 10 + l, 13 + b, p.BackHand, Palette.ShirtDark, Palette.SkinShade);
        // Sitting has its own legs because Bob = 4 would put the hip at row 23, below the foot
        // row. The torso painted next hides the lap's columns 12 to 15, leaving 16 and 17 between
        // body and shoe.
        if (p.Sitting)
        {
            t.FillRect(12, 20, 6, 2, Palette.Pants);
            t.FillRect(18, 19, 2, 3, Palette.Shoe);
            Daze(t, 4, 2);
            Daze(t, 18, 3);
        }
        else
        {
            Leg(t, 10 + p.Back.Dx, p.Back.Lift, 19 + b, Palette.Pants.Darker(0.2f));
        }

        // Body: shirt with trousers below.
        t.FillRoundedRect(8 + l, 12 + b, 8, 7, 2, Palette.Shirt);
        t.FillRect(9 + l, 13 + b, 3, 1, Palette.ShirtLight);
        // Trousers replace the shirt's last two rows, 17 and 18 at rest, so the legs can start
        // directly below at 19.
        t.FillRect(8 + l, 17 + b, 8, 2, Palette.Pants);
        if (!p.Sitting)
        {
            Leg(t, 13 + p.Front.Dx, p.Front.Lift, 19 + b, Palette.Pants);
        }

        // A Bob of -1 already puts the head on row 0, so a higher one would start it outside the
        // frame. FaceFeatures must get the same corner or the face slides off the head.
        Head(t, 6 + l, 1 + b);

        Arm(t, 13 + l, 13 + b, p.FrontHand, Palette.Shirt, Palette.Skin);
        if (p.Wand is { } w)
        {
            Wand(t, p.FrontHand, w);
        }

        t.Shade(shadow: 0.22f, light: 0.0f);
        // Painted after Shade so the eyes keep their flat colours.
        FaceFeatures(t, 6 + l, 1 + b, p.Face);
        t.Outline(Palette.Outline);
        if (p.Swoosh)
        {
            Swoosh(t);
        }
        return t;
    }

    private static void Head(PixelImage t, int x, int y)
    {
        t.FillEllipse(x, y, 12, 11, Palette.Skin);
        // Cap over the top of the head with a brim reaching forward.
        for (var j = 0; j < 5; j++)
        {
            for (var i = 0; i < 12; i++)
            {
                // Testing for the exact skin colour makes the cap follow the ellipse's rounded
                // edge and leaves the empty corners alone.
                if (t[x + i, y + j] == Palette.Skin)
                {
                    t[x + i, y + j] = j == 1 && i is > 3 and < 8 ? Palette.CapLight : Palette.Cap;
                }
            }
        }
        // Both brim rows are filled dark and the upper one is then repainted, leaving a shadow row
        // below. The brim ends two pixels beyond the 12-pixel head.
        t.FillRect(x + 8, y + 4, 6, 2, Palette.Cap.Darker(0.15f));
        t.FillRect(x + 8, y + 4, 6, 1, Palette.Cap);
        // Hair at the back of the head, under the cap.
        t.FillRect(x, y + 4, 3, 4, Palette.Hair);
        t.FillRect(x + 1, y + 8, 2, 1, Palette.Hair);
        t[x + 1, y + 5] = Palette.HairLight;
        // An ear, just in front of the hair.
        t.FillRect(x + 3, y + 6, 1, 2, Palette.SkinShade);
    }

    private static void FaceFeatures(PixelImage t, int x, int y, Face face)
    {
        switch (face)
        {
            case Face.Happy:
                t.FillRect(x + 8, y + 6, 1, 2, Palette.Eye);
                t.FillRect(x + 11, y + 6, 1, 2, Palette.Eye);
                break;
            case Face.Determined:
                t.FillRect(x + 8, y + 6, 1, 2, Palette.Eye);
                t.FillRect(x + 11, y + 6, 1, 2, Palette.Eye);
                // Each brow pixel sits one up and one left of its eye, which gives the frowning
                // slant.
                t[x + 7, y + 5] = Palette.Hair;
                t[x + 10, y + 5] = Palette.Hair;
                break;
            case Face.Surprised:
                t.FillRect(x + 8, y + 5, 1, 3, Palette.Eye);
                t.FillRect(x + 11, y + 5, 1, 3, Palette.Eye);
                t[x + 10, y + 9] = Palette.Eye;
                break;
            case Face.Hurt:
                // Squeezed-shut eyes: > <
                t[x + 7, y + 5] = Palette.Eye;
                t[x + 8, y + 6] = Palette.Eye;
                t[x + 7, y + 7] = Palette.Eye;
                t[x + 11, y + 5] = Palette.Eye;
                t[x + 10, y + 6] = Palette.Eye;
                t[x + 11, y + 7] = Palette.Eye;
                t.FillRect(x + 9, y + 9, 2, 1, Palette.Eye);
                break;
        }
        if (face != Face.Hurt)
        {
            t[x + 7, y + 9] = Palette.Blush;
            t[x + 10, y + 9] = Palette.Blush.Mix(Palette.Skin, 0.5f);
        }
    }

    private static void Daze(PixelImage t, int x, int y)
    {
        t.FillRect(x, y + 1, 3, 1, Palette.Gold);
        t.FillRect(x + 1, y, 1, 3, Palette.Gold);
    }

    private static void Leg(PixelImage t, int x, int lift, int hipY, Rgba color)
    {
        // Feet hang from the ground row rather than the hip, so a bobbing body stretches or
        // shortens the legs. At rest the leg fills rows 19 to 21; in the jump the front leg has
        // its hip at 18 and foot at 19, leaving one row. With no room left only the shoe is drawn.
        var footY = 22 - lift;
        if (footY > hipY)
        {
            t.FillRect(x, hipY, 2, footY - hipY, color);
        }
        t.FillRect(x, footY, 3, 1, Palette.Shoe);
        t[x + 2, footY - 1] = Palette.Shoe;
    }

    private static void Arm(PixelImage t, int shoulderX, int shoulderY, (int X, int Y) hand, Rgba sleeve, Rgba skin)
    {
        // Two lines one pixel apart give a sleeve two pixels wide, and the hand comes last to
        // cover its end.
        t.Line(shoulderX, shoulderY, hand.X, hand.Y, sleeve);
        t.Line(shoulderX + 1, shoulderY, hand.X + 1, hand.Y, sleeve);
        t.FillRect(hand.X, hand.Y, 2, 2, skin);
    }

    private static void Wand(PixelImage t, (int X, int Y) hand, (int Dx, int Dy) direction)
    {
        // In attack_1 the tip is (17 + 4, 15) = (21, 15), so the star reaches column 23, the
        // frame's last; a longer reach would not fit.
        var tip = (X: hand.X + direction.Dx, Y: hand.Y + direction.Dy);
        t.Line(hand.X, hand.Y, tip.X, tip.Y, Palette.WoodDark);
        t.Line(hand.X + 1, hand.Y, tip.X + 1, tip.Y, Palette.Wood);
        // A small five-pixel star at the tip, bright enough to read as the thing that hits.
        t.FillRect(tip.X - 1, tip.Y, 4, 2, Palette.Gold);
        // Crosses the first bar in a 2x2 middle, making a plus four pixels wide and high.
        t.FillRect(tip.X, tip.Y - 1, 2, 4, Palette.Gold);
        t[tip.X, tip.Y] = Palette.GoldLight;
    }

    // The arc of the swing in front of the child, drawn after the outline so it stays light.
    private static void Swoosh(PixelImage t)
    {
        const int cx = 12, cy = 14;
        for (var y = 0; y < Frame; y++)
        {
            for (var x = cx + 6; x < Frame; x++)
            {
                var d2 = (x - cx) * (x - cx) + (y - cy) * (y - cy);
                // Keeps a ring 8 to 11 pixels from the centre, compared as squares to avoid roots,
                // and only above row 13. Pixels already set are skipped, so the arc passes behind
                // the child and wand.
                if (y < cy - 1 && d2 >= 8 * 8 && d2 <= 11 * 11 && !t.IsSet(x, y))
                {
                    // The arc fades inward. On row 11, x = 22 gives 109 and is white, x = 21 gives
                    // 90 and is gold, and x = 20 gives 73 and is faint gold.
                    t[x, y] = d2 >= 10 * 10 ? Palette.White.WithAlpha(220) : d2 >= 9 * 9 ? Palette.GoldLight.WithAlpha(180) : Palette.GoldLight.WithAlpha(90);
                }
            }
        }
    }
}
