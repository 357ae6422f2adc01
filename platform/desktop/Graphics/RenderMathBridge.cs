/*
 * Maps a world rectangle's four corners through a transform's inverse matrix and returns the
 * smallest upright local rectangle that holds them.
 */
namespace Wordvale.Desktop.Graphics;

internal static class RenderMathBridge
{
    /// <summary>The bounds, in a transform's local x/y, of a world rectangle.</summary>
    public static Rect ToLocalBounds(Transform transform, Rect world)
    {
        var m = transform.WorldToLocalMatrix;
        var a = m.MultiplyPoint3x4(new Vector3(world.x, world.y, 0f));
        var b = m.MultiplyPoint3x4(new Vector3(world.x + world.width, world.y, 0f));
        var c = m.MultiplyPoint3x4(new Vector3(world.x, world.y + world.height, 0f));
        var d = m.MultiplyPoint3x4(new Vector3(world.x + world.width, world.y + world.height, 0f));
        // Two opposite corners are not enough under rotation: turned 45°, a unit square's (0,0)
        // and (1,1) share one x, while the other two lie about 1.41 apart.
        return Rect.MinMaxRect(
            MathF.Min(MathF.Min(a.x, b.x), MathF.Min(c.x, d.x)),
            MathF.Min(MathF.Min(a.y, b.y), MathF.Min(c.y, d.y)),
            MathF.Max(MathF.Max(a.x, b.x), MathF.Max(c.x, d.x)),
            MathF.Max(MathF.Max(a.y, b.y), MathF.Max(c.y, d.y)));
    }
}
