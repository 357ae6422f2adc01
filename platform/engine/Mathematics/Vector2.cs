/*
 * Provides a two-float value type with its arithmetic, interpolation and comparison. Static
 * methods and operators return new vectors, while the indexer's setter and Normalize change a
 * vector in place. Length-based methods build on Magnitude or SqrMagnitude, Lerp limits its
 * fraction before handing on to LerpUnclamped, and Angle is the absolute value of SignedAngle.
 * Equality comes in three forms: == compares the floats exactly, Equals also matches NaN with NaN,
 * and Approximately allows a tolerance.
 */
using System.Runtime.CompilerServices;

namespace Wordvale.Engine.Mathematics;

/// <summary>A 2D vector; y points up, positive angles turn counter-clockwise (x towards y).</summary>
public struct Vector2 : IEquatable<Vector2>
{
    public float x;
    public float y;

    public Vector2(float x, float y)
    {
        this.x = x;
        this.y = y;
    }

    public static Vector2 Zero => default;
    public static Vector2 One => new(1f, 1f);
    public static Vector2 Up => new(0f, 1f);
    public static Vector2 Down => new(0f, -1f);
    public static Vector2 Left => new(-1f, 0f);
    public static Vector2 Right => new(1f, 0f);

    public float this[int index]
    {
        readonly get => index switch
        {
            0 => x,
            1 => y,
            _ => throw new ArgumentOutOfRangeException(nameof(index), index, "A Vector2 has components 0 and 1."),
        };
        set
        {
            switch (index)
            {
                case 0: x = value; break;
                case 1: y = value; break;
                default: throw new ArgumentOutOfRangeException(nameof(index), index, "A Vector2 has components 0 and 1.");
            }
        }
    }

    /// <summary>
    /// Avoids the square root, so it suits comparisons with a squared length, as in ClampMagnitude;
    /// (3, 4) gives 25. Components beyond about 1.8e19 overflow to infinity when squared.
    /// </summary>
    public readonly float SqrMagnitude
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => x * x + y * y;
    }

    public readonly float Magnitude
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => MathF.Sqrt(x * x + y * y);
    }

    /// <summary>This vector with length 1; vectors shorter than 1e-5 give zero rather than noise.</summary>
    public readonly Vector2 Normalized
    {
        get
        {
            var m = Magnitude;
            // The test is also false for a NaN length, so such a vector gives zero too.
            return m > 1e-5f ? new Vector2(x / m, y / m) : default;
        }
    }

    /// <summary>
    /// Overwrites the vector it is called on; called on a property's result, it changes only a
    /// temporary copy.
    /// </summary>
    public void Normalize() => this = Normalized;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Dot(Vector2 a, Vector2 b) => a.x * b.x + a.y * b.y;

    public static float Distance(Vector2 a, Vector2 b) => (a - b).Magnitude;

    public static Vector2 Lerp(Vector2 a, Vector2 b, float t) => LerpUnclamped(a, b, FloatMath.Clamp01(t));

    /// <summary>
    /// A t outside 0..1 extrapolates: from (0, 0) to (10, 0), 1.5 gives (15, 0). Rounding can leave
    /// t = 1 slightly off b.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector2 LerpUnclamped(Vector2 a, Vector2 b, float t) => new(a.x + (b.x - a.x) * t, a.y + (b.y - a.y) * t);

    public static Vector2 MoveTowards(Vector2 current, Vector2 target, float maxDistanceDelta)
    {
        var delta = target - current;
        var distance = delta.Magnitude;
        // Returning target itself prevents overshoot and lands exactly. The zero test matters when
        // maxDistanceDelta is negative, where it prevents a division by zero. From (0, 0) to (3,
        // 4) with a step of 1, the scale is 1 / 5, giving (0.6, 0.8).
        return distance <= maxDistanceDelta || distance == 0f ? target : current + delta * (maxDistanceDelta / distance);
    }

    /// <summary>The unsigned angle in degrees, 0..180; 0 when either vector is zero.</summary>
    public static float Angle(Vector2 from, Vector2 to) => MathF.Abs(SignedAngle(from, to));

    /// <summary>The angle in degrees, -180..180, positive when <paramref name="to"/> is counter-clockwise of <paramref name="from"/>.</summary>
    public static float SignedAngle(Vector2 from, Vector2 to) =>
        // atan2 of cross and dot keeps its precision near 0 and 180, where acos does not.
        MathF.Atan2(from.x * to.y - from.y * to.x, Dot(from, to)) * FloatMath.Rad2Deg;

    public static Vector2 ClampMagnitude(Vector2 vector, float maxLength)
    {
        var sqr = vector.SqrMagnitude;
        // Takes the root only when shortening: (3, 4) with limit 2 compares 25 with 4, then scales
        // by 2 / 5 to (1.2, 1.6). maxLength must not be negative, as squaring drops its sign.
        return sqr > maxLength * maxLength ? vector * (maxLength / MathF.Sqrt(sqr)) : vector;
    }

    /// <summary>
    /// Works per component, so the result may be neither input: (1, 5) and (3, 2) give (1, 2).
    /// Bounds can be grown this way.
    /// </summary>
    public static Vector2 Min(Vector2 a, Vector2 b) => new(MathF.Min(a.x, b.x), MathF.Min(a.y, b.y));

    public static Vector2 Max(Vector2 a, Vector2 b) => new(MathF.Max(a.x, b.x), MathF.Max(a.y, b.y));

    /// <summary>The vector turned 90 degrees counter-clockwise.</summary>
    public static Vector2 Perpendicular(Vector2 vector) => new(-vector.y, vector.x);

    /// <summary>Mirrors a direction off a surface; <paramref name="normal"/> must have length 1.</summary>
    public static Vector2 Reflect(Vector2 direction, Vector2 normal) => direction - 2f * Dot(direction, normal) * normal;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector2 Scale(Vector2 a, Vector2 b) => new(a.x * b.x, a.y * b.y);

    public static bool Approximately(Vector2 a, Vector2 b, float epsilon = FloatMath.Epsilon) =>
        FloatMath.Approximately(a.x, b.x, epsilon) && FloatMath.Approximately(a.y, b.y, epsilon);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector2 operator +(Vector2 a, Vector2 b) => new(a.x + b.x, a.y + b.y);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector2 operator -(Vector2 a, Vector2 b) => new(a.x - b.x, a.y - b.y);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector2 operator -(Vector2 v) => new(-v.x, -v.y);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector2 operator *(Vector2 v, float s) => new(v.x * s, v.y * s);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector2 operator *(float s, Vector2 v) => new(v.x * s, v.y * s);

    /// <summary>
    /// Multiplies component by component, like Scale; use Dot for the scalar product.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector2 operator *(Vector2 a, Vector2 b) => new(a.x * b.x, a.y * b.y);

    /// <summary>
    /// Dividing by zero yields infinities or NaN instead of throwing.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector2 operator /(Vector2 v, float s) => new(v.x / s, v.y / s);

    public static implicit operator Vector3(Vector2 v) => new(v.x, v.y, 0f);

    /// <summary>
    /// Drops z without a cast, so a Vector3 passed through a Vector2 comes back with z = 0.
    /// </summary>
    public static implicit operator Vector2(Vector3 v) => new(v.x, v.y);

    public static bool operator ==(Vector2 a, Vector2 b) => a.x == b.x && a.y == b.y;

    public static bool operator !=(Vector2 a, Vector2 b) => !(a == b);

    /// <summary>
    /// float.Equals treats NaN as equal to itself, unlike ==, so a vector holding NaN can still be
    /// found as a dictionary key.
    /// </summary>
    public readonly bool Equals(Vector2 other) => x.Equals(other.x) && y.Equals(other.y);

    public override readonly bool Equals(object? obj) => obj is Vector2 other && Equals(other);

    /// <summary>
    /// Combines the same fields Equals compares. HashCode is seeded per process, so the value must
    /// not be stored between runs.
    /// </summary>
    public override readonly int GetHashCode() => HashCode.Combine(x, y);

    /// <summary>
    /// Two decimals can make different vectors print alike; pass a finer format to tell them apart.
    /// </summary>
    public override readonly string ToString() => ToString("F2");

    public readonly string ToString(string format) => MathFormat.Tuple(format, x, y);
}
