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
        var sheets = pictures.ToDictionary(p => p.Path, p => (p.Image, p.Description));
        PixelImage Cut(string path, string name)
        {
            var (image, description) = sheets[path];
            using var json = JsonDocument.Parse(description);
            foreach (var sprite in json.RootElement.GetProperty("sprites").EnumerateArray())
            {
                if (sprite.GetProperty("name").GetString() == name)
                {
                    var r = sprite.GetProperty("rect").EnumerateArray().Select(v => v.GetInt32()).ToArray();
                    var cut = new PixelImage(r[2], r[3]);
                    for (var y = 0; y < r[3]; y++)
                    {
                        for (var x = 0; x < r[2]; x++)
                        {
                            cut[x, y] = image[r[0] + x, r[1] + y];
                        }
                    }
                    return cut;
                }
            }
            throw new KeyNotFoundException($"{path} has no sprite '{name}'");
        }

        const int columns = 24, rows = 12;
        var scene = new PixelImage(columns * Tile, rows * Tile);
        scene.VerticalGradient(0, 0, scene.Width, scene.Height, Rgba.Hex("#7cc8ff"), Rgba.Hex("#c9ecff"), bands: 6);
        scene.Draw(Cut("Art/Tiles", "cloud"), 40, 18);
        scene.Draw(Cut("Art/Tiles", "cloud"), 250, 34);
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
            if (c is >= 9 and <= 11)
            {
                scene.Draw(Cut("Art/Tiles", "spikes"), c * Tile, (rows - 1) * Tile);
                continue;
            }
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
}
