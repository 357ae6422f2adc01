using Wordvale.Engine.Core;
using Wordvale.Engine.Mathematics;
using Wordvale.Engine.Resources;

namespace Wordvale.Engine.Rendering;

/// <summary>
/// Draws a sprite at its object's transform: the sprite's pivot sits at the object's origin and
/// one world unit covers <see cref="Sprite.PixelsPerUnit"/> texture pixels. Flipping mirrors the
/// picture about the pivot, so a character that turns round stays where it stands.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    /// <summary>The picture; none draws nothing.</summary>
    public Sprite? Sprite { get; set; }

    public bool FlipX { get; set; }

    public bool FlipY { get; set; }

    public override DrawKind Kind => DrawKind.Sprite;

    internal override long BatchKey => Sprite?.Texture.SortKey ?? 0;

    /// <summary>
    /// The rectangle drawn, in the object's local space (world units before its transform), with
    /// the flips applied: with <see cref="FlipX"/> its left edge shows the sprite's right edge.
    /// </summary>
    public Rect LocalRect
    {
        get
        {
            if (Sprite is null)
            {
                return default;
            }
            var size = Sprite.WorldSize;
            var pivot = Sprite.Pivot;
            var px = FlipX ? 1f - pivot.x : pivot.x;
            var py = FlipY ? 1f - pivot.y : pivot.y;
            return new Rect(-px * size.x, -py * size.y, size.x, size.y);
        }
    }

    public override bool TryGetWorldBounds(out Rect bounds)
    {
        if (Sprite is null || Color.a <= 0f)
        {
            bounds = default;
            return false;
        }
        bounds = RenderMath.TransformBounds(Transform.LocalToWorldMatrix, LocalRect);
        return true;
    }
}
