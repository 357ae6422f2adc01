using Wordvale.Engine;

namespace Velnix;

/// <summary>
/// Matrix builders in the row-vector layout older data used (the translation in the fourth row),
/// not the engine's column layout; angles in radians.
/// </summary>
public static class Matrix4x4Extensions
{
    public static void Rotation(this ref Matrix4x4 p, Vector3 vecDir, float angle)
    {
        var axis = vecDir.Magnitude < 1e-5f ? Vector3.Zero : vecDir / vecDir.Magnitude;
        float c = MathF.Cos(angle), s = MathF.Sin(angle), t = 1f - c;
        float x = axis.x, y = axis.y, z = axis.z;
        p = new Matrix4x4(
            c + t * x * x, t * x * y - s * z, t * x * z + s * y, 0f,
            t * x * y + s * z, c + t * y * y, t * y * z - s * x, 0f,
            t * x * z - s * y, t * y * z + s * x, c + t * z * z, 0f,
            0f, 0f, 0f, 1f);
    }

    public static void Translation(this ref Matrix4x4 p, Vector3 loc)
    {
        p = Matrix4x4.Identity;
        p.m30 = loc.x;
        p.m31 = loc.y;
        p.m32 = loc.z;
    }

    public static Vector3 GetLoc(this ref Matrix4x4 p) => new(p.m30, p.m31, p.m32);

    public static void XRotation(this ref Matrix4x4 p, float theta)
    {
        p.m11 = MathF.Cos(theta);
        p.m12 = MathF.Sin(theta);
        p.m21 = -MathF.Sin(theta);
        p.m22 = MathF.Cos(theta);
    }

    public static void YRotation(this ref Matrix4x4 p, float theta)
    {
        p = Matrix4x4.Identity;
        p.m00 = MathF.Cos(theta);
        p.m02 = -MathF.Sin(theta);
        p.m20 = MathF.Sin(theta);
        p.m22 = MathF.Cos(theta);
    }

    public static void ZRotation(this ref Matrix4x4 p, float theta)
    {
        p.m00 = MathF.Cos(theta);
        p.m01 = MathF.Sin(theta);
        p.m10 = -MathF.Sin(theta);
        p.m11 = MathF.Cos(theta);
    }

    /// <summary>Does nothing, as it always did.</summary>
    public static void GetRotationRadian(this ref Matrix4x4 p, Vector3 vRotationAngle)
    {
    }

    /// <summary>Works on a copy, so the caller's matrix does not change (as it always was); nothing calls it.</summary>
    public static void MakeIdent(this Matrix4x4 p)
    {
        p.m00 = p.m11 = p.m22 = 1f;
        p.m01 = p.m02 = p.m03 = p.m10 = p.m12 = p.m13 = p.m20 = p.m21 = p.m23 = 0f;
    }
}
