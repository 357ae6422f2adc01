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

    /// <summary>The font setting's value that picks the built-in Latin font over any font file.</summary>
    public const string BuiltInSetting = "builtin";

    /// <summary>The largest font file read; Korean fonts with every Hangul syllable are 4 to 20 MiB.</summary>
    public const long MaxFontBytes = 64L << 20;

    private readonly FontSystem? _fonts;
    private readonly BuiltInFont _builtIn = new();
    private readonly DynamicSpriteFont?[] _bySize = new DynamicSpriteFont?[Sizes.Length];

    /// <param name="builtInChosen">The font setting asked for the built-in font; no search was made.</param>
    public TextSystem(FontChoice? choice, bool builtInChosen = false)
    {
        Choice = choice;
        if (builtInChosen)
        {
            EngineLog.Info("Font: the built-in Latin font, as the font setting asks; other letters show as boxes.");
            return;
        }
        if (choice is null)
        {
            EngineLog.Warning("No font found (the font setting, content Fonts/, fontconfig and the usual system places were tried): "
                + "text uses the built-in Latin font, other letters show as boxes. Install fonts-nanum or set the font setting.");
            return;
        }
        try
        {
            var data = RegularFiles.ReadAllBytes(choice.Path, MaxFontBytes);
            if (FontFileCheck.Problem(data) is { } problem)
            {
                throw new InvalidDataException(problem);
            }
            _fonts = new FontSystem(new FontSystemSettings { PremultiplyAlpha = true });
            _fonts.AddFont(data);
        }
        catch (Exception e)
        {
            // Whatever the rasteriser throws for a font the check let through, the game goes on
            // with the built-in font rather than without text.
            EngineLog.Error($"Font '{choice.Path}' could not be read: {e.Message}. Text uses the built-in Latin font.");
            _fonts?.Dispose();
            _fonts = null;
            return;
        }
        EngineLog.Info(choice.HasHangul
            ? $"Font: {choice.Path} (from {choice.Source})."
            : $"No Korean-capable font found; Latin fall-back {choice.Path} (from {choice.Source}): Hangul draws as blanks. Install fonts-nanum or set the font setting.");
    }

    public FontChoice? Choice { get; }

    /// <summary>False when text falls back to the built-in Latin font.</summary>
    public bool HasFontFile => _fonts is not null;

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
    /// <param name="lineHeight">Pixels from one line to the next; 0 keeps the font's own.</param>
    public Vector2 Measure(string text, float pixelSize, float lineHeight = 0f)
    {
        if (text.Length == 0 || !(pixelSize > 0f))
        {
            return default;
        }
        var (font, scale) = Get(pixelSize);
        if (font is null)
        {
            var lines = 1;
            foreach (var c in text)
            {
                lines += c == '\n' ? 1 : 0;
            }
            var step = lineHeight > 0f ? lineHeight : BuiltInFont.LineHeight(pixelSize);
            return new Vector2(BuiltInFont.MeasureWidth(text, pixelSize), BuiltInFont.LineHeight(pixelSize) + step * (lines - 1));
        }
        var size = font.MeasureString(text, lineSpacing: ExtraLineSpacing(font, scale, lineHeight));
        return new Vector2(size.X * scale, size.Y * scale);
    }

    /// <summary>
    /// Draws a text block whose top-left corner <paramref name="toScreen"/> places: the block is
    /// laid out in pixels at <paramref name="pixelSize"/>, x right and y down from that corner.
    /// </summary>
    public void Draw(QuadBatch batch, string text, float pixelSize, in Affine2 toScreen, XnaColor premultiplied, float lineHeight = 0f)
    {
        if (text.Length == 0 || !(pixelSize > 0f))
        {
            return;
        }
        var (font, scale) = Get(pixelSize);
        if (font is null)
        {
            _builtIn.Draw(batch, text, pixelSize, toScreen, premultiplied, lineHeight);
            return;
        }
        // The font lays out y-down in its own pixels; scale and flip into the caller's y-up space.
        batch.TextTransform = toScreen.Then(new Affine2(scale, 0f, 0f, -scale, 0f, 0f));
        font.DrawText(batch, text, XnaVector2.Zero, premultiplied, lineSpacing: ExtraLineSpacing(font, scale, lineHeight));
        batch.TextTransform = Affine2.Identity;
    }

    // FontStashSharp adds spacing to its own line height, in the rasterised font's pixels.
    private static float ExtraLineSpacing(DynamicSpriteFont font, float scale, float lineHeight) =>
        lineHeight > 0f ? lineHeight / scale - font.LineHeight : 0f;

    public void Dispose()
    {
        _fonts?.Dispose();
        _builtIn.Dispose();
    }
}
