using Microsoft.Xna.Framework;

namespace Wordvale.Desktop.Input;

/// <summary>
/// Where the game's screen lies in the window (letterboxed or not) and its size in game pixels,
/// to turn window pixels (origin top left, y down) into screen pixels (origin bottom left, y up).
/// </summary>
public readonly record struct ScreenMapping(Rectangle Viewport, int Width, int Height)
{
    /// <summary>The screen fills the window, pixel for pixel.</summary>
    public static ScreenMapping Window(int width, int height) => new(new Rectangle(0, 0, width, height), width, height);

    /// <summary>The bottom-left pixel of the screen is (0, 0) and the top-left one (0, height - 1).</summary>
    public Vector2 ToScreen(Point window)
    {
        var sx = Viewport.Width > 0 ? (float)Width / Viewport.Width : 1f;
        var sy = Viewport.Height > 0 ? (float)Height / Viewport.Height : 1f;
        return new Vector2((window.X - Viewport.X) * sx, Height - 1 - (window.Y - Viewport.Y) * sy);
    }
}
