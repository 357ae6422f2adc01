/*
 * Checks the flat command list that a UI tree is turned into: its order, clipping, alpha, sliced
 * geometry and screen mapping. Each test builds boxes through the fixture, calls Draw and compares
 * the commands in sequence or by source name. Constant pixel size is set for each test, so
 * expected rectangles can be worked out from centre and size; the last test switches to a scaled
 * canvas on purpose.
 */
using Wordvale.Engine.UI;

namespace Wordvale.Engine.Tests.UI;

public sealed class DrawListTests : IDisposable
{
    private readonly UiFixture _ui = new();

    public DrawListTests() => _ui.Canvas.ScaleMode = CanvasScaleMode.ConstantPixelSize;

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// Turns a command into a short label so that a whole list can be compared at once. Only quads
    /// read Source here, and clip commands fall back to the name of their kind.
    /// </summary>
    private static string Describe(UiDrawCommand c) => c.Kind switch
    {
        UiDrawKind.Quad => c.Source!.Name,
        UiDrawKind.Text => "text:" + c.Text,
        _ => c.Kind.ToString(),
    };

    [Fact]
    public void Commands_follow_canvas_order_then_tree_order_with_clips_around_masked_children()
    {
        // Created first but given the higher sort order, so its box must come last whatever the
        // creation order.
        var top = _ui.NewCanvas("top", sortOrder: 2);
        _ui.ImageBox("over", top.Transform, 10, 10, 10, 10);
        var panel = _ui.ImageBox("panel", null, 100, 100, 100, 100);
        panel.SceneObject.AddComponent<RectMask>();
        _ui.ImageBox("inner", panel.Transform, 50, 50, 20, 20);
        var label = SceneObject.CreateUI("label", panel.Transform).AddComponent<Text>();
        label.Value = "hi";
        _ui.ImageBox("outside", panel.Transform, 500, 500, 20, 20);
        // An inactive object, a disabled image and a fully transparent colour each yield no
        // command.
        var hidden = _ui.ImageBox("hidden", null, 10, 10, 10, 10);
        hidden.SceneObject.SetActive(false);
        _ui.ImageBox("disabled", null, 10, 10, 10, 10).Enabled = false;
        _ui.ImageBox("invisible", null, 10, 10, 10, 10, Color.Clear);
        _ui.ImageBox("last", null, 10, 10, 10, 10);

        var commands = _ui.Draw().Commands.ToArray();

        // The child wholly outside the mask is culled; the top canvas draws last.
        Assert.Equal(["panel", "PushClip", "inner", "text:hi", "PopClip", "last", "over"], commands.Select(Describe));
        var push = commands[1];
        // The push carries the mask's own rectangle, 100 units square around (100, 100). The pop
        // at index 4 already reports the state after clipping ends.
        Assert.True(push.Clipped);
        Assert.Equal(new Rect(50, 50, 100, 100), push.Rect);
        Assert.False(commands[4].Clipped);
    }

    [Fact]
    public void Group_alpha_multiplies_down_the_tree_unless_a_group_ignores_its_parents()
    {
        var outer = _ui.ImageBox("outer", null, 100, 100, 50, 50);
        outer.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var middle = _ui.ImageBox("middle", outer.Transform, 25, 25, 10, 10, new Color(1, 1, 1, 0.5f));
        middle.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var inner = _ui.ImageBox("inner", middle.Transform, 5, 5, 4, 4);
        var free = _ui.ImageBox("free", middle.Transform, 5, 5, 4, 4);
        var ignoring = free.SceneObject.AddComponent<CanvasGroup>();
        ignoring.Alpha = 0.8f;
        ignoring.IgnoreParentGroups = true;

        var alphas = _ui.Draw().Commands.ToArray().ToDictionary(c => c.Source!.Name, c => c.Color.a);

        Assert.Equal(0.5f, alphas["outer"], 4);
        // Group alphas 0.5 × 0.5 multiply with the image's own 0.5 to give 0.125. The inner image
        // has an opaque colour and keeps 0.25.
        Assert.Equal(0.125f, alphas["middle"], 4);
        Assert.Equal(0.25f, alphas["inner"], 4);
        // Ignoring the parent groups drops both factors of 0.5, leaving just its own 0.8.
        Assert.Equal(0.8f, alphas["free"], 4);
    }

    [Fact]
    public void A_sliced_image_sends_nine_pieces_with_their_source_regions()
    {
        var texture = new Texture(30, 30);
        var sprite = new Sprite(texture, new Rect(0, 0, 30, 30), new Vector2(0.5f, 0.5f), border: new SpriteBorder(10, 5, 10, 5));
        var image = _ui.ImageBox("panel", null, 100, 100, 100, 50);
        image.Sprite = sprite;
        image.Type = ImageType.Sliced;
        // The multiplier of 2 doubles the borders on screen, from 10 by 5 texels to 20 by 10
        // units. The source regions stay in texels.
        image.PixelsPerUnitMultiplier = 2;

        var quads = _ui.Draw().Commands.ToArray().Where(c => c.Kind == UiDrawKind.Quad).ToArray();

        // Pieces run row by row from the lower left, so index 0 is the lower-left corner, 4 the
        // centre and 8 the upper-right corner.
        Assert.Equal(9, quads.Length);
        // Lower-left corner: 20×10 on screen from the texture's bottom-left 10×5 (rows count from the top).
        Assert.Equal(new Rect(50, 75, 20, 10), quads[0].Rect);
        Assert.Equal(new Rect(0, 25, 10, 5), quads[0].SourceRect);
        // Centre piece stretched, upper-right corner from the texture's top-right.
        Assert.Equal(new Rect(70, 85, 60, 30), quads[4].Rect);
        Assert.Equal(new Rect(10, 5, 10, 20), quads[4].SourceRect);
        Assert.Equal(new Rect(130, 115, 20, 10), quads[8].Rect);
        Assert.Equal(new Rect(20, 0, 10, 5), quads[8].SourceRect);

        image.FillCenter = false;
        Assert.Equal(8, _ui.Draw().Commands.ToArray().Count(c => c.Kind == UiDrawKind.Quad));

        // A rectangle narrower than the borders shrinks them instead of overlapping.
        image.RectTransform.SizeDelta = new Vector2(20, 50);
        var narrow = _ui.Draw().Commands.ToArray();
        // Two borders of 20 need 40 units but only 20 are there, so each shrinks to 10. The height
        // of 50 still has room, so the vertical border stays 10.
        Assert.Equal(new Rect(90, 75, 10, 10), narrow[0].Rect);
    }

    [Fact]
    public void Rotated_and_scaled_canvases_map_to_screen_pixels()
    {
        _ui.Canvas.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        _ui.Canvas.ReferenceResolution = new Vector2(640, 360);
        var image = _ui.ImageBox("spinner", null, 100, 100, 40, 20);
        image.Transform.LocalEulerAngles = new Vector3(0, 0, 90);

        var quad = _ui.Draw()[0];

        // The angle is set in degrees but the command carries radians.
        Assert.Equal(MathF.PI / 2, quad.Rotation, 3);
        Assert.Equal(new Vector2(200, 200), quad.Pivot);
        // The canvas scale is 2, so the centre moves to (200, 200) and the size becomes 80 by 40.
        // The rectangle is the unrotated one; a renderer has to turn it about the pivot.
        Assert.Equal(new Rect(160, 180, 80, 40), quad.Rect);
    }
}
