/*
 * Provides the tolerance checks shared by the maths tests, each throwing an xUnit exception that
 * describes the mismatch when the gap is too large. Scalars and matrix elements compare by
 * absolute difference, vectors by distance, and rotations and angles by the turn between them in
 * degrees.
 */
using Xunit.Sdk;

namespace Wordvale.Engine.Tests.Math;

/// <summary>Tolerant comparisons that print both values, since exact float equality is the wrong test for rotations.</summary>
internal static class MathAssert
{
    public static void Near(float expected, float actual, float tolerance = 1e-4f)
    {
        // Written as a negated <= so that NaN fails: NaN <= tolerance is false, whereas a plain >
        // test would let it pass. The checks below use the same form.
        if (!(MathF.Abs(expected - actual) <= tolerance))
        {
            throw new XunitException($"Expected {expected:R} ± {tolerance}, got {actual:R}.");
        }
    }

    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        if (!(Vector3.Distance(expected, actual) <= tolerance))
        {
            throw new XunitException($"Expected {expected.ToString("F6")} ± {tolerance}, got {actual.ToString("F6")}.");
        }
    }

    /// <summary>Same rotation: q and -q are equal here, and the gap is measured in degrees.</summary>
    public static void SameRotation(Quaternion expected, Quaternion actual, float toleranceDegrees = 0.01f)
    {
        var angle = Quaternion.Angle(expected, actual);
        if (!(angle <= toleranceDegrees))
        {
            throw new XunitException($"Expected rotation {expected.ToString("F6")}, got {actual.ToString("F6")}: {angle}° apart.");
        }
    }

    public static void Near(in Matrix4x4 expected, in Matrix4x4 actual, float tolerance = 1e-4f)
    {
        // Stops at the first differing element in row order but prints both matrices whole.
        for (var row = 0; row < 4; row++)
        {
            for (var column = 0; column < 4; column++)
            {
                if (!(MathF.Abs(expected[row, column] - actual[row, column]) <= tolerance))
                {
                    throw new XunitException($"Element [{row}, {column}] differs.\nExpected:\n{expected}\nActual:\n{actual}");
                }
            }
        }
    }

    /// <summary>Degrees equal modulo 360.</summary>
    public static void SameAngle(float expected, float actual, float tolerance = 1e-3f)
    {
        // 359.9995 and 0 count as 0.0005 apart, not 359.9995.
        if (!(MathF.Abs(FloatMath.DeltaAngle(expected, actual)) <= tolerance))
        {
            throw new XunitException($"Expected angle {expected}, got {actual}.");
        }
    }
}
