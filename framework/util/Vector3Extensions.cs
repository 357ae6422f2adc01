using Wordvale.Engine;

namespace Velnix;

/// <summary>Vector helpers; angles in degrees unless a member says radians.</summary>
public static class Vector3Extensions
{
    public static Vector3 RotateX(this Vector3 p, float rotX) => Quaternion.Euler(rotX, 0f, 0f) * p;

    public static Vector3 RotateY(this Vector3 p, float rotY) => Quaternion.Euler(0f, rotY, 0f) * p;

    public static Vector3 RotateZ(this Vector3 p, float rotZ) => Quaternion.Euler(0f, 0f, rotZ) * p;

    public static Quaternion ToQuaternion(this Vector3 p) => Quaternion.Euler(p);

    public static float Distance(this Vector3 p, Vector3 p2) => Vector3.Distance(p, p2);

    public static float GetLens(this Vector3 v) => v.Magnitude;

    /// <summary>The cross product a × b, whatever the name says.</summary>
    public static Vector3 Pow(this Vector3 a, Vector3 b) => Vector3.Cross(a, b);

    /// <summary>The heading (y, from +z toward +x) and the elevation (x, negative upward) of the vector, in radians.</summary>
    public static void GetRotationAngle(this Vector3 v, out float outRotationX, out float outRotationY)
    {
        outRotationY = MathF.Atan2(v.x, v.z);
        outRotationX = MathF.Acos(Math.Clamp(-v.x * MathF.Sin(outRotationY) + v.z * MathF.Cos(outRotationY), -1f, 1f));
        if (v.y > 0f)
        {
            outRotationX = -outRotationX;
        }
    }

    /// <summary>Does nothing, as it always did; <see cref="Vector3.Reflect"/> reflects.</summary>
    public static void Reflect(this Vector3 v, Vector3 vecNormal)
    {
    }
}
