namespace Wordvale.Desktop;

/// <summary>Small generated pictures for built-in scenes, painted rectangle by rectangle.</summary>
internal sealed class PixelArt(int width, int height)
{
    public Texture Texture { get; } = new(width, height);

    /// <summary>Fills a rectangle given from the top-left, in pixels.</summary>
    public PixelArt Fill(int x, int y, int w, int h, Color32 colour)
    {
        for (var row = Math.Max(0, y); row < Math.Min(Texture.Height, y + h); row++)
        {
            for (var col = Math.Max(0, x); col < Math.Min(Texture.Width, x + w); col++)
            {
                Texture.SetPixel(col, row, colour);
            }
        }
        return this;
    }

    /// <summary>A filled circle (a disc) centred at (cx, cy).</summary>
    public PixelArt Disc(float cx, float cy, float radius, Color32 colour)
    {
        for (var row = 0; row < Texture.Height; row++)
        {
            for (var col = 0; col < Texture.Width; col++)
            {
                var dx = col + 0.5f - cx;
                var dy = row + 0.5f - cy;
                if (dx * dx + dy * dy <= radius * radius)
                {
                    Texture.SetPixel(col, row, colour);
                }
            }
        }
        return this;
    }
}
