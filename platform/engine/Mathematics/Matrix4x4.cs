/*
 * Builds, combines and inverts the transforms that move points between spaces. TRS, Translate,
 * Scale and Ortho fill a matrix directly, operator * chains them, and the Multiply methods apply
 * the result to points or directions. Determinant and Inverse share the 2x2 minors that Minors
 * computes. The indexer maps a row and column to a named field, and Equals, hashing and text
 * output walk the elements through it. Operations return new matrices; a matrix changes in place
 * through its fields or the indexer's setter.
 */
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;

namespace Wordvale.Engine.Mathematics;

/// <summary>
/// A 4x4 matrix acting on column vectors (M * v), so A * B applies B first. Field mRC is row R,
/// column C; the translation sits in the last column.
/// </summary>
public struct Matrix4x4 : IEquatable<Matrix4x4>
{
    public float m00, m01, m02, m03;
    public float m10, m11, m12, m13;
    public float m20, m21, m22, m23;
    /// <summary>
    /// For an affine matrix this row is 0, 0, 0, 1; MultiplyPoint3x4 relies on that, while
    /// MultiplyPoint reads the row to get w.
    /// </summary>
    public float m30, m31, m32, m33;

    /// <summary>Takes the elements row by row, as the matrix is written on paper.</summary>
    public Matrix4x4(float m00, float m01, float m02, float m03,
        float m10, float m11, float m12, float m13,
        float m20, float m21, float m22, float m23,
        float m30, float m31, float m32, float m33)
    {
        this.m00 = m00;
        this.m01 = m01;
        this.m02 = m02;
        this.m03 = m03;
        this.m10 = m10;
        this.m11 = m11;
        this.m12 = m12;
        this.m13 = m13;
        this.m20 = m20;
        this.m21 = m21;
        this.m22 = m22;
        this.m23 = m23;
        this.m30 = m30;
        this.m31 = m31;
        this.m32 = m32;
        this.m33 = m33;
    }

    public static Matrix4x4 Identity => new(
        1f, 0f, 0f, 0f,
        0f, 1f, 0f, 0f,
        0f, 0f, 1f, 0f,
        0f, 0f, 0f, 1f);

    /// <summary>
    /// All elements are 0, so an uninitialised matrix is this one and not the identity. Inverse
    /// returns it to signal that there is no inverse.
    /// </summary>
    public static Matrix4x4 Zero => default;

    public float this[int row, int column]
    {
        // Two bits for the row and two for the column make the index: [1, 2] gives (1 << 2) | 2 =
        // 6, m12. The uint casts turn negatives into huge values, so one comparison covers both
        // ends. Without the column check, [0, 5] would quietly read m11.
        readonly get => ((uint)row < 4 && (uint)column < 4 ? (row << 2) | column : -1) switch
        {
            0 => m00,
            1 => m01,
            2 => m02,
            3 => m03,
            4 => m10,
            5 => m11,
            6 => m12,
            7 => m13,
            8 => m20,
            9 => m21,
            10 => m22,
            11 => m23,
            12 => m30,
            13 => m31,
            14 => m32,
            15 => m33,
            _ => throw new ArgumentOutOfRangeException(nameof(row), $"No element [{row}, {column}] in a 4x4 matrix."),
        };
        set
        {
            // Same index as the getter; the two tables must stay in step.
            switch ((uint)row < 4 && (uint)column < 4 ? (row << 2) | column : -1)
            {
                case 0: m00 = value; break;
                case 1: m01 = value; break;
                case 2: m02 = value; break;
                case 3: m03 = value; break;
                case 4: m10 = value; break;
                case 5: m11 = value; break;
                case 6: m12 = value; break;
                case 7: m13 = value; break;
                case 8: m20 = value; break;
                case 9: m21 = value; break;
                case 10: m22 = value; break;
                case 11: m23 = value; break;
                case 12: m30 = value; break;
                case 13: m31 = value; break;
                case 14: m32 = value; break;
                case 15: m33 = value; break;
                default: throw new ArgumentOutOfRangeException(nameof(row), $"No element [{row}, {column}] in a 4x4 matrix.");
            }
        }
    }

    /// <summary>Translation, then rotation, then scale as a point sees it: M = T * R * S.</summary>
    public static Matrix4x4 TRS(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        // The rotation must have unit length, as nothing here normalises it. The products are
        // computed once because each appears in several elements.
        float x = rotation.x, y = rotation.y, z = rotation.z, w = rotation.w;
        float xx = x * x, yy = y * y, zz = z * z;
        float xy = x * y, xz = x * z, yz = y * z;
        float wx = w * x, wy = w * y, wz = w * z;
        // Each of the first three columns is a rotated axis times its scale factor, so a point is
        // scaled first, then rotated, then moved. A 90 degree turn about z has z = w = 0.7071, so
        // zz = wz = 0.5; with scale.x = 2 the first column is (0, 2, 0), the x axis turned onto y
        // and doubled.
        return new Matrix4x4(
            (1f - 2f * (yy + zz)) * scale.x, 2f * (xy - wz) * scale.y, 2f * (xz + wy) * scale.z, position.x,
            2f * (xy + wz) * scale.x, (1f - 2f * (xx + zz)) * scale.y, 2f * (yz - wx) * scale.z, position.y,
            2f * (xz - wy) * scale.x, 2f * (yz + wx) * scale.y, (1f - 2f * (xx + yy)) * scale.z, position.z,
            0f, 0f, 0f, 1f);
    }

    public static Matrix4x4 Translate(Vector3 offset) => new(
        1f, 0f, 0f, offset.x,
        0f, 1f, 0f, offset.y,
        0f, 0f, 1f, offset.z,
        0f, 0f, 0f, 1f);

    public static Matrix4x4 Rotate(Quaternion rotation) => TRS(Vector3.Zero, rotation, Vector3.One);

    public static Matrix4x4 Scale(Vector3 scale) => new(
        scale.x, 0f, 0f, 0f,
        0f, scale.y, 0f, 0f,
        0f, 0f, scale.z, 0f,
        0f, 0f, 0f, 1f);

    /// <summary>
    /// An orthographic projection onto the cube -1..1 in the usual GPU convention: left/bottom map to -1,
    /// right/top to +1, and view depth z = -near to -1, z = -far to +1 (the view looks down -z).
    /// </summary>
    public static Matrix4x4 Ortho(float left, float right, float bottom, float top, float near, float far)
    {
        // The three extents are divisors, so left and right, bottom and top, near and far must
        // differ; equal ones give infinities or NaN.
        var w = right - left;
        var h = top - bottom;
        var d = far - near;
        // Each axis is scaled to length 2 and shifted to centre on 0. With left 0 and right 800,
        // x' = 0.0025x - 1, so 800 maps to 1. With near 1 and far 11, z' = -0.2z - 1.2, so z = -1
        // maps to -1 and z = -11 to 1.
        return new Matrix4x4(
            2f / w, 0f, 0f, -(right + left) / w,
            0f, 2f / h, 0f, -(top + bottom) / h,
            0f, 0f, -2f / d, -(far + near) / d,
            0f, 0f, 0f, 1f);
    }

    /// <summary>
    /// For a pure rotation this equals the inverse, at far less cost.
    /// </summary>
    public readonly Matrix4x4 Transpose => new(
        m00, m10, m20, m30,
        m01, m11, m21, m31,
        m02, m12, m22, m32,
        m03, m13, m23, m33);

    public readonly float Determinant
    {
        get
        {
            Minors(this, out var s0, out var s1, out var s2, out var s3, out var s4, out var s5,
                out var c0, out var c1, out var c2, out var c3, out var c4, out var c5);
            // Laplace expansion over the top two rows: each s is multiplied by the c of the other
            // two columns, with a minus for pairs 02 and 13. Scale(2, 3, 4) leaves just s0 * c5 =
            // 6 * 4 = 24.
            return s0 * c5 - s1 * c4 + s2 * c3 + s3 * c2 - s4 * c1 + s5 * c0;
        }
    }

    /// <summary>The inverse of any invertible matrix (not only rigid ones); a singular matrix gives <see cref="Zero"/>.</summary>
    public readonly Matrix4x4 Inverse
    {
        get
        {
            Minors(this, out var s0, out var s1, out var s2, out var s3, out var s4, out var s5,
                out var c0, out var c1, out var c2, out var c3, out var c4, out var c5);
            var det = s0 * c5 - s1 * c4 + s2 * c3 + s3 * c2 - s4 * c1 + s5 * c0;
            // Tests for exact zero rather than a tolerance, so tiny scales still invert: 0.001 on
            // each axis gives a determinant near 1e-9. An overflowed or NaN determinant also
            // counts as having no inverse.
            if (det == 0f || !float.IsFinite(det))
            {
                return Zero;
            }
            // One division, then sixteen multiplications by k. For Scale(2, 3, 4), k = 1/24 and
            // the first element is 3 * 4 / 24 = 0.5.
            var k = 1f / det;
            // The adjugate (transposed cofactors), each cofactor built from the shared 2x2 minors.
            return new Matrix4x4(
                (m11 * c5 - m12 * c4 + m13 * c3) * k,
                (-m01 * c5 + m02 * c4 - m03 * c3) * k,
                (m31 * s5 - m32 * s4 + m33 * s3) * k,
                (-m21 * s5 + m22 * s4 - m23 * s3) * k,

                (-m10 * c5 + m12 * c2 - m13 * c1) * k,
                (m00 * c5 - m02 * c2 + m03 * c1) * k,
                (-m30 * s5 + m32 * s2 - m33 * s1) * k,
                (m20 * s5 - m22 * s2 + m23 * s1) * k,

                (m10 * c4 - m11 * c2 + m13 * c0) * k,
                (-m00 * c4 + m01 * c2 - m03 * c0) * k,
                (m30 * s4 - m31 * s2 + m33 * s0) * k,
                (-m20 * s4 + m21 * s2 - m23 * s0) * k,

                (-m10 * c3 + m11 * c1 - m12 * c0) * k,
                (m00 * c3 - m01 * c1 + m02 * c0) * k,
                (-m30 * s3 + m31 * s1 - m32 * s0) * k,
                (m20 * s3 - m21 * s1 + m22 * s0) * k);
        }
    }

    /// <summary>The 2x2 minors of the top two rows (s) and of the bottom two rows (c), column pairs 01, 02, 03, 12, 13, 23 and their complements.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Minors(in Matrix4x4 m,
        out float s0, out float s1, out float s2, out float s3, out float s4, out float s5,
        out float c0, out float c1, out float c2, out float c3, out float c4, out float c5)
    {
        // Indices pair up as s0 with c5, s1 with c4 and so on: s0 covers columns 0 and 1, c5
        // covers 2 and 3. Both callers depend on this order.
        s0 = m.m00 * m.m11 - m.m10 * m.m01;
        s1 = m.m00 * m.m12 - m.m10 * m.m02;
        s2 = m.m00 * m.m13 - m.m10 * m.m03;
        s3 = m.m01 * m.m12 - m.m11 * m.m02;
        s4 = m.m01 * m.m13 - m.m11 * m.m03;
        s5 = m.m02 * m.m13 - m.m12 * m.m03;
        c0 = m.m20 * m.m31 - m.m30 * m.m21;
        c1 = m.m20 * m.m32 - m.m30 * m.m22;
        c2 = m.m20 * m.m33 - m.m30 * m.m23;
        c3 = m.m21 * m.m32 - m.m31 * m.m22;
        c4 = m.m21 * m.m33 - m.m31 * m.m23;
        c5 = m.m22 * m.m33 - m.m32 * m.m23;
    }

    /// <summary>Transforms a point, dividing by the resulting w (for projections).</summary>
    public readonly Vector3 MultiplyPoint(Vector3 p)
    {
        // Stays 1 for an affine matrix, so the division changes nothing. A point with w = 0 has no
        // finite image: the division gives infinities or NaN.
        var w = m30 * p.x + m31 * p.y + m32 * p.z + m33;
        return new Vector3(
            (m00 * p.x + m01 * p.y + m02 * p.z + m03) / w,
            (m10 * p.x + m11 * p.y + m12 * p.z + m13) / w,
            (m20 * p.x + m21 * p.y + m22 * p.z + m23) / w);
    }

    /// <summary>Transforms a point by an affine matrix: faster, and ignores the bottom row.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly Vector3 MultiplyPoint3x4(Vector3 p) => new(
        m00 * p.x + m01 * p.y + m02 * p.z + m03,
        m10 * p.x + m11 * p.y + m12 * p.z + m13,
        m20 * p.x + m21 * p.y + m22 * p.z + m23);

    /// <summary>Transforms a direction: rotation and scale apply, translation does not.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly Vector3 MultiplyVector(Vector3 v) => new(
        m00 * v.x + m01 * v.y + m02 * v.z,
        m10 * v.x + m11 * v.y + m12 * v.z,
        m20 * v.x + m21 * v.y + m22 * v.z);

    /// <summary>
    /// Element [r, c] is row r of a times column c of b. Order matters: Translate by 5 times Scale
    /// by 2 takes x = 1 to 7, the reverse order takes it to 12. The in parameters avoid copying two
    /// 64-byte structs.
    /// </summary>
    public static Matrix4x4 operator *(in Matrix4x4 a, in Matrix4x4 b) => new(
        a.m00 * b.m00 + a.m01 * b.m10 + a.m02 * b.m20 + a.m03 * b.m30,
        a.m00 * b.m01 + a.m01 * b.m11 + a.m02 * b.m21 + a.m03 * b.m31,
        a.m00 * b.m02 + a.m01 * b.m12 + a.m02 * b.m22 + a.m03 * b.m32,
        a.m00 * b.m03 + a.m01 * b.m13 + a.m02 * b.m23 + a.m03 * b.m33,

        a.m10 * b.m00 + a.m11 * b.m10 + a.m12 * b.m20 + a.m13 * b.m30,
        a.m10 * b.m01 + a.m11 * b.m11 + a.m12 * b.m21 + a.m13 * b.m31,
        a.m10 * b.m02 + a.m11 * b.m12 + a.m12 * b.m22 + a.m13 * b.m32,
        a.m10 * b.m03 + a.m11 * b.m13 + a.m12 * b.m23 + a.m13 * b.m33,

        a.m20 * b.m00 + a.m21 * b.m10 + a.m22 * b.m20 + a.m23 * b.m30,
        a.m20 * b.m01 + a.m21 * b.m11 + a.m22 * b.m21 + a.m23 * b.m31,
        a.m20 * b.m02 + a.m21 * b.m12 + a.m22 * b.m22 + a.m23 * b.m32,
        a.m20 * b.m03 + a.m21 * b.m13 + a.m22 * b.m23 + a.m23 * b.m33,

        a.m30 * b.m00 + a.m31 * b.m10 + a.m32 * b.m20 + a.m33 * b.m30,
        a.m30 * b.m01 + a.m31 * b.m11 + a.m32 * b.m21 + a.m33 * b.m31,
        a.m30 * b.m02 + a.m31 * b.m12 + a.m32 * b.m22 + a.m33 * b.m32,
        a.m30 * b.m03 + a.m31 * b.m13 + a.m32 * b.m23 + a.m33 * b.m33);

    /// <summary>
    /// Exact, without tolerance; a NaN element makes a matrix unequal even to itself.
    /// </summary>
    public static bool operator ==(in Matrix4x4 a, in Matrix4x4 b) =>
        a.m00 == b.m00 && a.m01 == b.m01 && a.m02 == b.m02 && a.m03 == b.m03 &&
        a.m10 == b.m10 && a.m11 == b.m11 && a.m12 == b.m12 && a.m13 == b.m13 &&
        a.m20 == b.m20 && a.m21 == b.m21 && a.m22 == b.m22 && a.m23 == b.m23 &&
        a.m30 == b.m30 && a.m31 == b.m31 && a.m32 == b.m32 && a.m33 == b.m33;

    public static bool operator !=(in Matrix4x4 a, in Matrix4x4 b) => !(a == b);

    /// <summary>
    /// Uses float.Equals, which takes NaN as equal to NaN, unlike ==. Hash collections need that,
    /// and GetHashCode agrees with it.
    /// </summary>
    public readonly bool Equals(Matrix4x4 other)
    {
        for (var row = 0; row < 4; row++)
        {
            for (var column = 0; column < 4; column++)
            {
                if (!this[row, column].Equals(other[row, column]))
                {
                    return false;
                }
            }
        }
        return true;
    }

    public override readonly bool Equals(object? obj) => obj is Matrix4x4 other && Equals(other);

    public override readonly int GetHashCode()
    {
        var hash = new HashCode();
        for (var row = 0; row < 4; row++)
        {
            for (var column = 0; column < 4; column++)
            {
                hash.Add(this[row, column]);
            }
        }
        return hash.ToHashCode();
    }

    /// <summary>Four lines, one per row, elements separated by tabs.</summary>
    public override readonly string ToString() => ToString("F5");

    public readonly string ToString(string format)
    {
        var text = new StringBuilder(160);
        for (var row = 0; row < 4; row++)
        {
            for (var column = 0; column < 4; column++)
            {
                text.Append(this[row, column].ToString(format, CultureInfo.InvariantCulture)).Append(column < 3 ? '\t' : '\n');
            }
        }
        // Drops the newline that the loop puts after the last row.
        return text.ToString(0, text.Length - 1);
    }
}
