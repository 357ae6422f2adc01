using Wordvale.Engine.Mathematics;

namespace Wordvale.Engine.Resources;

/// <summary>
/// An image in memory: straight (not premultiplied) RGBA, 8 bits a channel, rows from the top.
/// Renderers upload it on first use and again whenever <see cref="Version"/> changes.
/// </summary>
public sealed class Texture : Asset
{
    public Texture(int width, int height, byte[]? rgba = null)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"A texture needs a positive size, not {width}x{height}.");
        }
        Width = width;
        Height = height;
        Pixels = rgba ?? new byte[width * height * 4];
        if (Pixels.Length != width * height * 4)
        {
            throw new ArgumentException($"{width}x{height} RGBA needs {width * height * 4} bytes, not {Pixels.Length}.", nameof(rgba));
        }
    }

    private static long _nextSortKey;

    /// <summary>Unique per texture, so draw lists can keep renderers of one texture together.</summary>
    internal long SortKey { get; } = Interlocked.Increment(ref _nextSortKey);

    public int Width { get; }

    public int Height { get; }

    public byte[] Pixels { get; }

    /// <summary>Point sampling keeps pixel art crisp; smooth suits photos and text atlases.</summary>
    public bool Smooth { get; set; }

    public int Version { get; private set; }

    /// <summary>Slot for the renderer's GPU copy.</summary>
    public object? RendererData { get; set; }

    public Color32 GetPixel(int x, int y)
    {
        var i = (y * Width + x) * 4;
        return new Color32(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public void SetPixel(int x, int y, Color32 c)
    {
        var i = (y * Width + x) * 4;
        Pixels[i] = c.r;
        Pixels[i + 1] = c.g;
        Pixels[i + 2] = c.b;
        Pixels[i + 3] = c.a;
    }

    /// <summary>Call after changing <see cref="Pixels"/> so renderers upload again.</summary>
    public void MarkChanged() => Version++;

    public static Texture Solid(int width, int height, Color32 colour)
    {
        var t = new Texture(width, height);
        for (var i = 0; i < t.Pixels.Length; i += 4)
        {
            t.Pixels[i] = colour.r;
            t.Pixels[i + 1] = colour.g;
            t.Pixels[i + 2] = colour.b;
            t.Pixels[i + 3] = colour.a;
        }
        return t;
    }
}
