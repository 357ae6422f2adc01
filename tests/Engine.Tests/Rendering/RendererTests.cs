/*
 * Checks the rectangles that sprite and text renderers report for themselves. Local rectangles
 * leave out the object's scale and world bounds include it. The tests set the inputs, such as
 * pivot, flips, alignment and text, and compare the results without stepping a frame. A renderer
 * with nothing to show reports no bounds.
 */
namespace Wordvale.Engine.Tests.Rendering;

[Collection(EngineLogCollection.Name)]
public sealed class RendererTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(false, false, -4f, 0f)]
    [InlineData(true, false, -12f, 0f)]
    [InlineData(false, true, -4f, -16f)]
    [InlineData(true, true, -12f, -16f)]
    public void Flipping_mirrors_the_sprite_about_its_pivot(bool flipX, bool flipY, float left, float bottom)
    {
        // 32×16 px at 2 px a unit is 16×8 units; the pivot is a quarter across, at the bottom.
        var sprite = new Sprite(Texture.Solid(32, 16, default), new Rect(0, 0, 32, 16), new Vector2(0.25f, 0f), pixelsPerUnit: 2f);
        var obj = new SceneObject("hero");
        obj.Transform.LocalScale = new Vector3(1f, 2f, 1f);
        var r = obj.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.FlipX = flipX;
        r.FlipY = flipY;

        // Unflipped, the pivot leaves 4 units to its left and 12 to its right, so flipping across
        // moves the left edge from -4 to -12. The expected bottom is given in world units; the y
        // scale of 2 is divided out here, -16 / 2 = -8.
        Assert.Equal(new Rect(left, bottom / 2f, 16f, 8f), r.LocalRect);
        Assert.True(r.TryGetWorldBounds(out var world));
        Assert.Equal(new Rect(left, bottom, 16f, 16f), world);
    }

    [Theory]
    [InlineData(TextAlignment.UpperLeft, 0f, -1f)]
    [InlineData(TextAlignment.MiddleCenter, -0.5f, -0.5f)]
    [InlineData(TextAlignment.LowerRight, -1f, 0f)]
    public void World_text_bounds_hold_every_line_placed_by_its_alignment(TextAlignment alignment, float x, float y)
    {
        // The expected x and y are fractions of the rectangle's own size: UpperLeft hangs the text
        // below the position, a full height down.
        var obj = new SceneObject("word");
        var text = obj.AddComponent<WorldText>();
        text.Text = "apple\n사과";
        text.Size = 0.5f;
        text.Alignment = alignment;

        // Five glyphs at most a line, each counted an em wide; two lines at 1.2 spacing.
        var rect = text.EstimatedLocalRect;
        // The longer line decides the width, 5 × 0.5 = 2.5. The height is one line plus one
        // spacing, 0.5 + 0.6 = 1.1.
        Assert.Equal(2.5f, rect.width, 4);
        Assert.Equal(1.1f, rect.height, 4);
        Assert.Equal(x * rect.width, rect.x, 4);
        Assert.Equal(y * rect.height, rect.y, 4);

        text.Alpha = 0f;
        Assert.False(text.TryGetWorldBounds(out _));
        // Alpha is raised again so that the empty text alone accounts for the missing bounds.
        text.Alpha = 0.5f;
        text.Text = "";
        Assert.False(text.TryGetWorldBounds(out _));
    }
}
