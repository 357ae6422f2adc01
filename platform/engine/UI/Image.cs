using Wordvale.Engine.Core;
using Wordvale.Engine.Mathematics;
using Wordvale.Engine.Resources;

namespace Wordvale.Engine.UI;

/// <summary>A sprite (or a plain colour when it has none) drawn over the rectangle.</summary>
public sealed class Image : Graphic
{
    public Sprite? Sprite { get; set; }

    public ImageType Type { get; set; } = ImageType.Simple;

    /// <summary>A simple image keeps the sprite's proportions, centred in the rectangle.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>A sliced image draws its centre piece.</summary>
    public bool FillCenter { get; set; } = true;

    /// <summary>Canvas units per sprite pixel for the border of a sliced image.</summary>
    public float PixelsPerUnitMultiplier { get; set; } = 1f;

    protected internal override void Populate(UiDrawContext context)
    {
        var rect = RectTransform.Rect;
        var color = context.ColorOf(this);
        var sprite = Sprite;
        if (sprite is null)
        {
            context.AddQuad(rect, color, null, default);
            return;
        }
        if (Type == ImageType.Sliced && !sprite.Border.IsZero)
        {
            AddSliced(context, rect, color, sprite);
            return;
        }
        if (PreserveAspect && sprite.Rect.width > 0f && sprite.Rect.height > 0f)
        {
            rect = FitAspect(rect, sprite.Rect.width / sprite.Rect.height);
        }
        context.AddQuad(rect, color, sprite, sprite.Rect);
    }

    private static Rect FitAspect(Rect rect, float aspect)
    {
        if (rect.width / rect.height > aspect)
        {
            var w = rect.height * aspect;
            return new Rect(rect.x + (rect.width - w) * 0.5f, rect.y, w, rect.height);
        }
        var h = rect.width / aspect;
        return new Rect(rect.x, rect.y + (rect.height - h) * 0.5f, rect.width, h);
    }

    private void AddSliced(UiDrawContext context, Rect rect, Color color, Sprite sprite)
    {
        var b = sprite.Border;
        var k = PixelsPerUnitMultiplier > 0f ? PixelsPerUnitMultiplier : 1f;
        float left = b.Left * k, right = b.Right * k, bottom = b.Bottom * k, top = b.Top * k;
        // A rectangle smaller than its borders shrinks them evenly instead of overlapping them.
        if (left + right > rect.width && left + right > 0f)
        {
            var f = rect.width / (left + right);
            left *= f;
            right *= f;
        }
        if (bottom + top > rect.height && bottom + top > 0f)
        {
            var f = rect.height / (bottom + top);
            bottom *= f;
            top *= f;
        }

        Span<float> x = [rect.XMin, rect.XMin + left, rect.XMax - right, rect.XMax];
        Span<float> y = [rect.YMin, rect.YMin + bottom, rect.YMax - top, rect.YMax];
        var s = sprite.Rect;
        Span<float> sx = [s.x, s.x + b.Left, s.x + s.width - b.Right, s.x + s.width];
        // Source rows run down from the texture's top; the bottom screen row is the source's last row.
        Span<float> sy = [s.y + s.height, s.y + s.height - b.Bottom, s.y + b.Top, s.y];
        for (var row = 0; row < 3; row++)
        {
            for (var col = 0; col < 3; col++)
            {
                if (row == 1 && col == 1 && !FillCenter)
                {
                    continue;
                }
                var dest = Rect.MinMaxRect(x[col], y[row], x[col + 1], y[row + 1]);
                var source = Rect.MinMaxRect(sx[col], sy[row + 1], sx[col + 1], sy[row]);
                if (source.width > 0f && source.height > 0f)
                {
                    context.AddQuad(dest, color, sprite, source);
                }
            }
        }
    }
}
