/*
 * Checks 4x4 matrices against separate quaternion and vector arithmetic and against hand-worked
 * numbers. Translation sits in the last column, indices are row then column, and in a product the
 * right matrix acts first. Results that pick up rounding are compared with a tolerance, and exact
 * equality is kept for values that floats hold exactly.
 */
namespace Wordvale.Engine.Tests.Math;

public sealed class Matrix4x4Tests
{
    /// <summary>
    /// Shared by two theories: identity, a pure turn with an offset, uneven scales, a mirroring
    /// scale with x = -1, and a 0.01 scale whose inverse multiplies by 100.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> Transforms => new()
    {
        { Vector3.Zero, Vector3.Zero, Vector3.One },
        { new Vector3(1f, 2f, 3f), new Vector3(0f, 0f, 90f), Vector3.One },
        { new Vector3(-5f, 0.5f, 12f), new Vector3(30f, 60f, 10f), new Vector3(2f, 0.5f, 3f) },
        { new Vector3(100f, -200f, 0f), new Vector3(0f, 0f, 45f), new Vector3(-1f, 1f, 1f) },
        { new Vector3(0.1f, 0.2f, 0.3f), new Vector3(89f, 271f, 5f), new Vector3(0.01f, 4f, 1f) },
    };

    [Theory]
    [MemberData(nameof(Transforms))]
    public void TRS_times_its_inverse_is_identity(Vector3 position, Vector3 euler, Vector3 scale)
    {
        var m = Matrix4x4.TRS(position, Quaternion.Euler(euler), scale);

        // Both orders are tested, with a tolerance above the default because large offsets and the
        // inverted small scale magnify rounding.
        MathAssert.Near(Matrix4x4.Identity, m * m.Inverse, 1e-3f);
        MathAssert.Near(Matrix4x4.Identity, m.Inverse * m, 1e-3f);
    }

    [Theory]
    [MemberData(nameof(Transforms))]
    public void TRS_scales_then_rotates_then_translates(Vector3 position, Vector3 euler, Vector3 scale)
    {
        var rotation = Quaternion.Euler(euler);
        var m = Matrix4x4.TRS(position, rotation, scale);
        var p = new Vector3(1.5f, -2f, 0.25f);

        MathAssert.Near(position + rotation * Vector3.Scale(scale, p), m.MultiplyPoint3x4(p), 1e-3f);
        MathAssert.Near(position + rotation * Vector3.Scale(scale, p), m.MultiplyPoint(p), 1e-3f);
        MathAssert.Near(rotation * Vector3.Scale(scale, p), m.MultiplyVector(p), 1e-3f);
        MathAssert.Near(Matrix4x4.Translate(position) * Matrix4x4.Rotate(rotation) * Matrix4x4.Scale(scale), m, 1e-4f);
    }

    [Fact]
    public void Product_applies_the_right_matrix_first()
    {
        var move = Matrix4x4.Translate(new Vector3(10f, 0f, 0f));
        var turn = Matrix4x4.Rotate(Quaternion.Euler(0f, 0f, 90f));
        var p = new Vector3(1f, 0f, 0f);

        // With the turn first, (1, 0, 0) becomes (0, 1, 0) and then (10, 1, 0); with the move
        // first, (11, 0, 0) turns into (0, 11, 0).
        MathAssert.Near(new Vector3(10f, 1f, 0f), (move * turn).MultiplyPoint3x4(p));
        MathAssert.Near(new Vector3(0f, 11f, 0f), (turn * move).MultiplyPoint3x4(p));
    }

    [Fact]
    public void General_inverse_handles_projective_matrices_and_singular_ones_give_zero()
    {
        var projective = new Matrix4x4(
            2f, 0f, 1f, 3f,
            0f, 1f, 4f, -1f,
            1f, 5f, 0f, 2f,
            0.5f, 0f, -1f, 1f);
        MathAssert.Near(Matrix4x4.Identity, projective * projective.Inverse, 1e-4f);
        MathAssert.Near(Matrix4x4.Identity, projective.Inverse * projective, 1e-4f);

        // A flattened axis makes the determinant 0. No inverse exists, and the zero matrix is
        // returned instead of NaN or an exception.
        Assert.Equal(Matrix4x4.Zero, Matrix4x4.Scale(new Vector3(1f, 0f, 1f)).Inverse);
        var repeatedRow = projective;
        // Row 3 becomes a copy of row 0, so the determinant is 0 even though no row is empty.
        repeatedRow.m30 = repeatedRow.m00;
        repeatedRow.m31 = repeatedRow.m01;
        repeatedRow.m32 = repeatedRow.m02;
        repeatedRow.m33 = repeatedRow.m03;
        Assert.Equal(Matrix4x4.Zero, repeatedRow.Inverse);
        Assert.Equal(Matrix4x4.Zero, Matrix4x4.Zero.Inverse);
    }

    [Fact]
    public void Determinant_matches_known_values()
    {
        Assert.Equal(1f, Matrix4x4.Identity.Determinant);
        Assert.Equal(24f, Matrix4x4.Scale(new Vector3(2f, 3f, 4f)).Determinant);
        // Rotation and translation leave the determinant alone, so only the scale counts: -1 * 2 *
        // 3 = -6, negative for a mirror.
        Assert.Equal(-6f, Matrix4x4.TRS(new Vector3(7f, 8f, 9f), Quaternion.Euler(20f, 30f, 40f), new Vector3(-1f, 2f, 3f)).Determinant, 1e-4f);
        // Worked out independently by cofactor expansion along the first row.
        var m = new Matrix4x4(
            2f, 0f, 1f, 3f,
            0f, 1f, 4f, -1f,
            1f, 5f, 0f, 2f,
            0.5f, 0f, -1f, 1f);
        // The four terms are 2 * -13, 0, 1 * 2.5 and -3 * -9, which add up to 3.5.
        Assert.Equal(3.5f, m.Determinant, 1e-4f);
    }

    [Fact]
    public void MultiplyPoint_divides_by_w_where_the_affine_forms_do_not()
    {
        var m = Matrix4x4.Translate(new Vector3(1f, 2f, 3f));
        m.m32 = 1f; // w = z + 1
        var p = new Vector3(2f, 4f, 1f);

        // The rows give (3, 6, 4) with w = 1 + 1 = 2, and dividing yields (1.5, 3, 2).
        // MultiplyPoint3x4 skips the division, and MultiplyVector the translation as well.
        MathAssert.Near(new Vector3(1.5f, 3f, 2f), m.MultiplyPoint(p));
        MathAssert.Near(new Vector3(3f, 6f, 4f), m.MultiplyPoint3x4(p));
        MathAssert.Near(new Vector3(2f, 4f, 1f), m.MultiplyVector(p));
    }

    [Fact]
    public void Ortho_maps_the_view_box_onto_the_unit_cube()
    {
        var m = Matrix4x4.Ortho(0f, 800f, 0f, 600f, 0.3f, 1000f);

        // The view looks down negative z: near 0.3 lies at z = -0.3 and maps to -1, far 1000 lies
        // at z = -1000 and maps to 1, and the midpoint is -(0.3 + 1000) / 2 = -500.15.
        MathAssert.Near(new Vector3(-1f, -1f, -1f), m.MultiplyPoint(new Vector3(0f, 0f, -0.3f)));
        MathAssert.Near(new Vector3(1f, 1f, 1f), m.MultiplyPoint(new Vector3(800f, 600f, -1000f)));
        MathAssert.Near(new Vector3(0f, 0f, 0f), m.MultiplyPoint(new Vector3(400f, 300f, -500.15f)));
    }

    [Fact]
    public void Indexer_reads_rows_and_columns_and_transpose_swaps_them()
    {
        var m = Matrix4x4.Translate(new Vector3(7f, 8f, 9f));
        // The mirrored entry [1, 3] holds 8, so swapped indices would show.
        m[3, 1] = 5f;

        Assert.Equal(7f, m[0, 3]);
        Assert.Equal(9f, m.m23);
        Assert.Equal(5f, m.m31);
        Assert.Equal(7f, m.Transpose[3, 0]);
        Assert.Equal(5f, m.Transpose.m13);
        Assert.Equal(m, m.Transpose.Transpose);
        Assert.Throws<ArgumentOutOfRangeException>(() => m[4, 0]);
        Assert.Throws<ArgumentOutOfRangeException>(() => m[0, -1] = 1f);
    }
}
