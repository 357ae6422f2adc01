using Wordvale.Engine.Mathematics;

namespace Wordvale.Engine.Rendering;

/// <summary>Small geometric helpers shared by the renderers, the cameras and the hosts that draw them.</summary>
public static class RenderMath
{
    /// <summary>The x/y bounding rectangle of a local rectangle after an affine transform.</summary>
    public static Rect TransformBounds(in Matrix4x4 m, Rect local)
    {
        float x0 = local.x, y0 = local.y, x1 = local.x + local.width, y1 = local.y + local.height;
        // Corner = m * (x, y, 0): the x/y columns scale, the last column translates.
        float ax = m.m00 * x0, bx = m.m00 * x1, cy = m.m01 * y0, dy = m.m01 * y1;
        float ex = m.m10 * x0, fx = m.m10 * x1, gy = m.m11 * y0, hy = m.m11 * y1;
        var minX = MathF.Min(ax, bx) + MathF.Min(cy, dy) + m.m03;
        var maxX = MathF.Max(ax, bx) + MathF.Max(cy, dy) + m.m03;
        var minY = MathF.Min(ex, fx) + MathF.Min(gy, hy) + m.m13;
        var maxY = MathF.Max(ex, fx) + MathF.Max(gy, hy) + m.m13;
        return Rect.MinMaxRect(minX, minY, maxX, maxY);
    }
}
