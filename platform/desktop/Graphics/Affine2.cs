using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Wordvale.Desktop.Graphics;

/// <summary>A 2D affine map: x' = A·x + C·y + X, y' = B·x + D·y + Y.</summary>
internal readonly record struct Affine2(float A, float B, float C, float D, float X, float Y)
{
    public static Affine2 Identity => new(1f, 0f, 0f, 1f, 0f, 0f);

    /// <summary>The x/y part of a 4×4 matrix that maps the z = 0 plane.</summary>
    public static Affine2 FromMatrix(in Matrix4x4 m) => new(m.m00, m.m10, m.m01, m.m11, m.m03, m.m13);

    public XnaVector2 Apply(float x, float y) => new(A * x + C * y + X, B * x + D * y + Y);

    /// <summary>This map after <paramref name="first"/>: (this ∘ first)(p) = this(first(p)).</summary>
    public Affine2 Then(in Affine2 first) => new(
        A * first.A + C * first.B,
        B * first.A + D * first.B,
        A * first.C + C * first.D,
        B * first.C + D * first.D,
        A * first.X + C * first.Y + X,
        B * first.X + D * first.Y + Y);
}
