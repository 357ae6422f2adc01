using FontStashSharp;
using Wordvale.Desktop.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Wordvale.Desktop.Text;

/// <summary>
/// Text through FontStashSharp. Glyphs are rasterised at a few fixed pixel sizes and scaled to
/// the size asked for, because every distinct size fills atlas pages that are never freed.
/// </summary>
internal sealed class TextSystem : IDisposable
{
    private static readonly int[] Sizes = [12, 16, 20, 24, 32, 40, 48, 64, 80, 96, 128];

    private readonly FontSystem? _fonts;
    private readonly DynamicSpriteFont?[] _bySize = new DynamicSpriteFont?[Sizes.Length];

    public TextSystem(FontChoice? choice)
    {
        Choice = choice;
        if (choice is null)
        {
            EngineLog.Warning("No font found (content Fonts/, the font setting, fontconfig and the usual system places were tried): text is not drawn.");
            return;
        }
        try
        {
            _fonts = new FontSystem(new FontSystemSettings { PremultiplyAlpha = true });
            _fonts.AddFont(File.ReadAllBytes(choice.Path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException)
        {
            EngineLog.Error($"Font '{choice.Path}' could not be read: {e.Message}. Text is not drawn.");
            _fonts?.Dispose();
            _fonts = null;
            return;
        }
        EngineLog.Info(choice.HasHangul
            ? $"Font: {choice.Path} (from {choice.Source})."
            : $"No Korean-capable font found; Latin fall-back {choice.Path} (from {choice.Source}): Hangul draws as blanks. Install fonts-nanum or set the font setting.");
    }

    public FontChoice? Choice { get; }

    public bool CanDraw => _fonts is not null;

    /// <summary>The rasterised font for a pixel size and the scale that brings it to that size.</summary>
    public (DynamicSpriteFont? Font, float Scale) Get(float pixelSize)
    {
        if (_fonts is null || !(pixelSize > 0f))
        {
            return (null, 0f);
        }
        var index = Sizes.Length - 1;
        for (var i = 0; i < Sizes.Length; i++)
        {
            if (Sizes[i] >= pixelSize)
            {
                index = i;
                break;
            }
        }
        var font = _bySize[index] ??= _fonts.GetFont(Sizes[index]);
        return (font, pixelSize / Sizes[index]);
    }

    /// <summary>The size of a text block in pixels at <paramref name="pixelSize"/>; lines break at '\n'.</summary>
    public Vector2 Measure(string text, float pixelSize)
    {
        var (font, scale) = Get(pixelSize);
        if (font is null || text.Length == 0)
        {
            return default;
        }
        var size = font.MeasureString(text);
        return new Vector2(size.X * scale, size.Y * scale);
    }

    /// <summary>
    /// Draws a text block whose top-left corner <paramref name="toScreen"/> places: the block is
    /// laid out in pixels at <paramref name="pixelSize"/>, x right and y down from that corner.
    /// </summary>
    public void Draw(QuadBatch batch, string text, float pixelSize, in Affine2 toScreen, XnaColor premultiplied)
    {
        var (font, scale) = Get(pixelSize);
        if (font is null || text.Length == 0)
        {
            return;
        }
        // The font lays out y-down in its own pixels; scale and flip into the caller's y-up space.
        batch.TextTransform = toScreen.Then(new Affine2(scale, 0f, 0f, -scale, 0f, 0f));
        font.DrawText(batch, text, XnaVector2.Zero, premultiplied);
        batch.TextTransform = Affine2.Identity;
    }

    public void Dispose() => _fonts?.Dispose();
}
