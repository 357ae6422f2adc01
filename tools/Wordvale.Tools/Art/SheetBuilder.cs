using System.Globalization;
using System.Text;

namespace Wordvale.Tools.Art;

/// <summary>
/// Packs sprites into one picture, row by row in the order they are added, and writes the sheet
/// description the engine reads beside the PNG: pixels per unit, a default pivot, and each
/// sprite's name, rect (pixels from the top-left), pivot (fraction from its bottom-left) and
/// nine-slice border (left, bottom, right, top).
/// </summary>
public sealed class SheetBuilder
{
    private readonly List<Entry> _entries = [];
    private readonly int _width;
    private readonly int _padding;
    private readonly bool _extrude;
    private readonly float _pixelsPerUnit;
    private readonly (float X, float Y) _pivot;

    /// <param name="width">Width of the packed picture.</param>
    /// <param name="padding">Empty pixels around each sprite, so filtering never samples a neighbour.</param>
    /// <param name="extrude">Fill the padding with each sprite's edge pixels, so tiles drawn side by side show no seams.</param>
    public SheetBuilder(int width, int padding, float pixelsPerUnit, (float X, float Y) pivot, bool extrude = false)
    {
        _width = width;
        _padding = padding;
        _extrude = extrude;
        _pixelsPerUnit = pixelsPerUnit;
        _pivot = pivot;
    }

    public void Add(string name, PixelImage image, (float X, float Y)? pivot = null, (int L, int B, int R, int T)? border = null)
    {
        if (_entries.Any(e => e.Name == name))
        {
            throw new ArgumentException($"the sheet already has a sprite '{name}'", nameof(name));
        }
        if (image.Width + 2 * _padding > _width)
        {
            throw new ArgumentException($"sprite '{name}' is {image.Width} px wide; the sheet is {_width}", nameof(image));
        }
        _entries.Add(new Entry(name, image, pivot, border));
    }

    /// <summary>The packed picture and its description.</summary>
    public (PixelImage Image, string Description) Build()
    {
        if (_entries.Count == 0)
        {
            throw new InvalidOperationException("a sheet needs at least one sprite");
        }
        var places = new List<(int X, int Y)>();
        int x = 0, y = 0, rowHeight = 0;
        foreach (var e in _entries)
        {
            var w = e.Image.Width + 2 * _padding;
            if (x + w > _width)
            {
                (x, y, rowHeight) = (0, y + rowHeight, 0);
            }
            places.Add((x + _padding, y + _padding));
            x += w;
            rowHeight = Math.Max(rowHeight, e.Image.Height + 2 * _padding);
        }
        var sheet = new PixelImage(_width, y + rowHeight);
        for (var i = 0; i < _entries.Count; i++)
        {
            var (px, py) = places[i];
            var image = _entries[i].Image;
            if (_extrude)
            {
                for (var j = -_padding; j < image.Height + _padding; j++)
                {
                    for (var k = -_padding; k < image.Width + _padding; k++)
                    {
                        sheet[px + k, py + j] = image[Math.Clamp(k, 0, image.Width - 1), Math.Clamp(j, 0, image.Height - 1)];
                    }
                }
            }
            else
            {
                sheet.Draw(image, px, py);
            }
        }

        var text = new StringBuilder();
        text.Append("{\n");
        text.Append($"  \"pixelsPerUnit\": {Num(_pixelsPerUnit)},\n");
        text.Append($"  \"pivot\": [{Num(_pivot.X)}, {Num(_pivot.Y)}],\n");
        text.Append("  \"sprites\": [\n");
        for (var i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            var (px, py) = places[i];
            text.Append($"    {{ \"name\": \"{e.Name}\", \"rect\": [{px}, {py}, {e.Image.Width}, {e.Image.Height}]");
            if (e.Pivot is { } p)
            {
                text.Append($", \"pivot\": [{Num(p.X)}, {Num(p.Y)}]");
            }
            if (e.Border is { } b)
            {
                text.Append($", \"border\": [{b.L}, {b.B}, {b.R}, {b.T}]");
            }
            text.Append(i + 1 < _entries.Count ? " },\n" : " }\n");
        }
        text.Append("  ]\n}\n");
        return (sheet, text.ToString());
    }

    /// <summary>The description of a picture that is one sprite: no sprite list, the border on the sheet.</summary>
    public static string Single(float pixelsPerUnit, (float X, float Y) pivot, (int L, int B, int R, int T)? border = null)
    {
        var text = new StringBuilder();
        text.Append("{\n");
        text.Append($"  \"pixelsPerUnit\": {Num(pixelsPerUnit)},\n");
        text.Append($"  \"pivot\": [{Num(pivot.X)}, {Num(pivot.Y)}]");
        if (border is { } b)
        {
            text.Append($",\n  \"border\": [{b.L}, {b.B}, {b.R}, {b.T}]");
        }
        text.Append("\n}\n");
        return text.ToString();
    }

    private static string Num(float value) => value.ToString(CultureInfo.InvariantCulture);

    private sealed record Entry(string Name, PixelImage Image, (float X, float Y)? Pivot, (int L, int B, int R, int T)? Border);
}
