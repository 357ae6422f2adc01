namespace Velnix.Tests.Util;

public sealed class VUtilEaseTests
{
    private const float Tolerance = 1e-5f;

    public static TheoryData<eEaseCurveType> AllCurves()
    {
        var data = new TheoryData<eEaseCurveType>();
        for (var c = eEaseCurveType.EaseInSine; c < eEaseCurveType.Max; c++)
        {
            data.Add(c);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(AllCurves))]
    public void Rates_outside_0_to_1_read_as_the_nearest_end(eEaseCurveType curve)
    {
        Assert.Equal(VUtil.GetEaseCurveValue(curve, 1f), VUtil.GetEaseCurveValue(curve, 2f));
        Assert.Equal(VUtil.GetEaseCurveValue(curve, 0f), VUtil.GetEaseCurveValue(curve, -1f));
    }

    [Theory]
    [MemberData(nameof(AllCurves))]
    public void Every_curve_runs_from_0_to_1_with_the_default_shape(eEaseCurveType curve)
    {
        Assert.Equal(0f, VUtil.GetEaseCurveValue(curve, 0f), Tolerance);
        Assert.Equal(1f, VUtil.GetEaseCurveValue(curve, 1f), Tolerance);
    }

    [Theory]
    [InlineData(eEaseCurveType.EaseInQuart, 0.5f, 1f, 0f, 0.0625f)]
    [InlineData(eEaseCurveType.EaseInCubic, 0.5f, 1f, 0f, 0.125f)]
    [InlineData(eEaseCurveType.EaseOutBounce, 1f, 1f, 0f, 1f)]
    [InlineData(eEaseCurveType.EaseInQuad, 0.5f, 2f, 0f, 0.5f)]
    [InlineData(eEaseCurveType.EaseOutQuad, 0.5f, 1f, 0f, 0.75f)]
    [InlineData(eEaseCurveType.EaseInOutQuad, 0.25f, 1f, 0f, 0.125f)]
    [InlineData(eEaseCurveType.EaseInOutQuad, 0.75f, 1f, 0f, 0.875f)]
    [InlineData(eEaseCurveType.EaseInSine, 1f, 1f, 0.5f, 1.5f)]
    [InlineData(eEaseCurveType.EaseOutSine, 0.5f, 1f, 0f, 0.70710677f)]
    [InlineData(eEaseCurveType.EaseInBack, 0.5f, 1f, 0f, -0.0876975f)]
    [InlineData(eEaseCurveType.EaseOutBounce, 0.2f, 1f, 0f, 0.3025f)]
    [InlineData(eEaseCurveType.EaseOutBounce, 0.5f, 1f, 0f, 0.765625f)]
    [InlineData(eEaseCurveType.EaseOutBounce, 0.8f, 1f, 0f, 0.94f)]
    [InlineData(eEaseCurveType.EaseOutBounce, 0.2f, 2f, 1f, 1.605f)]
    [InlineData(eEaseCurveType.EaseInBounce, 0.5f, 1f, 0f, 0.234375f)]
    // The fixed ends of the expo and elastic curves ignore the offset.
    [InlineData(eEaseCurveType.EaseInExpo, 0f, 1f, 5f, 0f)]
    [InlineData(eEaseCurveType.EaseOutExpo, 1f, 1f, 5f, 1f)]
    [InlineData(eEaseCurveType.EaseInOutElastic, 0f, 1f, 5f, 0f)]
    [InlineData(eEaseCurveType.EaseOutElastic, 1f, 1f, 5f, 1f)]
    [InlineData(eEaseCurveType.EaseInExpo, 0.5f, 1f, 5f, 5.03125f)]
    [InlineData(eEaseCurveType.EaseInOutExpo, 0.25f, 1f, 0f, 0.015625f)]
    // An unknown curve eases in by sine.
    [InlineData((eEaseCurveType)99, 1f, 1f, 0f, 1f)]
    [InlineData(eEaseCurveType.Max, 0.5f, 1f, 0f, 0.29289323f)]
    public void Curve_values(eEaseCurveType curve, float rate, float x, float y, float expected) =>
        Assert.Equal(expected, VUtil.GetEaseCurveValue(curve, rate, x, y), Tolerance);

    [Fact]
    public void Inverse_is_one_minus_the_curve() =>
        Assert.Equal(1f, VUtil.GetEaseCurveInverseValue(eEaseCurveType.EaseInSine, 0f));

    [Fact]
    public void Single_curve_forms_keep_their_own_defaults_and_names()
    {
        // The quint forms offset by 1 by default.
        Assert.Equal(1.03125f, VUtil.CalEaseInQuint(0.5f), Tolerance);
        Assert.Equal(1.96875f, VUtil.CalEaseOutQuint(0.5f), Tolerance);
        // CalEaseInOutQuart is the "in" curve; easeInOutQuart is the in-out one.
        Assert.Equal(0.0625f, VUtil.CalEaseInOutQuart(0.5f), Tolerance);
        Assert.Equal(0.96875f, VUtil.easeInOutQuart(0.75f), Tolerance);
        // No clamping: the raw rate goes into the formula.
        Assert.Equal(4f, VUtil.CalEaseInQuad(2f), Tolerance);
        Assert.Equal(VUtil.GetEaseCurveValue(eEaseCurveType.EaseOutBack, 0.3f), VUtil.CalEaseOutBack(0.3f));
    }
}
