using Wordvale.Engine.Mathematics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Wordvale.Engine.Physics;

/// <summary>Conversions at the boundary to the physics library, which has its own vector type.</summary>
internal static class AetherMath
{
    public static AVector2 ToAether(this Vector2 v) => new(v.x, v.y);

    public static Vector2 ToEngine(this AVector2 v) => new(v.X, v.Y);

    /// <summary>The rotation about z in radians; tilts about x and y are ignored by the 2D world.</summary>
    public static float ZAngle(Quaternion q) => 2f * MathF.Atan2(q.z, q.w);

    public static Quaternion FromZAngle(float radians)
    {
        var (s, c) = MathF.SinCos(radians * 0.5f);
        return new Quaternion(0f, 0f, s, c);
    }
}
