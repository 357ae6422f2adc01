/*
 * Turns a texture and its optional parsed JSON description into a SpriteSheet, and rejects bad
 * input by throwing the error built from the offending JSON item. Build is the way in: it reads
 * the sheet-wide pixels per unit and pivot first, because sprites without their own fall back to
 * them. The Read helpers share one pattern, in which an absent item yields the fallback and a
 * present one has to pass its checks. No state is kept between calls, but Build does write the
 * texture's Smooth flag.
 */
using Wordvale.Engine.Mathematics;
using Wordvale.Engine.Json;

namespace Wordvale.Engine.Resources;

/// <summary>
/// Reads the sheet description that sits beside a PNG ("Hero.png" and "Hero.sheet"): pixels per
/// unit, default pivot, filtering, and named sprites with rectangles in pixels from the image's
/// top-left, pivots as fractions from a sprite's bottom-left, and nine-slice borders.
/// </summary>
internal static class SpriteSheetDescription
{
    public const string Extension = ".sheet";
    public const float DefaultPixelsPerUnit = 16f;

    /// <summary>
    /// Passed to ExpectKeys before anything is read, so a key that Build starts to read belongs in
    /// these lists too.
    /// </summary>
    private static readonly string[] SheetKeys = ["pixelsPerUnit", "pivot", "border", "smooth", "sprites"];
    private static readonly string[] SpriteKeys = ["name", "rect", "pivot", "border", "pixelsPerUnit"];

    /// <summary>Cuts <paramref name="texture"/> as <paramref name="description"/> says (null: one whole sprite).</summary>
    public static SpriteSheet Build(Texture texture, JsonItem? description)
    {
        if (description is null)
        {
            return new SpriteSheet(texture, [Whole(texture, DefaultPixelsPerUnit, new Vector2(0.5f, 0.5f), default)]);
        }
        description.ExpectObject("a sheet description");
        description.ExpectKeys("a sheet description", SheetKeys);
        var ppu = ReadPixelsPerUnit(description.Get("pixelsPerUnit"), DefaultPixelsPerUnit);
        var pivot = ReadVector(description.Get("pivot"), "pivot", new Vector2(0.5f, 0.5f));
        // Written to the texture itself, not the sheet. A missing key sets false whatever the flag
        // held before, while a null description leaves it alone.
        texture.Smooth = description.Get("smooth")?.AsBool("smooth") ?? false;
        var list = description.Get("sprites");
        if (list is null)
        {
            var whole = new Rect(0, 0, texture.Width, texture.Height);
            return new SpriteSheet(texture, [Whole(texture, ppu, pivot, ReadBorder(description.Get("border"), whole))]);
        }
        if (description.Get("border") is { } stray)
        {
            throw stray.Error("a sheet with sprites sets borders on each sprite, not on the sheet");
        }
        list.ExpectArray("sprites");
        if (list.Items.Count == 0)
        {
            throw list.Error("sprites must list at least one sprite");
        }
        var sprites = new List<Sprite>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var item in list.Items)
        {
            item.ExpectObject("a sprite");
            item.ExpectKeys("a sprite", SpriteKeys);
            var nameItem = item.Get("name") ?? throw item.Error("a sprite needs a name");
            var name = nameItem.AsString("name");
            // Add both tests and records the name. The comparison is ordinal, as in
            // SpriteSheet.Get, so "Star" and "star" may coexist.
            if (name.Length == 0 || !names.Add(name))
            {
                throw nameItem.Error(name.Length == 0 ? "a sprite name must not be empty" : $"duplicate sprite name '{name}'");
            }
            var rectItem = item.Get("rect") ?? throw item.Error($"sprite '{name}' needs a rect [x, y, width, height]");
            var r = rectItem.AsFloats("rect", 4, 4);
            var rect = new Rect(r[0], r[1], r[2], r[3]);
            // Touching the far edge is allowed: in a 64x32 image [48, 0, 16, 32] passes since 48 +
            // 16 = 64, but starting at 49 gives 65 and fails.
            if (r[2] <= 0 || r[3] <= 0 || r[0] < 0 || r[1] < 0 || r[0] + r[2] > texture.Width || r[1] + r[3] > texture.Height)
            {
                throw rectItem.Error($"rect [{r[0]}, {r[1]}, {r[2]}, {r[3]}] of sprite '{name}' is not inside the {texture.Width}x{texture.Height} image");
            }
            var spritePivot = ReadVector(item.Get("pivot"), "pivot", pivot);
            var spritePpu = ReadPixelsPerUnit(item.Get("pixelsPerUnit"), ppu);
            sprites.Add(new Sprite(texture, rect, spritePivot, spritePpu, ReadBorder(item.Get("border"), rect)) { Name = name });
        }
        return new SpriteSheet(texture, sprites);
    }

    /// <summary>
    /// The sprite takes the name the texture has at this moment, so name the texture before calling
    /// Build.
    /// </summary>
    private static Sprite Whole(Texture texture, float ppu, Vector2 pivot, SpriteBorder border) =>
        new(texture, new Rect(0, 0, texture.Width, texture.Height), pivot, ppu, border) { Name = texture.Name };

    private static float ReadPixelsPerUnit(JsonItem? item, float fallback)
    {
        if (item is null)
        {
            return fallback;
        }
        var value = item.AsFloat("pixelsPerUnit");
        // Sprite's constructor checks only for a positive value, so infinity has to be stopped
        // here; it would make WorldSize zero.
        return value > 0 && float.IsFinite(value) ? value : throw item.Error($"pixelsPerUnit must be positive, not {value}");
    }

    /// <summary>
    /// Imposes no range, so a pivot may lie outside 0 to 1.
    /// </summary>
    private static Vector2 ReadVector(JsonItem? item, string what, Vector2 fallback)
    {
        if (item is null)
        {
            return fallback;
        }
        var v = item.AsFloats(what, 2, 2);
        return new Vector2(v[0], v[1]);
    }

    private static SpriteBorder ReadBorder(JsonItem? item, Rect rect)
    {
        if (item is null)
        {
            return default;
        }
        var b = item.AsFloats("border [left, bottom, right, top]", 4, 4);
        // Opposite edges are summed because they share one dimension: on a 16 pixel wide sprite,
        // left 8 and right 8 just fit, while 10 and 8 make 18 and fail.
        if (b.Any(v => v < 0) || b[0] + b[2] > rect.width || b[1] + b[3] > rect.height)
        {
            throw item.Error($"border [{b[0]}, {b[1]}, {b[2]}, {b[3]}] does not fit a {rect.width}x{rect.height} sprite");
        }
        return new SpriteBorder(b[0], b[1], b[2], b[3]);
    }
}
