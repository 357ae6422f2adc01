/*
 * Draws the interface's pictures in code and hands each to the caller with a path and a
 * description text. Build is the entry point: it calls one private method per picture, and those
 * that hold several named pieces (slider, touch controls, icons) go through a SheetBuilder that
 * returns image and description together. Pieces are painted from back to front, usually a dark
 * shape first and then smaller ones inside it, so the order of the fills decides what stays
 * visible. Coordinates are pixels with y growing downwards. The colours below are shared, so
 * changing one can alter several pieces.
 */
namespace Wordvale.Tools.Art;

/// <summary>
/// "Art/UI": interface pieces drawn at screen size with soft edges, nine-sliced where they
/// stretch. The button, slider fill and handle are white so a widget's colours tint them.
/// </summary>
internal static class UiArt
{
    private static readonly Rgba Ink = Rgba.Hex("#3d2c4d");
    /// <summary>
    /// Besides the panel's face this paints the lock's opening, the house wall and the book's
    /// pages, so a new panel colour reaches those icons too.
    /// </summary>
    private static readonly Rgba Cream = Rgba.Hex("#fff7e6");
    private static readonly Rgba CreamShade = Rgba.Hex("#f1dfc0");
    private static readonly Rgba PanelEdge = Rgba.Hex("#6b4a33");
    /// <summary>
    /// Shows as a strip along the bottom of the button, slider fill and handle, where the white
    /// face stops short of it. The book's lines of text use it as well.
    /// </summary>
    private static readonly Rgba Lip = Rgba.Hex("#c9c2da");
    /// <summary>
    /// The face of the empty slider track, and also of the star that was not won.
    /// </summary>
    private static readonly Rgba Well = Rgba.Hex("#dcd6e8");
    private static readonly Rgba WellShade = Rgba.Hex("#beb5d2");
    private static readonly Rgba Tick = Rgba.Hex("#3cc45c");

    /// <summary>
    /// An iterator, so each picture is drawn only when the caller reaches it, and enumerating the
    /// result again draws everything again.
    /// </summary>
    public static IEnumerable<(string Path, PixelImage Image, string Description)> Build()
    {
        // Borders of 16 on a 48-pixel panel leave a 16 by 16 middle to stretch, and the outer
        // corners, radius 12, stay in the fixed part. The input field works the same way: 32 less
        // 10 on each side leaves 12, with a corner radius of 8. Enlarging a radius means checking
        // its border here.
        yield return ("Art/UI/Panel", Panel(), SheetBuilder.Single(16, (0.5f, 0.5f), (16, 16, 16, 16)));
        yield return ("Art/UI/Button", Button(), SheetBuilder.Single(16, (0.5f, 0.5f), (14, 16, 14, 14)));
        yield return ("Art/UI/InputField", InputField(), SheetBuilder.Single(16, (0.5f, 0.5f), (10, 10, 10, 10)));
        // Kept in a local so that the image and the description come from the same build; the
        // description has to match where the pieces lie in that image.
        var slider = Slider();
        yield return ("Art/UI/Slider", slider.Image, slider.Description);
        yield return ("Art/UI/DropdownArrow", DropdownArrow(), SheetBuilder.Single(16, (0.5f, 0.5f)));
        yield return ("Art/UI/Checkmark", Checkmark(), SheetBuilder.Single(16, (0.5f, 0.5f)));
        var touch = TouchControls();
        yield return ("Art/UI/TouchControls", touch.Image, touch.Description);
        var icons = Icons();
        yield return ("Art/UI/Icons", icons.Image, icons.Description);
    }

    // Symbols of the screens: stars won and missing, a lock, the clock and heart of the
    // information bar, page arrows, home, again and play, a book for help, a close cross, the
    // score's coin, the settings' gear and the signed-in pupil.
    private static (PixelImage Image, string Description) Icons()
    {
        (float, float)[] Star(float cx, float cy, float outer, float inner)
        {
            // Five points and the five notches between them alternate, 36 degrees apart. The first
            // angle is -90 degrees, which is straight up because y grows downwards: for the big
            // star below, i = 0 gives (24, 2.5), and i = 1 is a notch at -54 degrees on the inner
            // radius.
            var points = new (float, float)[10];
            for (var i = 0; i < 10; i++)
            {
                var r = i % 2 == 0 ? outer : inner;
                var a = -MathF.PI / 2f + i * MathF.PI / 5f;
                points[i] = (cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
            }
            return points;
        }

        var starOn = new PixelImage(48, 48);
        // The centre sits at 25.5 rather than 24 because a star reaches further up than down: 23
        // above its centre, but only about 18.6 below it (23 times the cosine of 36 degrees).
        starOn.FillPolygon(Star(24f, 25.5f, 23f, 10.5f), Ink, samples: 4);
        starOn.FillPolygon(Star(24f, 25.5f, 19f, 8.2f), Palette.Gold, samples: 4);
        starOn.FillPolygon(Star(22f, 23f, 9f, 4f), Rgba.Hex("#fff2a8"), samples: 4);

        var starOff = new PixelImage(48, 48);
        starOff.FillPolygon(Star(24f, 25.5f, 23f, 10.5f), Ink.WithAlpha(160), samples: 4);
        starOff.FillPolygon(Star(24f, 25.5f, 19f, 8.2f), Well, samples: 4);

        var padlock = new PixelImage(40, 48);
        padlock.FillRoundedRectSmooth(8, 2, 24, 26, 12, Ink);
        padlock.FillRoundedRectSmooth(13, 7, 14, 22, 7, Palette.White.WithAlpha(0));
        padlock.FillRoundedRectSmooth(12, 7, 16, 21, 8, Cream);
        // The body starts at row 20 while the shackle runs down to row 28, so it must be drawn
        // later to cover the shackle's lower end.
        padlock.FillRoundedRectSmooth(2, 20, 36, 27, 6, Ink);
        padlock.FillRoundedRectSmooth(5, 23, 30, 21, 4, Palette.Gold);
        padlock.FillRoundedRectSmooth(17, 28, 6, 10, 3, Ink);

        var clock = new PixelImage(48, 48);
        clock.FillDisc(24f, 24f, 23f, Ink);
        clock.FillDisc(24f, 24f, 19.5f, Palette.White);
        // Both hands cover the centre (24, 24), so they join there; the red one is drawn second
        // and lies on top.
        clock.FillRoundedRectSmooth(22, 9, 4, 17, 2, Ink);
        clock.FillRoundedRectSmooth(22, 22, 13, 4, 2, Rgba.Hex("#e0483e"));

        var heart = new PixelImage(48, 44);
        // Two discs make the lobes and a triangle the point. The triangle's top corners at row 17
        // fall just inside the discs' edges (2 against about 1.4), so the sides run on without a
        // step. All the ink goes down before any red, or the ink triangle would cover the red
        // lobes.
        heart.FillDisc(14f, 14f, 13f, Ink);
        heart.FillDisc(34f, 14f, 13f, Ink);
        heart.FillPolygon([(2f, 17f), (46f, 17f), (24f, 42f)], Ink, samples: 4);
        // The red discs span 4 to 24 and 24 to 44, so they only touch, and ink stays visible in
        // the notch between the lobes.
        heart.FillDisc(14f, 14.5f, 10f, Rgba.Hex("#ff5d6c"));
        heart.FillDisc(34f, 14.5f, 10f, Rgba.Hex("#ff5d6c"));
        heart.FillPolygon([(5f, 17f), (43f, 17f), (24f, 38f)], Rgba.Hex("#ff5d6c"), samples: 4);
        heart.FillDisc(12f, 11f, 3.5f, Palette.White.WithAlpha(200));

        PixelImage Arrow(bool right)
        {
            // The left arrow is the right one mirrored, x becoming 40 - x (36 to 4, 11.5 to 28.5),
            // so a change to one set of points needs the same change in the other.
            var t = new PixelImage(40, 40);
            (float, float)[] outer = right ? [(8f, 4f), (36f, 20f), (8f, 36f)] : [(32f, 4f), (4f, 20f), (32f, 36f)];
            (float, float)[] inner = right ? [(11.5f, 10f), (30f, 20f), (11.5f, 30f)] : [(28.5f, 10f), (10f, 20f), (28.5f, 30f)];
            t.FillPolygon(outer, Ink, samples: 4);
            t.FillPolygon(inner, Palette.White, samples: 4);
            return t;
        }

        var home = new PixelImage(44, 40);
        // Roof and walls are both inked before either is coloured; inking the walls later would
        // draw a dark band over the base of the roof, since they start at row 16.
        home.FillPolygon([(22f, 1f), (43f, 20f), (1f, 20f)], Ink, samples: 4);
        home.FillRoundedRectSmooth(6, 16, 32, 23, 3, Ink);
        home.FillPolygon([(22f, 5f), (37f, 18.5f), (7f, 18.5f)], Palette.Cap, samples: 4);
        home.FillRect(9, 18, 26, 18, Cream);
        home.FillRoundedRectSmooth(18, 24, 8, 12, 2, Palette.WoodDark);

        var again = new PixelImage(44, 44);
        again.FillDisc(22f, 22f, 19f, Ink);
        again.FillDisc(22f, 22f, 14f, Palette.White.WithAlpha(0));
        for (var y = 0; y < 44; y++)
        {
            for (var x = 0; x < 44; x++)
            {
                // Distance from the pixel's middle, hence the 0.5, to the picture's centre. On row
                // 22, pixel 33 is about 11.5 away and is emptied, while pixel 34 is just over 12.5
                // away and stays in the ring. The second condition opens a gap in the ring at the
                // upper right.
                var d = MathF.Sqrt((x + 0.5f - 22f) * (x + 0.5f - 22f) + (y + 0.5f - 22f) * (y + 0.5f - 22f));
                if (d < 12.5f || (x > 22 && y < 20 && d < 19.5f))
                {
                    again[x, y] = default;
                }
            }
        }
        // The arrowhead lies mostly in the gap just emptied, so drawing it before the loop would
        // erase most of it.
        again.FillPolygon([(24f, 2f), (40f, 12f), (24f, 21f)], Ink, samples: 4);

        var play = new PixelImage(40, 40);
        play.FillPolygon([(8f, 3f), (37f, 20f), (8f, 37f)], Ink, samples: 4);
        play.FillPolygon([(11.5f, 9f), (31f, 20f), (11.5f, 31f)], Palette.Grass, samples: 4);

        var book = new PixelImage(48, 40);
        book.FillRoundedRectSmooth(1, 3, 46, 36, 4, Ink);
        // The pages end at 23 and start again at 25, and the two columns of ink left between them
        // form the spine.
        book.FillRoundedRectSmooth(4, 5, 19, 30, 2, Cream);
        book.FillRoundedRectSmooth(25, 5, 19, 30, 2, Cream);
        for (var line = 0; line < 4; line++)
        {
            book.FillRect(7, 11 + line * 6, 13, 2, Lip);
            book.FillRect(28, 11 + line * 6, 13, 2, Lip);
        }

        var cross = new PixelImage(36, 36);
        // A radius of half the side turns the square into a circle; the touch controls use the
        // same trick.
        cross.FillRoundedRectSmooth(0, 0, 36, 36, 18, Ink);
        cross.FillRoundedRectSmooth(3, 3, 30, 30, 15, Rgba.Hex("#e0483e"));
        // The two bars mirror each other about x = 18, so they cross in the exact middle.
        cross.FillPolygon([(10f, 12.5f), (12.5f, 10f), (26f, 23.5f), (23.5f, 26f)], Palette.White, samples: 4);
        cross.FillPolygon([(26f, 12.5f), (23.5f, 10f), (10f, 23.5f), (12.5f, 26f)], Palette.White, samples: 4);

        // The score's coin, the settings' gear and the signed-in pupil's head and shoulders.
        var coin = new PixelImage(48, 48);
        coin.FillDisc(24f, 24f, 23f, Ink);
        coin.FillDisc(24f, 24f, 19.5f, Palette.Gold);
        coin.FillDisc(24f, 24f, 13.5f, Rgba.Hex("#f0b92c"));
        coin.FillRoundedRectSmooth(21, 14, 6, 20, 3, Palette.GoldLight);
        coin.FillDisc(16f, 15f, 3.5f, Palette.White.WithAlpha(200));

        var gear = new PixelImage(48, 48);
        // Eight teeth, 45 degrees apart. P turns a distance along the tooth and one across it into
        // picture coordinates: for tooth 2, pointing down, P(23, -4) is (28, 47). The teeth start
        // 12 from the centre, well inside the disc of radius 17, so no gap shows at their roots.
        for (var tooth = 0; tooth < 8; tooth++)
        {
            var a = tooth * MathF.PI / 4f;
            var (c, sn) = (MathF.Cos(a), MathF.Sin(a));
            (float, float) P(float along, float across) => (24f + c * along - sn * across, 24f + sn * along + c * across);
            gear.FillPolygon([P(12f, -5.5f), P(23f, -4f), P(23f, 4f), P(12f, 5.5f)], Ink, samples: 4);
        }
        gear.FillDisc(24f, 24f, 17f, Ink);
        // The metal teeth need a loop of their own after the ink disc, which would otherwise cover
        // their roots. They end at 20.5 against the ink's 23, which leaves the outline at the
        // tips.
        for (var tooth = 0; tooth < 8; tooth++)
        {
            var a = tooth * MathF.PI / 4f;
            var (c, sn) = (MathF.Cos(a), MathF.Sin(a));
            (float, float) P(float along, float across) => (24f + c * along - sn * across, 24f + sn * along + c * across);
            gear.FillPolygon([P(12f, -3.5f), P(20.5f, -2.2f), P(20.5f, 2.2f), P(12f, 3.5f)], Palette.Metal, samples: 4);
        }
        gear.FillDisc(24f, 24f, 14f, Palette.Metal);
        gear.FillDisc(24f, 24f, 6.5f, Ink);
        gear.FillDisc(24f, 24f, 4f, Palette.White.WithAlpha(0));

        var person = new PixelImage(44, 48);
        person.FillDisc(22f, 14f, 12f, Ink);
        person.FillDisc(22f, 14f, 9f, Palette.Skin);
        person.FillRoundedRectSmooth(2, 26, 40, 22, 11, Ink);
        // Shirt and ink both run to the bottom row, 48, so the shoulders look cut off by the
        // picture's edge instead of outlined beneath.
        person.FillRoundedRectSmooth(5, 29, 34, 19, 8, Palette.Shirt);

        // The pieces add up to 664 pixels across, far more than the sheet's width, so they cannot
        // all stand in one row.
        var sheet = new SheetBuilder(width: 256, padding: 1, pixelsPerUnit: 16, pivot: (0.5f, 0.5f));
        sheet.Add("star_on", starOn);
        sheet.Add("star_off", starOff);
        sheet.Add("lock", padlock);
        sheet.Add("clock", clock);
        sheet.Add("heart", heart);
        sheet.Add("arrow_left", Arrow(right: false));
        sheet.Add("arrow_right", Arrow(right: true));
        sheet.Add("home", home);
        sheet.Add("again", again);
        sheet.Add("play", play);
        sheet.Add("book", book);
        sheet.Add("close", cross);
        sheet.Add("coin", coin);
        sheet.Add("gear", gear);
        sheet.Add("person", person);
        return sheet.Build();
    }

    // On-screen joystick and buttons: half-transparent so the level shows through under a thumb.
    private static (PixelImage Image, string Description) TouchControls()
    {
        var rim = Palette.White.WithAlpha(150);
        var face = Palette.White.WithAlpha(70);
        var symbol = Ink.WithAlpha(200);

        var pad = new PixelImage(96, 96);
        pad.FillRoundedRectSmooth(0, 0, 96, 96, 48, Ink.WithAlpha(90));
        pad.FillRoundedRectSmooth(3, 3, 90, 90, 45, rim);
        pad.FillRoundedRectSmooth(7, 7, 82, 82, 41, face);
        // One triangle per direction, listed tip first: up, down, left, right. Each tip is 12
        // pixels from its edge of the pad.
        foreach (var (a, b, c) in new[]
        {
            ((48f, 12f), (40f, 22f), (56f, 22f)), ((48f, 84f), (40f, 74f), (56f, 74f)),
            ((12f, 48f), (22f, 40f), (22f, 56f)), ((84f, 48f), (74f, 40f), (74f, 56f)),
        })
        {
            pad.FillPolygon([a, b, c], symbol, samples: 4);
        }

        var knob = new PixelImage(44, 44);
        knob.FillRoundedRectSmooth(0, 0, 44, 44, 22, Ink.WithAlpha(140));
        knob.FillRoundedRectSmooth(3, 3, 38, 38, 19, Palette.White.WithAlpha(220));
        // Six rows shorter than the fill before it, so a fainter band remains along the bottom and
        // gives the knob some thickness.
        knob.FillRoundedRectSmooth(3, 3, 38, 32, 16, Palette.White);

        PixelImage Round()
        {
            // Each call makes a new picture, because the callers draw their own symbol onto the
            // one they get.
            var button = new PixelImage(64, 64);
            button.FillRoundedRectSmooth(0, 0, 64, 64, 32, Ink.WithAlpha(110));
            button.FillRoundedRectSmooth(3, 3, 58, 58, 29, rim);
            button.FillRoundedRectSmooth(7, 7, 50, 50, 25, face);
            return button;
        }

        var jump = Round();
        jump.FillPolygon([(32f, 16f), (46f, 32f), (38f, 32f), (38f, 46f), (26f, 46f), (26f, 32f), (18f, 32f)], symbol, samples: 4);

        var attack = Round();
        (float, float)[] star =
        [
            (32f, 14f), (36.8f, 26.5f), (50f, 27.2f), (39.7f, 35.6f), (43.1f, 48.6f),
            (32f, 41.3f), (20.9f, 48.6f), (24.3f, 35.6f), (14f, 27.2f), (27.2f, 26.5f),
        ];
        // The points lie about 19 from (32, 33) and the notches about 8, one pixel below the
        // button's middle for the same reason as the icon stars.
        attack.FillPolygon(star, Palette.Gold, samples: 4);

        var pause = Round();
        // The bars span 22 to 29 and 35 to 42, evenly about the middle at 32.
        pause.FillRoundedRectSmooth(22, 20, 7, 24, 2, symbol);
        pause.FillRoundedRectSmooth(35, 20, 7, 24, 2, symbol);

        var sheet = new SheetBuilder(width: 256, padding: 1, pixelsPerUnit: 16, pivot: (0.5f, 0.5f));
        sheet.Add("joystick", pad);
        sheet.Add("knob", knob);
        sheet.Add("jump", jump);
        sheet.Add("attack", attack);
        sheet.Add("pause", pause);
        return sheet.Build();
    }

    private static PixelImage Panel()
    {
        var t = new PixelImage(48, 48);
        t.FillRoundedRectSmooth(0, 1, 48, 47, 12, Ink.WithAlpha(70)); // a soft drop shadow
        // Two rows shorter than the picture, which lets the shadow show below it. Inside, the
        // cream stops four rows above its shade to leave a darker lip.
        t.FillRoundedRectSmooth(0, 0, 48, 46, 12, PanelEdge);
        t.FillRoundedRectSmooth(3, 3, 42, 40, 9, CreamShade);
        t.FillRoundedRectSmooth(3, 3, 42, 36, 9, Cream);
        return t;
    }

    private static PixelImage Button()
    {
        var t = new PixelImage(48, 48);
        t.FillRoundedRectSmooth(0, 0, 48, 48, 12, Ink);
        t.FillRoundedRectSmooth(2, 2, 44, 44, 10, Lip);
        // Ends at row 41 while the layer under it ends at 46, so five rows of lip make the button
        // look raised.
        t.FillRoundedRectSmooth(2, 2, 44, 39, 10, Palette.White);
        return t;
    }

    private static PixelImage InputField()
    {
        var t = new PixelImage(32, 32);
        t.FillRoundedRectSmooth(0, 0, 32, 32, 8, Rgba.Hex("#8a80a3"));
        t.FillRoundedRectSmooth(2, 2, 28, 28, 6, Rgba.Hex("#ebe7f2"));
        // Starts two rows below the shade instead of ending above it, so the darker strip is at
        // the top and the field looks sunken.
        t.FillRoundedRectSmooth(2, 4, 28, 26, 6, Palette.White);
        return t;
    }

    private static (PixelImage Image, string Description) Slider()
    {
        // Two plain rows between the borders, so a taller slider stretches without a gap.
        var track = new PixelImage(32, 14);
        // Shaded at the top like the input field, while the fill below is shaded at the bottom
        // like the button. Both have the same size and borders, so they stretch alike; keep them
        // in step.
        track.FillRoundedRectSmooth(0, 0, 32, 14, 6, Ink);
        track.FillRoundedRectSmooth(2, 2, 28, 10, 4, WellShade);
        track.FillRoundedRectSmooth(2, 4, 28, 8, 4, Well);

        var fill = new PixelImage(32, 14);
        fill.FillRoundedRectSmooth(0, 0, 32, 14, 6, Ink);
        fill.FillRoundedRectSmooth(2, 2, 28, 10, 4, Lip);
        fill.FillRoundedRectSmooth(2, 2, 28, 8, 4, Palette.White);

        var handle = new PixelImage(24, 24);
        handle.FillRoundedRectSmooth(0, 1, 24, 23, 11, Ink.WithAlpha(80));
        handle.FillRoundedRectSmooth(0, 0, 24, 23, 11, Ink);
        handle.FillRoundedRectSmooth(2, 2, 20, 19, 9, Lip);
        handle.FillRoundedRectSmooth(2, 2, 20, 16, 8, Palette.White);

        var sheet = new SheetBuilder(width: 64, padding: 1, pixelsPerUnit: 16, pivot: (0.5f, 0.5f));
        // With a height of 14, borders of 6 and 6 leave the two rows that stretch. The handle is
        // given no border.
        sheet.Add("background", track, border: (6, 6, 6, 6));
        sheet.Add("fill", fill, border: (6, 6, 6, 6));
        sheet.Add("handle", handle);
        return sheet.Build();
    }

    private static PixelImage DropdownArrow()
    {
        var t = new PixelImage(16, 16);
        // The last point, (8, 12), is the tip, so the arrow points down.
        t.FillPolygon([(2f, 5f), (14f, 5f), (8f, 12f)], Ink, samples: 4);
        return t;
    }

    private static PixelImage Checkmark()
    {
        var t = new PixelImage(24, 24);
        (float, float)[] tick = [(2f, 12f), (6f, 8f), (10f, 12f), (18.5f, 3f), (22.5f, 7f), (10f, 20f)];
        t.FillPolygon(tick, Ink, samples: 4);
        (float, float)[] inner = [(4.2f, 12f), (6f, 10.2f), (10f, 14.2f), (18.5f, 5.2f), (20.3f, 7f), (10f, 17.8f)];
        // Each corner is the outer one moved 2.2 inwards, straight across or straight up or down,
        // which leaves an ink edge of about 1.6 all round. Move a corner in both lists together.
        t.FillPolygon(inner, Tick, samples: 4);
        return t;
    }
}
