/*
 * Draws the interface pictures and hands them out one by one with resource path and sheet
 * description. Build is an iterator, so a picture is drawn only when the caller reaches it, and
 * drawn again on each new enumeration. Plain pieces get their description from
 * SheetBuilder.Single, while the slider and touch controls pack several named sprites into one
 * sheet. Depth comes from stacking rounded rectangles: each layer is inset or shorter than the
 * last, and the strip left uncovered becomes a rim, lip or shadow, so the fills must keep their
 * order.
 */
namespace Wordvale.Tools.Art;

/// <summary>
/// "Art/UI": interface pieces drawn at screen size with soft edges, nine-sliced where they
/// stretch. The button, slider fill and handle are white so a widget's colours tint them.
/// </summary>
internal static class UiArt
{
    /// <summary>
    /// Used opaque for outlines and symbols, and with a lowered alpha for shadows and the touch
    /// controls' rings.
    /// </summary>
    private static readonly Rgba Ink = Rgba.Hex("#3d2c4d");
    private static readonly Rgba Cream = Rgba.Hex("#fff7e6");
    private static readonly Rgba CreamShade = Rgba.Hex("#f1dfc0");
    private static readonly Rgba PanelEdge = Rgba.Hex("#6b4a33");
    private static readonly Rgba Lip = Rgba.Hex("#c9c2da");
    private static readonly Rgba Well = Rgba.Hex("#dcd6e8");
    private static readonly Rgba WellShade = Rgba.Hex("#beb5d2");
    private static readonly Rgba Tick = Rgba.Hex("#3cc45c");

    public static IEnumerable<(string Path, PixelImage Image, string Description)> Build()
    {
        // The border must cover the rounded corners, or they would stretch with the middle. Here
        // 16 exceeds the corner radius of 12 and leaves a 16-pixel centre in the 48-pixel picture.
        yield return ("Art/UI/Panel", Panel(), SheetBuilder.Single(16, (0.5f, 0.5f), (16, 16, 16, 16)));
        yield return ("Art/UI/Button", Button(), SheetBuilder.Single(16, (0.5f, 0.5f), (14, 16, 14, 14)));
        yield return ("Art/UI/InputField", InputField(), SheetBuilder.Single(16, (0.5f, 0.5f), (10, 10, 10, 10)));
        var slider = Slider();
        yield return ("Art/UI/Slider", slider.Image, slider.Description);
        yield return ("Art/UI/DropdownArrow", DropdownArrow(), SheetBuilder.Single(16, (0.5f, 0.5f)));
        yield return ("Art/UI/Checkmark", Checkmark(), SheetBuilder.Single(16, (0.5f, 0.5f)));
        var touch = TouchControls();
        yield return ("Art/UI/TouchControls", touch.Image, touch.Description);
    }

    // On-screen joystick and buttons: half-transparent so the level shows through under a thumb.
    private static (PixelImage Image, string Description) TouchControls()
    {
        var rim = Palette.White.WithAlpha(150);
        var face = Palette.White.WithAlpha(70);
        var symbol = Ink.WithAlpha(200);

        var pad = new PixelImage(96, 96);
        // A radius of half the side turns the rectangle into a disc. The next two are inset by 3
        // and 7 with radii 45 and 41, so they share a centre and leave a rim 4 pixels wide.
        pad.FillRoundedRectSmooth(0, 0, 96, 96, 48, Ink.WithAlpha(90));
        pad.FillRoundedRectSmooth(3, 3, 90, 90, 45, rim);
        pad.FillRoundedRectSmooth(7, 7, 82, 82, 41, face);
        // One arrowhead for each direction, with its tip 12 pixels from the edge and its base 10
        // pixels further in. Opposite ones mirror each other about 48.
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
        // Only 32 rows high against 38 below it, so a slightly see-through crescent stays visible
        // along the knob's lower edge.
        knob.FillRoundedRectSmooth(3, 3, 38, 32, 16, Palette.White);

        // Makes a new image on each call, so each symbol is painted on its own copy of the button.
        PixelImage Round()
        {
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
        // The ten points alternate between tips about 19 pixels and notches about 8 pixels from
        // (32, 33), clockwise from the top. The gold is used as it is, without the alpha that the
        // other symbols carry.
        attack.FillPolygon(star, Palette.Gold, samples: 4);

        var pause = Round();
        pause.FillRoundedRectSmooth(22, 20, 7, 24, 2, symbol);
        // The bars cover columns 22 to 28 and 35 to 41, which leaves 22 pixels on each side and
        // centres the pair.
        pause.FillRoundedRectSmooth(35, 20, 7, 24, 2, symbol);

        // The five sprites are 332 pixels wide together, so they cannot share a single row of this
        // sheet.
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
        t.FillRoundedRectSmooth(0, 0, 48, 46, 12, PanelEdge);
        t.FillRoundedRectSmooth(3, 3, 42, 40, 9, CreamShade);
        // Four rows shorter than the shade beneath it, which leaves a darker band along the
        // bottom. The inner radius is the outer 12 less the 3-pixel inset, so the edge keeps its
        // width round the corners.
        t.FillRoundedRectSmooth(3, 3, 42, 36, 9, Cream);
        return t;
    }

    private static PixelImage Button()
    {
        var t = new PixelImage(48, 48);
        t.FillRoundedRectSmooth(0, 0, 48, 48, 12, Ink);
        t.FillRoundedRectSmooth(2, 2, 44, 44, 10, Lip);
        // Stops five rows above the end of the Lip layer, and that strip makes the button look
        // raised.
        t.FillRoundedRectSmooth(2, 2, 44, 39, 10, Palette.White);
        return t;
    }

    private static PixelImage InputField()
    {
        var t = new PixelImage(32, 32);
        t.FillRoundedRectSmooth(0, 0, 32, 32, 8, Rgba.Hex("#8a80a3"));
        t.FillRoundedRectSmooth(2, 2, 28, 28, 6, Rgba.Hex("#ebe7f2"));
        // Starts two rows lower than the layer beneath, so the shade shows at the top and the
        // field looks sunken, the reverse of the button.
        t.FillRoundedRectSmooth(2, 4, 28, 26, 6, Palette.White);
        return t;
    }

    private static (PixelImage Image, string Description) Slider()
    {
        // Two plain rows between the borders, so a taller slider stretches without a gap.
        var track = new PixelImage(32, 14);
        track.FillRoundedRectSmooth(0, 0, 32, 14, 6, Ink);
        track.FillRoundedRectSmooth(2, 2, 28, 10, 4, WellShade);
        // The shade shows in the top two rows, as in the input field, so the track looks hollow.
        track.FillRoundedRectSmooth(2, 4, 28, 8, 4, Well);

        var fill = new PixelImage(32, 14);
        fill.FillRoundedRectSmooth(0, 0, 32, 14, 6, Ink);
        fill.FillRoundedRectSmooth(2, 2, 28, 10, 4, Lip);
        // Here the strip is left at the bottom instead, so the fill looks raised. It has the
        // track's size, outline and borders, so the two line up when one lies over the other.
        fill.FillRoundedRectSmooth(2, 2, 28, 8, 4, Palette.White);

        var handle = new PixelImage(24, 24);
        // The shadow sits one row lower than the handle's body and shows only beneath it.
        handle.FillRoundedRectSmooth(0, 1, 24, 23, 11, Ink.WithAlpha(80));
        handle.FillRoundedRectSmooth(0, 0, 24, 23, 11, Ink);
        handle.FillRoundedRectSmooth(2, 2, 20, 19, 9, Lip);
        handle.FillRoundedRectSmooth(2, 2, 20, 16, 8, Palette.White);

        var sheet = new SheetBuilder(width: 64, padding: 1, pixelsPerUnit: 16, pivot: (0.5f, 0.5f));
        // The borders equal the corner radius of 6, the least that keeps the rounded ends out of
        // the stretched part.
        sheet.Add("background", track, border: (6, 6, 6, 6));
        sheet.Add("fill", fill, border: (6, 6, 6, 6));
        sheet.Add("handle", handle);
        return sheet.Build();
    }

    private static PixelImage DropdownArrow()
    {
        var t = new PixelImage(16, 16);
        // Rows count downwards, so the corner at row 12 is the tip and the arrow points down.
        t.FillPolygon([(2f, 5f), (14f, 5f), (8f, 12f)], Ink, samples: 4);
        return t;
    }

    private static PixelImage Checkmark()
    {
        var t = new PixelImage(24, 24);
        (float, float)[] tick = [(2f, 12f), (6f, 8f), (10f, 12f), (18.5f, 3f), (22.5f, 7f), (10f, 20f)];
        t.FillPolygon(tick, Ink, samples: 4);
        (float, float)[] inner = [(4.2f, 12f), (6f, 10.2f), (10f, 14.2f), (18.5f, 5.2f), (20.3f, 7f), (10f, 17.8f)];
        // The same six corners moved inwards and painted second, which leaves an ink rim of about
        // 1.5 pixels round the green.
        t.FillPolygon(inner, Tick, samples: 4);
        return t;
    }
}
