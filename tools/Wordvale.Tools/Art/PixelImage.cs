namespace Wordvale.Tools.Art;

/// <summary>
/// An RGBA8 picture with the origin at the top-left, as PNG stores it, and the drawing helpers the
/// content generator uses. Everything is integer or exactly rounded arithmetic, so the same calls
/// give the same pixels on every machine. Drawing outside the picture is clipped.
/// </summary>
public sealed class PixelImage
{
    private readonly Rgba[] _pixels;

    public PixelImage(int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"an image needs a positive size, not {width}x{height}");
        }
        Width = width;
        Height = height;
        _pixels = new Rgba[width * height];
    }

    public int Width { get; }

    public int Height { get; }

    public bool Contains(int x, int y) => (uint)x < (uint)Width && (uint)y < (uint)Height;

    public Rgba this[int x, int y]
    {
        get => Contains(x, y) ? _pixels[y * Width + x] : Rgba.Clear;
        set
        {
            if (Contains(x, y))
            {
                _pixels[y * Width + x] = value;
            }
        }
    }

    /// <summary>Whether the pixel holds anything (outside the picture counts as empty).</summary>
    public bool IsSet(int x, int y) => !this[x, y].IsClear;

    /// <summary>The pixels as RGBA bytes, row by row from the top.</summary>
    public byte[] ToPng() => Wordvale.Engine.Resources.PngEncoder.Encode(ToRgbaBytes(), Width, Height);

    public byte[] ToRgbaBytes()
    {
        var bytes = new byte[_pixels.Length * 4];
        for (var i = 0; i < _pixels.Length; i++)
        {
            var p = _pixels[i];
            bytes[4 * i] = p.R;
            bytes[4 * i + 1] = p.G;
            bytes[4 * i + 2] = p.B;
            bytes[4 * i + 3] = p.A;
        }
        return bytes;
    }

    /// <summary>Draws <paramref name="color"/> over the pixel with source-over blending.</summary>
    public void Blend(int x, int y, Rgba color)
    {
        if (!Contains(x, y) || color.A == 0)
        {
            return;
        }
        if (color.A == 255)
        {
            _pixels[y * Width + x] = color;
            return;
        }
        var dst = _pixels[y * Width + x];
        // Integer source-over in straight alpha, scaled by 255 * 255 to stay exact.
        var sa = color.A;
        var da = dst.A * (255 - sa) / 255;
        var outA = sa + da;
        byte C(byte s, byte d) => (byte)((s * sa + d * da + outA / 2) / outA);
        _pixels[y * Width + x] = new Rgba(C(color.R, dst.R), C(color.G, dst.G), C(color.B, dst.B), (byte)outA);
    }

    public void FillRect(int x, int y, int w, int h, Rgba color)
    {
        for (var j = y; j < y + h; j++)
        {
            for (var i = x; i < x + w; i++)
            {
                Blend(i, j, color);
            }
        }
    }

    /// <summary>A one-pixel frame just inside the rectangle.</summary>
    public void StrokeRect(int x, int y, int w, int h, Rgba color)
    {
        FillRect(x, y, w, 1, color);
        FillRect(x, y + h - 1, w, 1, color);
        FillRect(x, y + 1, 1, h - 2, color);
        FillRect(x + w - 1, y + 1, 1, h - 2, color);
    }

    /// <summary>A rectangle with corners cut round at <paramref name="radius"/> pixels, hard-edged for pixel art.</summary>
    public void FillRoundedRect(int x, int y, int w, int h, int radius, Rgba color)
    {
        for (var j = 0; j < h; j++)
        {
            for (var i = 0; i < w; i++)
            {
                if (InsideRounded(i, j, w, h, radius))
                {
                    Blend(x + i, y + j, color);
                }
            }
        }
    }

    /// <summary>
    /// A rounded rectangle with soft edges: each pixel is covered by the share of 4x4 samples that
    /// fall inside. For interface pieces drawn at screen size, where hard corners look jagged.
    /// </summary>
    public void FillRoundedRectSmooth(int x, int y, int w, int h, int radius, Rgba color)
    {
        const int n = 4;
        for (var j = 0; j < h; j++)
        {
            for (var i = 0; i < w; i++)
            {
                var inside = 0;
                for (var sj = 0; sj < n; sj++)
                {
                    for (var si = 0; si < n; si++)
                    {
                        if (InsideRounded(i * n + si, j * n + sj, w * n, h * n, radius * n))
                        {
                            inside++;
                        }
                    }
                }
                if (inside > 0)
                {
                    Blend(x + i, y + j, color.WithAlpha((byte)(color.A * inside / (n * n))));
                }
            }
        }
    }

    // Whether cell (i, j) of a w x h box lies inside the box with corners rounded at r.
    private static bool InsideRounded(int i, int j, int w, int h, int r)
    {
        if (r <= 0)
        {
            return true;
        }
        // Sample centres sit at half steps; doubling keeps the test in integers.
        var px = 2 * i + 1;
        var py = 2 * j + 1;
        var cx = px < 2 * r ? 2 * r : px > 2 * (w - r) ? 2 * (w - r) : px;
        var cy = py < 2 * r ? 2 * r : py > 2 * (h - r) ? 2 * (h - r) : py;
        var dx = px - cx;
        var dy = py - cy;
        return dx * dx + dy * dy <= 4 * r * r;
    }

    /// <summary>An ellipse filling the box, hard-edged.</summary>
    public void FillEllipse(int x, int y, int w, int h, Rgba color)
    {
        // Pixel centres against the ellipse through the box, in doubled integer coordinates.
        long rx = w, ry = h;
        for (var j = 0; j < h; j++)
        {
            for (var i = 0; i < w; i++)
            {
                long dx = 2 * i + 1 - w;
                long dy = 2 * j + 1 - h;
                if (dx * dx * ry * ry + dy * dy * rx * rx <= rx * rx * ry * ry)
                {
                    Blend(x + i, y + j, color);
                }
            }
        }
    }

    /// <summary>A disc of diameter <paramref name="size"/> with its box at (x, y).</summary>
    public void FillCircle(int x, int y, int size, Rgba color) => FillEllipse(x, y, size, size, color);

    /// <summary>
    /// A disc by its centre and radius in pixels, hard-edged: every pixel whose centre lies inside.
    /// Unlike <see cref="FillCircle"/> it takes half-pixel centres and radii.
    /// </summary>
    public void FillDisc(float centreX, float centreY, float radius, Rgba color)
    {
        // Whole and half-pixel values square exactly in floats, so the edge is the same everywhere.
        for (var y = Math.Max(0, (int)MathF.Floor(centreY - radius)); y < Math.Min(Height, (int)MathF.Ceiling(centreY + radius) + 1); y++)
        {
            for (var x = Math.Max(0, (int)MathF.Floor(centreX - radius)); x < Math.Min(Width, (int)MathF.Ceiling(centreX + radius) + 1); x++)
            {
                var dx = x + 0.5f - centreX;
                var dy = y + 0.5f - centreY;
                if (dx * dx + dy * dy <= radius * radius)
                {
                    Blend(x, y, color);
                }
            }
        }
    }

    /// <summary>A one-pixel line (Bresenham), ends included.</summary>
    public void Line(int x0, int y0, int x1, int y1, Rgba color)
    {
        int dx = Math.Abs(x1 - x0), sx = x0 < x1 ? 1 : -1;
        int dy = -Math.Abs(y1 - y0), sy = y0 < y1 ? 1 : -1;
        var err = dx + dy;
        while (true)
        {
            Blend(x0, y0, color);
            if (x0 == x1 && y0 == y1)
            {
                return;
            }
            var e2 = 2 * err;
            if (e2 >= dy)
            {
                err += dy;
                x0 += sx;
            }
            if (e2 <= dx)
            {
                err += dx;
                y0 += sy;
            }
        }
    }

    /// <summary>
    /// A filled polygon (even-odd rule), points in pixels. With <paramref name="samples"/> above 1 each
    /// pixel is covered by the share of samples x samples points inside, for soft edges.
    /// </summary>
    public void FillPolygon(ReadOnlySpan<(float X, float Y)> points, Rgba color, int samples = 1)
    {
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var (px, py) in points)
        {
            (minX, minY, maxX, maxY) = (Math.Min(minX, px), Math.Min(minY, py), Math.Max(maxX, px), Math.Max(maxY, py));
        }
        for (var j = (int)MathF.Floor(minY); j <= (int)MathF.Ceiling(maxY); j++)
        {
            for (var i = (int)MathF.Floor(minX); i <= (int)MathF.Ceiling(maxX); i++)
            {
                var inside = 0;
                for (var sj = 0; sj < samples; sj++)
                {
                    for (var si = 0; si < samples; si++)
                    {
                        if (InsidePolygon(points, i + (si + 0.5f) / samples, j + (sj + 0.5f) / samples))
                        {
                            inside++;
                        }
                    }
                }
                if (inside > 0)
                {
                    Blend(i, j, color.WithAlpha((byte)(color.A * inside / (samples * samples))));
                }
            }
        }
    }

    private static bool InsidePolygon(ReadOnlySpan<(float X, float Y)> points, float x, float y)
    {
        var inside = false;
        for (int a = 0, b = points.Length - 1; a < points.Length; b = a++)
        {
            var (ax, ay) = points[a];
            var (bx, by) = points[b];
            if ((ay > y) != (by > y) && x < (bx - ax) * (y - ay) / (by - ay) + ax)
            {
                inside = !inside;
            }
        }
        return inside;
    }

    /// <summary>A vertical gradient from <paramref name="top"/> to <paramref name="bottom"/> over the rectangle.</summary>
    public void VerticalGradient(int x, int y, int w, int h, Rgba top, Rgba bottom, int bands = 0)
    {
        for (var j = 0; j < h; j++)
        {
            var t = h == 1 ? 0f : (float)j / (h - 1);
            if (bands > 1)
            {
                // Banded steps read as pixel art rather than a photo gradient.
                t = MathF.Floor(t * bands) / (bands - 1);
            }
            FillRect(x, y + j, w, 1, top.Mix(bottom, t));
        }
    }

    /// <summary>
    /// Light from the top-left: a pixel whose lower-right neighbour is empty is darkened, one whose
    /// upper-left neighbour is empty is lightened. Applied before the outline, it gives a shape volume.
    /// </summary>
    public void Shade(float shadow = 0.3f, float light = 0.3f, int depth = 1)
    {
        var copy = (Rgba[])_pixels.Clone();
        bool Set(int x, int y) => Contains(x, y) && !copy[y * Width + x].IsClear;
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                var p = copy[y * Width + x];
                if (p.IsClear)
                {
                    continue;
                }
                var dark = false;
                var lit = false;
                for (var d = 1; d <= depth; d++)
                {
                    dark |= !Set(x + d, y + d) || !Set(x, y + d);
                    lit |= !Set(x - d, y - d) || !Set(x, y - d);
                }
                if (dark)
                {
                    _pixels[y * Width + x] = p.Darker(shadow);
                }
                else if (lit)
                {
                    _pixels[y * Width + x] = p.Lighter(light);
                }
            }
        }
    }

    /// <summary>Rings every drawn shape with a one-pixel line of <paramref name="color"/> (its four-neighbourhood, or eight with corners).</summary>
    public void Outline(Rgba color, bool corners = false)
    {
        var copy = (Rgba[])_pixels.Clone();
        bool Set(int x, int y) => Contains(x, y) && !copy[y * Width + x].IsClear;
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                if (Set(x, y))
                {
                    continue;
                }
                var near = Set(x - 1, y) || Set(x + 1, y) || Set(x, y - 1) || Set(x, y + 1);
                if (!near && corners)
                {
                    near = Set(x - 1, y - 1) || Set(x + 1, y - 1) || Set(x - 1, y + 1) || Set(x + 1, y + 1);
                }
                if (near)
                {
                    _pixels[y * Width + x] = color;
                }
            }
        }
    }

    /// <summary>Replaces every pixel of one exact colour (palette swaps, flashes).</summary>
    public void Recolor(Rgba from, Rgba to)
    {
        for (var i = 0; i < _pixels.Length; i++)
        {
            if (_pixels[i] == from)
            {
                _pixels[i] = to;
            }
        }
    }

    /// <summary>Draws <paramref name="source"/> with its top-left at (x, y), blended, mirrored when asked.</summary>
    public void Draw(PixelImage source, int x, int y, bool flipX = false)
    {
        for (var j = 0; j < source.Height; j++)
        {
            for (var i = 0; i < source.Width; i++)
            {
                Blend(x + i, y + j, source[flipX ? source.Width - 1 - i : i, j]);
            }
        }
    }

    /// <summary>
    /// Draws a picture written as text: one string per row, one character per pixel, looked up in
    /// <paramref name="palette"/>; '.' and ' ' are empty.
    /// </summary>
    public void Stamp(int x, int y, IReadOnlyDictionary<char, Rgba> palette, params string[] rows)
    {
        for (var j = 0; j < rows.Length; j++)
        {
            for (var i = 0; i < rows[j].Length; i++)
            {
                var c = rows[j][i];
                if (c is '.' or ' ')
                {
                    continue;
                }
                if (!palette.TryGetValue(c, out var color))
                {
                    throw new ArgumentException($"row {j} uses '{c}', which the palette does not name", nameof(rows));
                }
                Blend(x + i, y + j, color);
            }
        }
    }

    public PixelImage Clone()
    {
        var copy = new PixelImage(Width, Height);
        _pixels.CopyTo(copy._pixels, 0);
        return copy;
    }

    /// <summary>A copy enlarged by a whole factor, pixel for pixel (to look at small sheets).</summary>
    public PixelImage Scaled(int factor)
    {
        var big = new PixelImage(Width * factor, Height * factor);
        for (var y = 0; y < big.Height; y++)
        {
            for (var x = 0; x < big.Width; x++)
            {
                big._pixels[y * big.Width + x] = _pixels[y / factor * Width + x / factor];
            }
        }
        return big;
    }
}
