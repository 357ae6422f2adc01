using Wordvale.Engine.Core;

namespace Wordvale.Engine.Rendering;

/// <summary>
/// The size of the window's drawing area in pixels, as the host reports it. Cameras and canvases
/// read it; headless runs keep the 1280×720 default unless a test resizes it.
/// </summary>
public sealed class Screen
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    public int Width { get; private set; } = DefaultWidth;

    public int Height { get; private set; } = DefaultHeight;

    public float Aspect => (float)Width / Height;

    /// <summary>Bumped on every resize, so layouts can tell that they are stale.</summary>
    public int Version { get; private set; }

    /// <summary>Raised after the size changed.</summary>
    public event Action<Screen>? Resized;

    /// <summary>
    /// Whether the window should fill the display. The game sets it (a setting, a key); the host
    /// follows it before the next frame it draws. Headless runs only keep the wish.
    /// </summary>
    public bool FullScreen { get; set; }

    /// <summary>Called by the host when the window's client area changes; sizes below one pixel count as one.</summary>
    public void Resize(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (width == Width && height == Height)
        {
            return;
        }
        Width = width;
        Height = height;
        Version++;
        Resized?.Invoke(this);
    }

    /// <summary>The engine's screen, made on first use.</summary>
    public static Screen Of(GameEngine engine) =>
        engine.Services.GetOrAdd(engine, static _ => new Screen());
}
