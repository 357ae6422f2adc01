/*
 * Checks the two-dimensional maps that place interface drawing: UiDrawer.Placement must turn a
 * point about a command's pivot, and Affine2.Then must compose two maps in a fixed order.
 */
using Wordvale.Desktop.Graphics;
using Wordvale.Engine.UI;

namespace Wordvale.Desktop.Tests;

public sealed class PlacementTests
{
    public static TheoryData<float, float, float, float, float> Turns => new()
    {
        // radians, point x, y → expected x, y (about the pivot (10, 20))
        { 0f, 11f, 20f, 11f, 20f },
        { MathF.PI / 2f, 11f, 20f, 10f, 21f },
        { MathF.PI, 10f, 25f, 10f, 15f },
        { -MathF.PI / 2f, 13f, 20f, 10f, 17f },
    };

    [Theory]
    [MemberData(nameof(Turns))]
    public void Interface_rotation_turns_anticlockwise_about_the_pivot(float radians, float x, float y, float expectedX, float expectedY)
    {
        var command = new UiDrawCommand { Kind = UiDrawKind.Quad, Rotation = radians, Pivot = new Vector2(10f, 20f) };
        var p = UiDrawer.Placement(command).Apply(x, y);

        // Four decimals absorb the rounding of float sines and cosines: the sine of MathF.PI is
        // not exactly zero.
        Assert.Equal(expectedX, p.X, 4);
        Assert.Equal(expectedY, p.Y, 4);
    }

    [Fact]
    public void Then_applies_the_first_map_before_this_one()
    {
        var scale = new Affine2(2f, 0f, 0f, 3f, 0f, 0f);
        var shift = new Affine2(1f, 0f, 0f, 1f, 5f, 7f);

        // The scale runs first, taking (1, 1) to (2, 3), and the shift then gives (7, 10). The
        // reverse, below, goes through (6, 8) to (12, 24).
        var p = shift.Then(scale).Apply(1f, 1f);
        Assert.Equal((7f, 10f), (p.X, p.Y));
        var q = scale.Then(shift).Apply(1f, 1f);
        Assert.Equal((12f, 24f), (q.X, q.Y));
    }
}
