/*
 * Tests drawing on PixelImage and packing with SheetBuilder. Most drawing tests turn the image
 * into text with Rows and compare it with a small picture in letters, so a failure shows the
 * shape. Exact colours and alpha values are read from single pixels instead.
 */
using Wordvale.Tools.Art;

namespace Wordvale.Tools.Tests;

public sealed class PixelImageTests
{
    private static readonly Rgba Red = new(255, 0, 0);
    private static readonly Rgba Blue = new(0, 0, 255);

    [Fact]
    public void Blending_is_source_over_in_straight_alpha()
    {
        var image = new PixelImage(3, 1);
        image[0, 0] = Blue;
        // Alpha 128 over opaque blue gives red 255 * 128 / 255 = 128 and blue 255 * 127 / 255 =
        // 127, with alpha 255. Over an empty pixel the colour stays pure red at alpha 128, not
        // darkened towards black.
        image.Blend(0, 0, Red.WithAlpha(128));
        image.Blend(1, 0, Red.WithAlpha(128));
        image.Blend(2, 0, Red.WithAlpha(0));
        image.Blend(5, 0, Red); // outside: clipped, no error

        Assert.Equal(new Rgba(128, 0, 127, 255), image[0, 0]);
        Assert.Equal(Red.WithAlpha(128), image[1, 0]);
        Assert.True(image[2, 0].IsClear);
    }

    [Fact]
    public void Outline_rings_shapes_on_empty_pixels_only()
    {
        var image = new PixelImage(5, 5);
        image[2, 2] = Red;
        image.Outline(Blue);
        Assert.Equal(
            [".....", "..B..", ".BRB.", "..B..", "....."],
            Rows(image));

        // The blue ring now counts as part of the shape. With corners, diagonal neighbours are
        // filled too; without them the first two rows would be "..R.." and ".RBR.".
        image.Outline(Red, corners: true);
        Assert.Equal([".RRR.", "RRBRR"], Rows(image)[..2]);
    }

    [Fact]
    public void Rounded_rects_lose_their_corners_and_ellipses_stay_symmetric()
    {
        var image = new PixelImage(8, 6);
        image.FillRoundedRect(0, 0, 8, 6, 2, Red);
        Assert.Equal([".RRRRRR.", "RRRRRRRR", "RRRRRRRR", "RRRRRRRR", "RRRRRRRR", ".RRRRRR."], Rows(image));

        var disc = new PixelImage(7, 7);
        disc.FillCircle(0, 0, 7, Blue);
        var rows = Rows(disc);
        // Equal to its reverse means symmetric top to bottom; the next check does the same left to
        // right within each row.
        Assert.Equal(rows, rows.Reverse());
        Assert.All(rows, r => Assert.Equal(r, new string(r.Reverse().ToArray())));
        Assert.Equal("BBBBBBB", rows[3]);
        Assert.Equal("..BBB..", rows[0]);
    }

    [Fact]
    public void A_disc_by_centre_and_radius_matches_the_boxed_circle_and_takes_half_pixel_radii()
    {
        var boxed = new PixelImage(12, 12);
        boxed.FillCircle(1, 1, 10, Red);
        var centred = new PixelImage(12, 12);
        // The circle boxed at (1, 1) with size 10 spans 1 to 11, so its centre is 6 and its radius
        // 5.
        centred.FillDisc(6f, 6f, 5f, Red);
        Assert.Equal(Rows(boxed), Rows(centred));

        // 7.5 about the middle of 16 stops short of the edge midpoints that 8 would reach.
        var sun = new PixelImage(16, 16);
        sun.FillDisc(8f, 8f, 7.5f, Blue);
        // The middle of pixel (0, 7) is (0.5, 7.5), about 7.52 from (8, 8) and so just outside
        // 7.5. Pixel (1, 7) is well inside.
        Assert.True(sun[0, 7].IsClear && sun[7, 0].IsClear);
        Assert.Equal(Blue, sun[1, 7]);

        // Partly outside: clipped, no error.
        var corner = new PixelImage(4, 4);
        corner.FillDisc(0f, 0f, 3f, Blue);
        Assert.Equal(["BBB.", "BBB.", "BB..", "...."], Rows(corner));
    }

    [Fact]
    public void Soft_edges_cover_partly_and_stamps_refuse_unknown_colours()
    {
        var image = new PixelImage(8, 8);
        image.FillRoundedRectSmooth(0, 0, 8, 8, 4, Red);
        // The corner's arc is centred on (4, 4) with radius 4. Pixel (0, 0) lies wholly outside
        // it, while the arc cuts through (1, 1), which must come out partly transparent.
        Assert.InRange(image[0, 0].A, (byte)0, (byte)40);
        Assert.InRange(image[1, 1].A, (byte)100, (byte)254);
        Assert.Equal(255, image[4, 4].A);

        var stamp = new PixelImage(2, 1);
        // The palette has no 'x', so the stamp must throw.
        Assert.Throws<ArgumentException>(() => stamp.Stamp(0, 0, new Dictionary<char, Rgba> { ['r'] = Red }, "rx"));
    }

    [Fact]
    public void A_sheet_packs_in_rows_describes_where_each_sprite_landed_and_extrudes_edges()
    {
        var builder = new SheetBuilder(width: 10, padding: 1, pixelsPerUnit: 16, pivot: (0.5f, 0f), extrude: true);
        var red = new PixelImage(4, 2);
        red.FillRect(0, 0, 4, 2, Red);
        var blue = new PixelImage(3, 3);
        blue.FillRect(0, 0, 3, 3, Blue);
        builder.Add("red", red, border: (1, 0, 1, 0));
        builder.Add("blue", blue, pivot: (0.25f, 0.75f));
        builder.Add("dot", new PixelImage(1, 1));

        var (sheet, description) = builder.Build();

        // red (6 wide with padding) and blue (5) do not fit in 10, so blue starts the second row; the dot fits beside it.
        Assert.Contains("\"name\": \"red\", \"rect\": [1, 1, 4, 2], \"border\": [1, 0, 1, 0]", description);
        Assert.Contains("\"name\": \"blue\", \"rect\": [1, 5, 3, 3], \"pivot\": [0.25, 0.75]", description);
        // The closing brace right after the rect shows that a sprite added without pivot or border
        // gets neither key.
        Assert.Contains("\"name\": \"dot\", \"rect\": [6, 5, 1, 1] }", description);
        Assert.Contains("\"pixelsPerUnit\": 16,", description);
        // The first row is 2 + 2 = 4 high and the second 3 + 2 = 5, which gives 9. The width stays
        // the 10 asked for.
        Assert.Equal((10, 9), (sheet.Width, sheet.Height));
        Assert.Equal(Blue, sheet[1, 5]);
        Assert.Equal(Blue, sheet[0, 4]); // the padding corner repeats the sprite's corner
        // Red covers columns 1 to 4, so column 5 is its padding and repeats the edge colour.
        Assert.Equal(Red, sheet[5, 1]);
        Assert.Throws<ArgumentException>(() => builder.Add("red", red));
        // 9 wide plus padding on both sides is 11, more than a row of 10 can hold.
        Assert.Throws<ArgumentException>(() => builder.Add("wide", new PixelImage(9, 1)));
    }

    /// <summary>
    /// One string per row from the top, one letter per pixel: '.' is clear, and '?' is a visible
    /// colour other than exact Red or Blue, such as a blended one.
    /// </summary>
    private static string[] Rows(PixelImage image) =>
        [.. Enumerable.Range(0, image.Height).Select(y => new string([.. Enumerable.Range(0, image.Width).Select(x =>
            image[x, y].IsClear ? '.' : image[x, y] == Red ? 'R' : image[x, y] == Blue ? 'B' : '?')]))];
}
