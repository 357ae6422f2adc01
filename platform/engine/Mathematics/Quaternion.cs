using System.Runtime.CompilerServices;

namespace Wordvale.Engine.Mathematics;

/// <summary>
/// A rotation. Angles are degrees; Euler angles apply z, then x, then y (roll, pitch, yaw), so
/// a positive z angle turns x towards y, a positive y angle turns forward towards right and a
/// positive x angle turns forward towards down.
/// </summary>
public struct Quaternion : IEquatable<Quaternion>
{
    public float x;
    public float y;
    public float z;
    public float w;

    public Quaternion(float x, float y, float z, float w)
    {
        this.x = x;
        this.y = y;
        this.z = z;
        this.w = w;
    }

    public static Quaternion Identity => new(0f, 0f, 0f, 1f);

    /// <summary>Euler angles in degrees, each in [0, 360); x is in [0, 90] or [270, 360).</summary>
    public Vector3 EulerAngles
    {
        readonly get => ToEuler(this);
        set => this = Euler(value);
    }

    public readonly Quaternion Normalized
    {
        get
        {
            var m = MathF.Sqrt(x * x + y * y + z * z + w * w);
            return m > 1e-8f ? new Quaternion(x / m, y / m, z / m, w / m) : Identity;
        }
    }

    public void Normalize() => this = Normalized;

    /// <summary>The rotation about z, then x, then y (each in degrees): qy * qx * qz.</summary>
    public static Quaternion Euler(float x, float y, float z)
    {
        var (sx, cx) = MathF.SinCos(x * FloatMath.Deg2Rad * 0.5f);
        var (sy, cy) = MathF.SinCos(y * FloatMath.Deg2Rad * 0.5f);
        var (sz, cz) = MathF.SinCos(z * FloatMath.Deg2Rad * 0.5f);
        return new Quaternion(
            cy * sx * cz + sy * cx * sz,
            sy * cx * cz - cy * sx * sz,
            cy * cx * sz - sy * sx * cz,
            cy * cx * cz + sy * sx * sz);
    }

    public static Quaternion Euler(Vector3 angles) => Euler(angles.x, angles.y, angles.z);

    /// <summary>A rotation of <paramref name="angle"/> degrees about <paramref name="axis"/>; a zero axis gives Identity.</summary>
    public static Quaternion AngleAxis(float angle, Vector3 axis)
    {
        var n = axis.Normalized;
        if (n == Vector3.Zero)
        {
            return Identity;
        }
        var (s, c) = MathF.SinCos(angle * FloatMath.Deg2Rad * 0.5f);
        return new Quaternion(n.x * s, n.y * s, n.z * s, c);
    }

    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.Up);

    /// <summary>
    /// The rotation that turns Forward onto <paramref name="forward"/> and Up as close to
    /// <paramref name="up"/> as it can. A zero forward gives Identity; an up parallel to forward
    /// gives the shortest turn from Forward instead.
    /// </summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        var f = forward.Normalized;
        if (f == Vector3.Zero)
        {
            return Identity;
        }
        var right = Vector3.Cross(up, f);
        var sqr = right.SqrMagnitude;
        if (sqr < 1e-12f * MathF.Max(1f, up.SqrMagnitude))
        {
            return FromToRotation(Vector3.Forward, f);
        }
        right /= MathF.Sqrt(sqr);
        return FromBasis(right, Vector3.Cross(f, right), f);
    }

    /// <summary>The shortest rotation that turns the direction <paramref name="from"/> onto <paramref name="to"/>.</summary>
    public static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        var a = from.Normalized;
        var b = to.Normalized;
        if (a == Vector3.Zero || b == Vector3.Zero)
        {
            return Identity;
        }
        var dot = Vector3.Dot(a, b);
        if (dot < -0.999999f)
        {
            // Opposite directions: any axis at right angles will do; take one that is not degenerate.
            var axis = Vector3.Cross(Vector3.Right, a);
            if (axis.SqrMagnitude < 1e-6f)
            {
                axis = Vector3.Cross(Vector3.Up, a);
            }
            axis.Normalize();
            return new Quaternion(axis.x, axis.y, axis.z, 0f);
        }
        // Normalised, (a × b, 1 + a · b) is the turn from a to b, without any trigonometry.
        var c = Vector3.Cross(a, b);
        return new Quaternion(c.x, c.y, c.z, 1f + dot).Normalized;
    }

    public static Quaternion Slerp(Quaternion a, Quaternion b, float t) => SlerpUnclamped(a, b, FloatMath.Clamp01(t));

    /// <summary>Spherical interpolation along the shorter arc; t outside 0..1 extrapolates.</summary>
    public static Quaternion SlerpUnclamped(Quaternion a, Quaternion b, float t)
    {
        var dot = Dot(a, b);
        if (dot < 0f)
        {
            b = new Quaternion(-b.x, -b.y, -b.z, -b.w);
            dot = -dot;
        }
        float wa, wb;
        if (dot > 0.9995f)
        {
            // Nearly equal: sin(theta) underflows, and a straight blend is as good.
            wa = 1f - t;
            wb = t;
        }
        else
        {
            var theta = MathF.Acos(dot);
            var sin = MathF.Sin(theta);
            wa = MathF.Sin((1f - t) * theta) / sin;
            wb = MathF.Sin(t * theta) / sin;
        }
        return new Quaternion(wa * a.x + wb * b.x, wa * a.y + wb * b.y, wa * a.z + wb * b.z, wa * a.w + wb * b.w).Normalized;
    }

    /// <summary>A normalised straight blend along the shorter arc, t clamped; cheaper than Slerp but not uniform in speed.</summary>
    public static Quaternion Lerp(Quaternion a, Quaternion b, float t)
    {
        t = FloatMath.Clamp01(t);
        var sign = Dot(a, b) < 0f ? -1f : 1f;
        var wa = 1f - t;
        var wb = t * sign;
        return new Quaternion(wa * a.x + wb * b.x, wa * a.y + wb * b.y, wa * a.z + wb * b.z, wa * a.w + wb * b.w).Normalized;
    }

    public static Quaternion Inverse(Quaternion q)
    {
        var n = Dot(q, q);
        return n > 0f ? new Quaternion(-q.x / n, -q.y / n, -q.z / n, q.w / n) : q;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Dot(Quaternion a, Quaternion b) => a.x * b.x + a.y * b.y + a.z * b.z + a.w * b.w;

    /// <summary>The angle in degrees, 0..180, of the rotation that takes a to b.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        // From the relative rotation via atan2: acos of the dot product loses small angles to rounding.
        var r = new Quaternion(-a.x, -a.y, -a.z, a.w) * b;
        var v = MathF.Sqrt(r.x * r.x + r.y * r.y + r.z * r.z);
        return 2f * MathF.Atan2(v, MathF.Abs(r.w)) * FloatMath.Rad2Deg;
    }

    /// <summary>Turns from towards to by at most <paramref name="maxDegreesDelta"/>, never past it.</summary>
    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegreesDelta)
    {
        var angle = Angle(from, to);
        return angle == 0f ? to : SlerpUnclamped(from, to, MathF.Min(1f, maxDegreesDelta / angle));
    }

    /// <summary>Composition: a * b applies b first, then a.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Quaternion operator *(Quaternion a, Quaternion b) => new(
        a.w * b.x + a.x * b.w + a.y * b.z - a.z * b.y,
        a.w * b.y + a.y * b.w + a.z * b.x - a.x * b.z,
        a.w * b.z + a.z * b.w + a.x * b.y - a.y * b.x,
        a.w * b.w - a.x * b.x - a.y * b.y - a.z * b.z);

    /// <summary>Rotates a vector (a Vector2 converts to z = 0 and back).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 operator *(Quaternion q, Vector3 v)
    {
        // v + 2w(u × v) + 2u × (u × v), with u the vector part: cheaper than q v q⁻¹.
        var tx = 2f * (q.y * v.z - q.z * v.y);
        var ty = 2f * (q.z * v.x - q.x * v.z);
        var tz = 2f * (q.x * v.y - q.y * v.x);
        return new Vector3(
            v.x + q.w * tx + (q.y * tz - q.z * ty),
            v.y + q.w * ty + (q.z * tx - q.x * tz),
            v.z + q.w * tz + (q.x * ty - q.y * tx));
    }

    public static bool operator ==(Quaternion a, Quaternion b) => a.x == b.x && a.y == b.y && a.z == b.z && a.w == b.w;

    public static bool operator !=(Quaternion a, Quaternion b) => !(a == b);

    public readonly bool Equals(Quaternion other) =>
        x.Equals(other.x) && y.Equals(other.y) && z.Equals(other.z) && w.Equals(other.w);

    public override readonly bool Equals(object? obj) => obj is Quaternion other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(x, y, z, w);

    public override readonly string ToString() => ToString("F2");

    public readonly string ToString(string format) => MathFormat.Tuple(format, x, y, z, w);

    /// <summary>The rotation whose matrix has the given orthonormal columns (the images of Right, Up and Forward).</summary>
    internal static Quaternion FromBasis(Vector3 right, Vector3 up, Vector3 forward)
    {
        // Matrix element mRC: column C is right, up, forward for C = 0, 1, 2.
        float m00 = right.x, m10 = right.y, m20 = right.z;
        float m01 = up.x, m11 = up.y, m21 = up.z;
        float m02 = forward.x, m12 = forward.y, m22 = forward.z;
        var trace = m00 + m11 + m22;
        Quaternion q;
        // Divide by the largest of w, x, y, z so that no step loses precision.
        if (trace > 0f)
        {
            var s = MathF.Sqrt(trace + 1f) * 2f;
            q = new Quaternion((m21 - m12) / s, (m02 - m20) / s, (m10 - m01) / s, 0.25f * s);
        }
        else if (m00 > m11 && m00 > m22)
        {
            var s = MathF.Sqrt(1f + m00 - m11 - m22) * 2f;
            q = new Quaternion(0.25f * s, (m01 + m10) / s, (m02 + m20) / s, (m21 - m12) / s);
        }
        else if (m11 > m22)
        {
            var s = MathF.Sqrt(1f + m11 - m00 - m22) * 2f;
            q = new Quaternion((m01 + m10) / s, 0.25f * s, (m12 + m21) / s, (m02 - m20) / s);
        }
        else
        {
            var s = MathF.Sqrt(1f + m22 - m00 - m11) * 2f;
            q = new Quaternion((m02 + m20) / s, (m12 + m21) / s, 0.25f * s, (m10 - m01) / s);
        }
        return q.Normalized;
    }

    private static Vector3 ToEuler(Quaternion q)
    {
        // Elements of the rotation matrix Ry * Rx * Rz, in double: near the poles float loses the angles.
        double qx = q.x, qy = q.y, qz = q.z, qw = q.w;
        var n = Math.Sqrt(qx * qx + qy * qy + qz * qz + qw * qw);
        if (n > 0.0)
        {
            qx /= n;
            qy /= n;
            qz /= n;
            qw /= n;
        }
        var sinX = 2.0 * (qw * qx - qy * qz);        // -m12
        var m10 = 2.0 * (qx * qy + qw * qz);
        var m11 = 1.0 - 2.0 * (qx * qx + qz * qz);
        var cosX = Math.Sqrt(m10 * m10 + m11 * m11);
        var ex = Math.Atan2(sinX, cosX);
        double ey, ez;
        if (cosX < 1e-4)
        {
            // Pitch at ±90: yaw and roll turn about the same axis; put it all in yaw.
            var m00 = 1.0 - 2.0 * (qy * qy + qz * qz);
            var m20 = 2.0 * (qx * qz - qw * qy);
            ey = Math.Atan2(-m20, m00);
            ez = 0.0;
        }
        else
        {
            var m02 = 2.0 * (qx * qz + qw * qy);
            var m22 = 1.0 - 2.0 * (qx * qx + qy * qy);
            ey = Math.Atan2(m02, m22);
            ez = Math.Atan2(m10, m11);
        }
        return new Vector3(WrapDegrees(ex), WrapDegrees(ey), WrapDegrees(ez));
    }

    private static float WrapDegrees(double radians)
    {
        var degrees = radians * (180.0 / Math.PI);
        degrees -= Math.Floor(degrees / 360.0) * 360.0;
        var result = (float)degrees;
        // A hair below 0 wraps to 360 and would round to it.
        return result >= 360f ? 0f : result;
    }
}
