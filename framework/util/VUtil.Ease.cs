namespace Velnix;

/// <summary>
/// Ease curves. <c>XCustom</c> scales the input (or the output of the polynomial "in" curves),
/// <c>YCustom</c> is added to the output; the fixed ends of the expo and elastic curves do not
/// add it. Games tuned against these exact values, quirks included.
/// </summary>
public static partial class VUtil
{
    public const float PI = 3.1415927f;
    public const float HALF_PI = 1.5707964f;
    public const float TWO_PI = 6.2831855f;
    public const float QUARTER_PI = 0.7853982f;
    public const float OVER_SIX_PI = 0.5235988f;
    public const float n1 = 7.5625f;
    public const float d1 = 2.75f;
    public const float c1 = 1.70158f;
    public const float c2 = 2.5949094f;
    public const float c3 = 2.70158f;
    public const float c4 = 2.0943952f;
    public const float c5 = 1.3962635f;

    /// <summary>The curve at <paramref name="fRate"/> clamped to 0..1; an unknown curve type eases in by sine.</summary>
    public static float GetEaseCurveValue(eEaseCurveType curveType, float fRate, float XCustom = 1.0f, float YCustom = 0.0f)
    {
        var x = fRate > 1f ? 1f : fRate > 0f ? fRate : 0f;
        return EaseValue(curveType, x, XCustom, YCustom);
    }

    public static float GetEaseCurveInverseValue(eEaseCurveType curveType, float fRate, float XCustom = 1.0f, float YCustom = 0.0f) =>
        1f - GetEaseCurveValue(curveType, fRate, XCustom, YCustom);

    // The single-curve forms take the rate as it is, without clamping.
    public static float CalEaseIn(float fRate, float XCustom = 1.0f, float YCustom = 0.0f) => EaseValue(eEaseCurveType.EaseInSine, fRate, XCustom, YCustom);

    public static float CalEaseOutSine(float fRate, float XCustom = 1.0f, float YCustom = 0.0f) => EaseValue(eEaseCurveType.EaseOutSine, fRate, XCustom, YCustom);

    public static float CalEaseInOutSine(float fRate, float XCustom = 1.0f, float YCustom = 0.0f) => EaseValue(eEaseCurveType.EaseInOutSine, fRate, XCustom, YCustom);

    public static float CalEaseInQuad(float fRate, float XCustom = 1.0f, float YCustom = 0.0f) => EaseValue(eEaseCurveType.EaseInQuad, fRate, XCustom, YCustom);

    public static float CalEaseOutQuad(float fRate, float XCustom = 1.0f, float YCustom = 0.0f) => EaseValue(eEaseCurveType.EaseOutQuad, fRate, XCustom, YCustom);

    public static float CalEaseInOutQuad(float fRate, float XCustom = 1.0f, float YCustom = 0.0f) => EaseValue(eEaseCurveType.EaseInOutQuad, fRate, XCustom, YCustom);

    public static float CalEaseInCubic(float fRate, float XCustom = 1.0f, float YCustom = 0.0f) => EaseValue(eEaseCurveType.EaseInCubic, fRate, XCustom, YCustom);

    public static float CalEaseOutCubic(float fRate, float XCustom = 1.0f, float YCustom = 0.0f) => EaseValue(eEaseCurveType.EaseOutCubic, fRate, XCustom, YCustom);

    public static float CalEaseInOutCubic(float fRate, float XCustom = 1.0f, float YCustom = 0.0f) => EaseValue(eEaseCurveType.EaseInOutCubic, fRate, XCustom, YCustom);

    /// <summary>The quart "in" curve, whatever the name says; <see cref="easeInOutQuart"/> is the in-out one.</summary>
    public static float CalEaseInOutQuart(float fRate, float XCustom = 1.0f, float YCustom = 0.0f) => EaseValue(eEaseCurveType.EaseInQuart, fRate, XCustom, YCustom);

    public static float CalEaseOutQuart(float fRate, float XCustom = 1.0f, float YCustom = 0.0f) => EaseValue(eEaseCurveType.EaseOutQuart, fRate, XCustom, YCustom);

    public static float easeInOutQuart(float fRate, float XCustom = 1.0f, float YCustom = 0.0f) => EaseValue(eEaseCurveType.EaseInOutQuart, fRate, XCustom, YCustom);

    // The quint forms offset by 1 unless told otherwise.
    public static float CalEaseInQuint(float fRate, float XCustom = 1.0f, float YCustom = 1.0f) => EaseValue(eEaseCurveType.EaseInQuint, fRate, XCustom, YCustom);

    public static float CalEaseOutQuint(float fRate, float XCustom = 1.0f, float YCustom = 1.0f) => EaseValue(eEaseCurveType.EaseOutQuint, fRate, XCustom, YCustom);

    public static float CalEaseInOutQuint(float fRate, float XCustom = 1.0f, float YCustom = 1.0f) => EaseValue(eEaseCurveType.EaseInOutQuint, fRate, XCustom, YCustom);

    public static float CalEaseInExpo(float fRate, float XCustom = 1.0f, float YCustom = 0.0f) => EaseValue(eEaseCurveType.EaseInExpo, fRate, XCustom, YCustom);

    public static float CalEaseOutExpo(float fRate, float XCustom = 1.0f, float YCustom = 0.0f) => EaseValue(eEaseCurveType.EaseOutExpo, fRate, XCustom, YCustom);

    public static float CalEaseInOutExpo(float fRate, float XCustom = 1.0f, float YCustom = 0.0f) => EaseValue(eEaseCurveType.EaseInOutExpo, fRate, XCustom, YCustom);

    public static float CalEaseInCirc(float fRate, float XCustom = 1.0f, float YCustom = 0.0f) => EaseValue(eEaseCurveType.EaseInCirc, fRate, XCustom, YCustom);

    public static float CalEaseOutCirc(float fRate, float XCustom = 1.0f, float YCustom = 0.0f) => EaseValue(eEaseCurveType.EaseOutCirc, fRate, XCustom, YCustom);

    public static float CalEaseInOutCirc(float fRate, float XCustom = 1.0f, float YCustom = 0.0f) => EaseValue(eEaseCurveType.EaseInOutCirc, fRate, XCustom, YCustom);

    public static float CalEaseInBack(float fRate, float XCustom = 1.0f, float YCustom = 0.0f) => EaseValue(eEaseCurveType.EaseInBack, fRate, XCustom, YCustom);

    public static float CalEaseOutBack(float fRate, float XCustom = 1.0f, float YCustom = 0.0f) => EaseValue(eEaseCurveType.EaseOutBack, fRate, XCustom, YCustom);

    public static float CalEaseInOutBack(float fRate, float XCustom = 1.0f, float YCustom = 0.0f) => EaseValue(eEaseCurveType.EaseInOutBack, fRate, XCustom, YCustom);

    public static float CalEaseInElastic(float fRate, float XCustom = 1.0f, float YCustom = 0.0f) => EaseValue(eEaseCurveType.EaseInElastic, fRate, XCustom, YCustom);

    public static float CalEaseOutElastic(float fRate, float XCustom = 1.0f, float YCustom = 0.0f) => EaseValue(eEaseCurveType.EaseOutElastic, fRate, XCustom, YCustom);

    public static float CalEaseInOutElastic(float fRate, float XCustom = 1.0f, float YCustom = 0.0f) => EaseValue(eEaseCurveType.EaseInOutElastic, fRate, XCustom, YCustom);

    public static float CalEaseInBounce(float fRate, float XCustom = 1.0f, float YCustom = 0.0f) => EaseValue(eEaseCurveType.EaseInBounce, fRate, XCustom, YCustom);

    public static float CalEaseOutBounce(float fRate, float XCustom = 1.0f, float YCustom = 0.0f) => EaseValue(eEaseCurveType.EaseOutBounce, fRate, XCustom, YCustom);

    public static float CalEaseInOutBounce(float fRate, float XCustom = 1.0f, float YCustom = 0.0f) => EaseValue(eEaseCurveType.EaseInOutBounce, fRate, XCustom, YCustom);

    private static float EaseValue(eEaseCurveType curveType, float x, float xScale, float yOffset)
    {
        var u = x * xScale;
        switch (curveType)
        {
            case eEaseCurveType.EaseOutSine:
                return MathF.Sin(u * PI / 2f) + yOffset;
            case eEaseCurveType.EaseInOutSine:
                return yOffset - (MathF.Cos(PI * u) - 1f) / 2f;
            case eEaseCurveType.EaseInQuad:
                return xScale * x * x + yOffset;
            case eEaseCurveType.EaseOutQuad:
                return yOffset + 1f - Pow(1f - u, 2);
            case eEaseCurveType.EaseInOutQuad:
                return x < 0.5f ? 2f * xScale * x * x + yOffset : 1f - Pow(2f - 2f * u, 2) / 2f + yOffset;
            case eEaseCurveType.EaseInCubic:
                return xScale * Pow(x, 3) + yOffset;
            case eEaseCurveType.EaseOutCubic:
                return yOffset + 1f - Pow(1f - u, 3);
            case eEaseCurveType.EaseInOutCubic:
                return x < 0.5f ? 4f * xScale * Pow(x, 3) + yOffset : 1f - Pow(2f - 2f * u, 3) / 2f + yOffset;
            case eEaseCurveType.EaseInQuart:
                return xScale * Pow(x, 4) + yOffset;
            case eEaseCurveType.EaseOutQuart:
                return yOffset + 1f - Pow(1f - u, 4);
            case eEaseCurveType.EaseInOutQuart:
                return x < 0.5f ? 8f * xScale * Pow(x, 4) + yOffset : 1f - Pow(2f - 2f * u, 4) / 2f + yOffset;
            case eEaseCurveType.EaseInQuint:
                return xScale * Pow(x, 5) + yOffset;
            case eEaseCurveType.EaseOutQuint:
                return yOffset + 1f - Pow(1f - u, 5);
            case eEaseCurveType.EaseInOutQuint:
                return x < 0.5f ? 16f * xScale * Pow(x, 5) + yOffset : 1f - Pow(2f - 2f * u, 5) / 2f + yOffset;
            case eEaseCurveType.EaseInExpo:
                return x == 0f ? 0f : MathF.Pow(2f, 10f * u - 10f) + yOffset;
            case eEaseCurveType.EaseOutExpo:
                return x == 1f ? 1f : yOffset + 1f - MathF.Pow(2f, -10f * u);
            case eEaseCurveType.EaseInOutExpo:
                return x == 0f ? 0f
                    : x == 1f ? 1f
                    : x < 0.5f ? MathF.Pow(2f, 20f * u - 10f) / 2f + yOffset
                    : (2f - MathF.Pow(2f, -20f * u + 10f)) / 2f + yOffset;
            case eEaseCurveType.EaseInCirc:
                return yOffset + 1f - MathF.Sqrt(1f - u * u);
            case eEaseCurveType.EaseOutCirc:
                return MathF.Sqrt(1f - Pow(u - 1f, 2)) + yOffset;
            case eEaseCurveType.EaseInOutCirc:
                return x < 0.5f
                    ? (1f - MathF.Sqrt(1f - Pow(2f * u, 2))) / 2f + yOffset
                    : (MathF.Sqrt(1f - Pow(2f - 2f * u, 2)) + 1f) / 2f + yOffset;
            case eEaseCurveType.EaseInBack:
                return c3 * xScale * Pow(x, 3) - c1 * xScale * x * x + yOffset;
            case eEaseCurveType.EaseOutBack:
                return yOffset + 1f + c3 * Pow(u - 1f, 3) + c1 * Pow(u - 1f, 2);
            case eEaseCurveType.EaseInOutBack:
                return x < 0.5f
                    ? Pow(2f * u, 2) * ((c2 + 1f) * 2f * u - c2) / 2f + yOffset
                    : (Pow(2f * u - 2f, 2) * ((c2 + 1f) * (2f * u - 2f) + c2) + 2f) / 2f + yOffset;
            case eEaseCurveType.EaseInElastic:
                return x == 0f ? 0f
                    : x == 1f ? 1f
                    : yOffset - MathF.Pow(2f, 10f * u - 10f) * MathF.Sin((10f * u - 10.75f) * c4);
            case eEaseCurveType.EaseOutElastic:
                return x == 0f ? 0f
                    : x == 1f ? 1f
                    : MathF.Pow(2f, -10f * u) * MathF.Sin((10f * u - 0.75f) * c4) + yOffset + 1f;
            case eEaseCurveType.EaseInOutElastic:
                return x == 0f ? 0f
                    : x == 1f ? 1f
                    : x < 0.5f ? yOffset - MathF.Pow(2f, 20f * u - 10f) * MathF.Sin((20f * u - 11.125f) * c5) / 2f
                    : MathF.Pow(2f, -20f * u + 10f) * MathF.Sin((20f * u - 11.125f) * c5) / 2f + yOffset + 1f;
            case eEaseCurveType.EaseInBounce:
                return yOffset + 1f - Bounce(1f - u, 1f, 0f);
            case eEaseCurveType.EaseOutBounce:
                return Bounce(x, xScale, yOffset);
            case eEaseCurveType.EaseInOutBounce:
                return x < 0.5f
                    ? (1f - Bounce(1f - 2f * u, 1f, 0f)) / 2f + yOffset
                    : (Bounce(2f * u - 1f, 1f, 0f) + 1f) / 2f + yOffset;
            default:
                return yOffset + 1f - MathF.Cos(u * PI / 2f);
        }
    }

    // Four parabolic arcs; the factor scales only the parabola, the offset is added after.
    private static float Bounce(float t, float factor, float offset)
    {
        if (t < 1f / d1)
        {
            return factor * n1 * t * t + offset;
        }

        if (t < 2f / d1)
        {
            t -= 1.5f / d1;
            return factor * n1 * t * t + 0.75f + offset;
        }

        if (t < 2.5f / d1)
        {
            t -= 2.25f / d1;
            return factor * n1 * t * t + 0.9375f + offset;
        }

        t -= 2.625f / d1;
        return factor * n1 * t * t + 0.984375f + offset;
    }

    private static float Pow(float value, int power)
    {
        var result = value;
        for (var i = 1; i < power; i++)
        {
            result *= value;
        }

        return result;
    }
}
