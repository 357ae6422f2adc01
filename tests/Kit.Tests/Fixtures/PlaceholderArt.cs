using Wordvale.Engine;

namespace Wordvale.Kit.Tests;

/// <summary>Plain coloured boxes that stand in for art in the sandbox.</summary>
internal static class PlaceholderArt
{
    private static readonly Texture White = Texture.Solid(1, 1, new Color32(255, 255, 255, 255));
    private static readonly Sprite Unit = Sprite.FromTexture(White, pixelsPerUnit: 1f);

    /// <summary>A child of <paramref name="parent"/> drawing a box of <paramref name="size"/> centred at <paramref name="centre"/>.</summary>
    public static SpriteRenderer Box(Transform parent, Vector2 centre, Vector2 size, Color32 colour, int sortingOrder = 0)
    {
        var o = SceneObject.Create("Art", parent);
        o.Transform.LocalPosition = centre;
        o.Transform.LocalScale = new Vector3(size.x, size.y, 1f);
        var r = o.AddComponent<SpriteRenderer>();
        r.Sprite = Unit;
        r.Color = new Color(colour.r / 255f, colour.g / 255f, colour.b / 255f, colour.a / 255f);
        r.SortingOrder = sortingOrder;
        return r;
    }
}
