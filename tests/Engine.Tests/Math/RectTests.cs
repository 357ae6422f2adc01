/*
 * Pins down the edge rules of Rect: which border points belong to it, when two rects share area,
 * and what a setter keeps fixed. The tests build their own rects, so no state passes between them.
 * The last one is a chain on a single mutable value, where each step starts from the result of the
 * step before.
 */
namespace Wordvale.Engine.Tests.Math;

public sealed class RectTests
{
    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(10f, 0f, false)]
    [InlineData(0f, 5f, false)]
    [InlineData(9.999f, 4.999f, true)]
    [InlineData(5f, 2.5f, true)]
    [InlineData(-0.001f, 1f, false)]
    [InlineData(1f, -0.001f, false)]
    [InlineData(10f, 5f, false)]
    public void Contains_includes_the_minimum_edges_and_excludes_the_maximum_ones(float px, float py, bool inside)
    {
        Assert.Equal(inside, new Rect(0f, 0f, 10f, 5f).Contains(new Vector2(px, py)));
    }

    [Fact]
    public void Neighbouring_tiles_never_both_contain_a_point()
    {
        // The shared edge x = 1 is the excluded maximum of left and the included minimum of right,
        // so a point on it has one owner.
        var left = new Rect(0f, 0f, 1f, 1f);
        var right = new Rect(1f, 0f, 1f, 1f);

        Assert.False(left.Contains(new Vector2(1f, 0.5f)));
        Assert.True(right.Contains(new Vector2(1f, 0.5f)));
    }

    [Theory]
    [InlineData(5f, 2f, 10f, 10f, true)]
    [InlineData(2f, 1f, 1f, 1f, true)]
    [InlineData(-5f, -5f, 30f, 30f, true)]
    [InlineData(10f, 0f, 5f, 5f, false)]
    [InlineData(0f, 5f, 5f, 5f, false)]
    [InlineData(-5f, 0f, 5f, 5f, false)]
    [InlineData(20f, 20f, 1f, 1f, false)]
    public void Overlaps_needs_shared_area_and_is_symmetric(float x, float y, float w, float h, bool overlaps)
    {
        var a = new Rect(0f, 0f, 10f, 5f);
        var b = new Rect(x, y, w, h);

        Assert.Equal(overlaps, a.Overlaps(b));
        Assert.Equal(overlaps, b.Overlaps(a));
    }

    [Fact]
    public void Edge_setters_move_one_edge_and_position_setters_move_the_whole_rect()
    {
        var r = Rect.MinMaxRect(1f, 2f, 5f, 10f);
        Assert.Equal(new Rect(1f, 2f, 4f, 8f), r);
        Assert.Equal(new Vector2(3f, 6f), r.Center);

        // An edge setter holds the opposite edge: XMax stays 5, so the width grows from 4 to 5,
        // and YMin stays 2.
        r.XMin = 0f;
        r.YMax = 12f;
        Assert.Equal(new Rect(0f, 2f, 5f, 10f), r);

        r.Center = Vector2.Zero;
        Assert.Equal(new Rect(-2.5f, -5f, 5f, 10f), r);

        r.Position = new Vector2(1f, 1f);
        Assert.Equal(new Rect(1f, 1f, 5f, 10f), r);

        // Setting Min keeps Max at (6, 11); moving the whole rect would have given (5, 10).
        r.Min = new Vector2(0f, 0f);
        Assert.Equal(new Vector2(6f, 11f), r.Max);

        r.Max = new Vector2(2f, 3f);
        r.YMin = 1f;
        Assert.Equal(new Rect(0f, 1f, 2f, 2f), r);
        Assert.Equal(new Vector2(2f, 2f), r.Size);
        Assert.Equal(new Rect(new Vector2(0f, 1f), new Vector2(2f, 2f)), r);
    }
}
