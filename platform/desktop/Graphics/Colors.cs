using XnaColor = Microsoft.Xna.Framework.Color;

namespace Wordvale.Desktop.Graphics;

internal static class Colors
{
    /// <summary>An engine colour as the premultiplied colour the blend state expects.</summary>
    public static XnaColor Premultiplied(Color c)
    {
        var a = Math.Clamp(c.a, 0f, 1f);
        return new XnaColor(Math.Clamp(c.r, 0f, 1f) * a, Math.Clamp(c.g, 0f, 1f) * a, Math.Clamp(c.b, 0f, 1f) * a, a);
    }
}
