using Wordvale.Engine.Core;
using Wordvale.Engine.Mathematics;

namespace Wordvale.Engine.UI;

/// <summary>
/// How one rectangle transform maps its local space onto the screen: a pivot point, a scale per
/// axis and a rotation. Shear from rotated, non-uniformly scaled parents is not represented.
/// </summary>
internal readonly struct ScreenFrame
{
    private const float RotationEpsilon = 1e-5f;

    private ScreenFrame(Vector2 pivot, Vector2 scale, float rotation)
    {
        Pivot = pivot;
        Scale = scale;
        Rotation = rotation;
    }

    public Vector2 Pivot { get; }

    public Vector2 Scale { get; }

    public float Rotation { get; }

    public static ScreenFrame Of(Transform transform)
    {
        var m = transform.LocalToWorldMatrix;
        var origin = m.MultiplyPoint3x4(Vector3.Zero);
        var ax = m.MultiplyVector(new Vector3(1f, 0f, 0f));
        var ay = m.MultiplyVector(new Vector3(0f, 1f, 0f));
        var rotation = MathF.Atan2(ax.y, ax.x);
        if (MathF.Abs(rotation) < RotationEpsilon)
        {
            return new ScreenFrame(origin, new Vector2(ax.x, ay.y), 0f);
        }
        var sx = MathF.Sqrt(ax.x * ax.x + ax.y * ax.y);
        var sy = MathF.Sqrt(ay.x * ay.x + ay.y * ay.y);
        return new ScreenFrame(origin, new Vector2(sx, sy), rotation);
    }

    /// <summary>A local rectangle as the unrotated screen box that the rotation then turns about <see cref="Pivot"/>.</summary>
    public Rect Map(Rect local)
    {
        var x0 = Pivot.x + local.x * Scale.x;
        var y0 = Pivot.y + local.y * Scale.y;
        var x1 = Pivot.x + (local.x + local.width) * Scale.x;
        var y1 = Pivot.y + (local.y + local.height) * Scale.y;
        // Mirrored scales still give a box with positive size.
        return Rect.MinMaxRect(MathF.Min(x0, x1), MathF.Min(y0, y1), MathF.Max(x0, x1), MathF.Max(y0, y1));
    }
}
