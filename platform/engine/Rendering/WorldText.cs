using Wordvale.Engine.Core;
using Wordvale.Engine.Mathematics;

namespace Wordvale.Engine.Rendering;

/// <summary>
/// Text drawn in the world at its object's transform, such as a word popping up over an enemy.
/// <see cref="Size"/> is the font size in world units; lines break at '\n' only. The host's font
/// draws it, with an outline of <see cref="OutlineWidth"/> world units when that is above 0.
/// </summary>
public sealed class WorldText : Renderer
{
    private string _text = "";
    private float _size = 1f;

    public string Text
    {
        get => _text;
        set => _text = value ?? "";
    }

    /// <summary>The font size (the height of one em) in world units.</summary>
    public float Size
    {
        get => _size;
        set => _size = float.IsFinite(value) && value > 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Text size must be positive.");
    }

    public TextAlignment Alignment { get; set; } = TextAlignment.MiddleCenter;

    /// <summary>Line height as a multiple of <see cref="Size"/>.</summary>
    public float LineSpacing { get; set; } = 1.2f;

    public Color OutlineColor { get; set; } = Color.Black;

    /// <summary>Outline thickness in world units; 0 draws none.</summary>
    public float OutlineWidth { get; set; }

    /// <summary>The colour's alpha, which fades the text and its outline together.</summary>
    public float Alpha
    {
        get => Color.a;
        set => Color = Color.WithAlpha(value);
    }

    public override DrawKind Kind => DrawKind.Text;

    // Every text shares the host's glyph atlas; at equal order, text goes over sprites.
    internal override long BatchKey => long.MaxValue;

    /// <summary>
    /// A rectangle sure to hold the drawn text (every glyph counted one em wide), in local space.
    /// Hosts measure the real extent with their font; this one only has to be big enough to cull by.
    /// </summary>
    public Rect EstimatedLocalRect
    {
        get
        {
            int lines = 1, longest = 0, current = 0;
            foreach (var ch in _text)
            {
                if (ch == '\n')
                {
                    lines++;
                    current = 0;
                    continue;
                }
                if (++current > longest)
                {
                    longest = current;
                }
            }
            var width = longest * _size + 2f * OutlineWidth;
            var height = (_size * (1f + (lines - 1) * LineSpacing)) + 2f * OutlineWidth;
            return new Rect(-Alignment.Horizontal() * width, -Alignment.Vertical() * height, width, height);
        }
    }

    public override bool TryGetWorldBounds(out Rect bounds)
    {
        if (_text.Length == 0 || Color.a <= 0f)
        {
            bounds = default;
            return false;
        }
        bounds = RenderMath.TransformBounds(Transform.LocalToWorldMatrix, EstimatedLocalRect);
        return true;
    }
}
