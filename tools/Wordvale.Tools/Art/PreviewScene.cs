/*
 * Composes two preview pictures, a level and a set of interface widgets, from finished sheets.
 * Both entry points index the sheets by path, and Cut then reads a sheet's JSON description to
 * find a sprite's pixels and border, so the preview also exercises the descriptions. Level pieces
 * are drawn at their own size, while widgets pass through NineSlice and Tint first. Later draws
 * cover earlier ones, so the order of calls is the depth order.
 */
using System.Text.Json;

namespace Wordvale.Tools.Art;

/// <summary>
/// A mock-up of a level made from the generated sheets, cut by their own descriptions: the quickest
/// way to judge whether the pieces read well together at game size. Only written with --preview.
/// </summary>
internal static class PreviewScene
{
    private const int Tile = 16;

    public static PixelImage Draw(IEnumerable<(string Path, PixelImage Image, string Description)> pictures)
    {
        // Paths must be unique, since ToDictionary throws on a repeated key; a path that is
        // missing fails later, in Cut.
        var sheets = pictures.ToDictionary(p => p.Path, p => (p.Image, p.Description));
        // The class name is needed because this local function hides the static method of the same
        // name.
        PixelImage Cut(string path, string name) => PreviewScene.Cut(sheets, path, name).Image;

        const int columns = 24, rows = 12;
        var scene = new PixelImage(columns * Tile, rows * Tile);
        scene.VerticalGradient(0, 0, scene.Width, scene.Height, Rgba.Hex("#7cc8ff"), Rgba.Hex("#c9ecff"), bands: 6);
        scene.Draw(Cut("Art/Tiles", "cloud"), 40, 18);
        scene.Draw(Cut("Art/Tiles", "cloud"), 250, 34);
        // Starts at 0 and steps by 64, while the nearer hills start at -20 and sit six pixels
        // lower, so the two rows do not line up. The negative start also leaves no gap at the left
        // edge.
        for (var x = 0; x < scene.Width; x += 64)
        {
            scene.Draw(Cut("Art/Tiles", "hills_far"), x, scene.Height - 4 * Tile - 32 + 8);
        }
        for (var x = -20; x < scene.Width; x += 64)
        {
            scene.Draw(Cut("Art/Tiles", "hills_near"), x, scene.Height - 4 * Tile - 32 + 14);
        }

        // Ground with a pit of spikes between columns 9 and 12.
        var ground = rows - 3;
        for (var c = 0; c < columns; c++)
        {
            // Columns 9 to 11 get only spikes in the bottom row, which leaves the two rows above
            // open. The pit is 48 pixels wide, the same as the platform drawn over it.
            if (c is >= 9 and <= 11)
            {
                scene.Draw(Cut("Art/Tiles", "spikes"), c * Tile, (rows - 1) * Tile);
                continue;
            }
            // The columns beside the pit, 8 and 12, take the tiles with a finished edge facing it.
            var top = c == 8 ? "grass_right" : c == 12 ? "grass_left" : "grass_top";
            var side = c == 8 ? "dirt_right" : c == 12 ? "dirt_left" : "dirt";
            scene.Draw(Cut("Art/Tiles", top), c * Tile, ground * Tile);
            scene.Draw(Cut("Art/Tiles", side), c * Tile, (ground + 1) * Tile);
            scene.Draw(Cut("Art/Tiles", side), c * Tile, (ground + 2) * Tile);
        }
        scene.Draw(Cut("Art/Tiles", "stone"), 20 * Tile, (ground - 1) * Tile);
        scene.Draw(Cut("Art/Tiles", "stone"), 21 * Tile, (ground - 1) * Tile);
        scene.Draw(Cut("Art/Tiles", "stone"), 21 * Tile, (ground - 2) * Tile);
        scene.Draw(Cut("Art/Tiles", "plank_left"), 3 * Tile, (ground - 3) * Tile);
        scene.Draw(Cut("Art/Tiles", "plank_mid"), 4 * Tile, (ground - 3) * Tile);
        scene.Draw(Cut("Art/Tiles", "plank_right"), 5 * Tile, (ground - 3) * Tile);
        scene.Draw(Cut("Art/Platform", "platform"), 9 * Tile, (ground - 2) * Tile);

        // Sprites stand on the ground: their frames put the feet one pixel above the frame's bottom.
        var feet = ground * Tile + 1;
        // With the ground at y = 144, feet is 145 and the 24-pixel frame starts at 121. The shoes
        // in frame row 22 then land on 143, directly above the grass, and the frame's last row
        // overlaps it.
        scene.Draw(Cut("Art/Player", "walk_0"), 1 * Tile, feet - 24);
        scene.Draw(Cut("Art/Player", "attack_1"), 6 * Tile, feet - 24);
        scene.Draw(Cut("Art/Player", "jump"), 10 * Tile, (ground - 2) * Tile - 20);
        scene.Draw(Cut("Art/Enemy", "walk_0"), 14 * Tile, feet - 16);
        scene.Draw(Cut("Art/Enemy", "walk_3"), 17 * Tile, feet - 16, flipX: true);
        scene.Draw(Cut("Art/Enemy", "hurt"), 7 * Tile + 6, feet - 16, flipX: true);
        scene.Draw(Cut("Art/Items", "star_1"), 4 * Tile, (ground - 5) * Tile);
        scene.Draw(Cut("Art/Items", "coin_0"), 15 * Tile, (ground - 2) * Tile);
        scene.Draw(Cut("Art/Items", "coin_1"), 16 * Tile, (ground - 2) * Tile);
        scene.Draw(Cut("Art/Checkpoint", "flag_up"), 18 * Tile + 8, ground * Tile - 31);
        scene.Draw(Cut("Art/Checkpoint", "flag_down"), 23 * Tile, ground * Tile - 31);
        return scene;
    }

    /// <summary>The interface pieces at work: stretched by their nine-slice borders and tinted as widgets do.</summary>
    public static PixelImage DrawInterface(IEnumerable<(string Path, PixelImage Image, string Description)> pictures)
    {
        var sheets = pictures.ToDictionary(p => p.Path, p => (p.Image, p.Description));
        var ui = new PixelImage(320, 200);
        ui.VerticalGradient(0, 0, 320, 200, Rgba.Hex("#7cc8ff"), Rgba.Hex("#c9ecff"), bands: 6);
        // Cuts, stretches, then tints. A null name takes a whole single-sprite picture, and no
        // tint means white.
        void Sliced(string path, string? name, int x, int y, int w, int h, Rgba? tint = null)
        {
            var (image, border) = Cut(sheets, path, name);
            ui.Draw(Tint(NineSlice(image, border, w, h), tint ?? Palette.White), x, y);
        }
        Sliced("Art/UI/Panel", null, 16, 12, 288, 176);
        Sliced("Art/UI/Button", null, 40, 36, 112, 40);
        Sliced("Art/UI/Button", null, 168, 36, 112, 40, Rgba.Hex("#ffd95e"));
        Sliced("Art/UI/InputField", null, 40, 90, 240, 30);
        Sliced("Art/UI/Slider", "background", 40, 136, 200, 14);
        // Shares the background's corner and height but is 120 of 200 wide, so the slider reads as
        // 60% full and the fill ends at x = 160, near the handle.
        Sliced("Art/UI/Slider", "fill", 40, 136, 120, 14, Rgba.Hex("#6ee07a"));
        ui.Draw(Cut(sheets, "Art/UI/Slider", "handle").Image, 148, 131);
        ui.Draw(Cut(sheets, "Art/UI/Checkmark", null).Image, 256, 135);
        ui.Draw(Cut(sheets, "Art/UI/DropdownArrow", null).Image, 258, 97);
        return ui;
    }

    /// <summary>
    /// Returns a sprite with its border as left, bottom, right, top. Without a name the result is
    /// the sheet's own picture, not a copy, so callers should only read from it.
    /// </summary>
    private static (PixelImage Image, int[] Border) Cut(Dictionary<string, (PixelImage Image, string Description)> sheets, string path, string? name)
    {
        var (image, description) = sheets[path];
        using var json = JsonDocument.Parse(description);
        var root = json.RootElement;
        // Copies the numbers into an array, which must happen before the JsonDocument is disposed
        // on return. Descriptions leave out a border that was not set, and four zeros then make
        // NineSlice stretch the whole picture.
        int[] Ints(JsonElement e, string key) => e.TryGetProperty(key, out var v) ? [.. v.EnumerateArray().Select(i => i.GetInt32())] : [0, 0, 0, 0];
        if (name is null)
        {
            return (image, Ints(root, "border"));
        }
        foreach (var sprite in root.GetProperty("sprites").EnumerateArray())
        {
            if (sprite.GetProperty("name").GetString() == name)
            {
                // The rect is x, y, width and height from the sheet's top-left, without padding,
                // so it can index the image directly.
                var r = Ints(sprite, "rect");
                var cut = new PixelImage(r[2], r[3]);
                for (var y = 0; y < r[3]; y++)
                {
                    for (var x = 0; x < r[2]; x++)
                    {
                        cut[x, y] = image[r[0] + x, r[1] + y];
                    }
                }
                return (cut, Ints(sprite, "border"));
            }
        }
        // Reached when no name matches, so a renamed sprite stops the preview instead of leaving a
        // hole in it.
        throw new KeyNotFoundException($"{path} has no sprite '{name}'");
    }

    // Corners as they are, edges and middle stretched (nearest pixel), as a sliced image draws.
    private static PixelImage NineSlice(PixelImage source, int[] border, int w, int h)
    {
        var (left, bottom, right, top) = (border[0], border[1], border[2], border[3]);
        // Turns a target coordinate into a source one along one axis. For a 16-pixel source with
        // borders of 4 stretched to 112, 3 stays 3, 110 counts back from the far end to 14, and 56
        // falls in the middle: 4 + 52 * 8 / 104 = 8.
        int Map(int d, int size, int low, int high, int target)
        {
            if (d < low)
            {
                return d;
            }
            if (d >= target - high)
            {
                return size - (target - d);
            }
            var middle = size - low - high;
            // Multiplies before dividing, as integer division first would lose the fraction. The
            // last middle pixel, 107 in that example, gives 11 and so stays short of the far
            // border.
            return low + (d - low) * middle / Math.Max(1, target - low - high);
        }
        var result = new PixelImage(w, h);
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                // Rows count downward, so the top border is the low end here although the array
                // lists bottom first.
                result[x, y] = source[Map(x, source.Width, left, right, w), Map(y, source.Height, top, bottom, h)];
            }
        }
        return result;
    }

    /// <summary>
    /// Multiplies channel by channel into a new image, leaving the sheet untouched. A channel of
    /// 255 changes nothing, so white areas take the tint exactly and black stays black; 200 under a
    /// tint of 217 becomes 170, rounded down.
    /// </summary>
    private static PixelImage Tint(PixelImage image, Rgba tint)
    {
        var result = new PixelImage(image.Width, image.Height);
        for (var y = 0; y < image.Height; y++)
        {
            for (var x = 0; x < image.Width; x++)
            {
                var p = image[x, y];
                result[x, y] = new Rgba((byte)(p.R * tint.R / 255), (byte)(p.G * tint.G / 255), (byte)(p.B * tint.B / 255), (byte)(p.A * tint.A / 255));
            }
        }
        return result;
    }
}
