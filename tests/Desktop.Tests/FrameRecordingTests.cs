/*
 * Drives a headless scene through FrameRenderer and checks two things: whether Record reports a
 * changed picture, and how many draw calls a frame takes. Each test builds a camera, a sprite and
 * a canvas, then uses Step to advance the host, record the engine's scene and submit it. One test
 * alternates unchanged and changed frames; the other moves an interface image from outside the
 * screen to inside it and compares the counts.
 */
using Wordvale.Engine.UI;
using GraphicsDeviceManager = Microsoft.Xna.Framework.GraphicsDeviceManager;
using Wordvale.Desktop.Graphics;
using Wordvale.Desktop.Text;

namespace Wordvale.Desktop.Tests;

/// <summary>
/// The renderer says whether a frame would look different from the last, so the window can keep
/// its picture; a change it misses would leave a stale picture on screen.
/// </summary>
public sealed partial class GpuTexturesTests
{
    /// <summary>
    /// Has no font file and uses the built-in font, so the frames do not depend on the machine's
    /// fonts.
    /// </summary>
    private readonly TextSystem _text = new(null, builtInChosen: true);
    private readonly HeadlessHost _host = new();

    [Fact]
    public void Every_visible_change_is_a_new_frame_and_a_repeat_is_not()
    {
        using var renderer = new FrameRenderer(_window.GraphicsDevice, _text);
        var camera = new SceneObject("camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        var sheet = Texture.Solid(16, 16, new Color32(200, 80, 80, 255));
        var sprite = new SceneObject("sprite").AddComponent<SpriteRenderer>();
        sprite.Sprite = new Sprite(sheet, new Rect(0, 0, 16, 16), new Vector2(0.5f, 0.5f));
        var canvas = SceneObject.CreateUI("canvas").AddComponent<Canvas>();
        var panel = SceneObject.CreateUI("panel", canvas.Transform);
        panel.RectTransform!.SetLayout(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(100, 100), new Vector2(10, 10));
        var image = panel.AddComponent<Image>();

        (string What, Action Change)[] changes =
        [
            ("the sprite moves", () => sprite.Transform.Position = new Vector3(1f, 0f, 0f)),
            ("the sprite fades", () => sprite.Color = new Color(1f, 1f, 1f, 0.5f)),
            ("the sprite flips", () => sprite.FlipX = true),
            ("the texture's pixels change", () => { sheet.SetPixel(0, 0, new Color32(0, 0, 255, 255)); sheet.MarkChanged(); }),
            ("an interface image's colour changes", () => image.Color = new Color(0f, 0f, 0f, 1f)),
            ("an interface image moves", () => panel.RectTransform.SetLayout(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(100, 100), new Vector2(20, 10))),
            ("the background changes", () => camera.BackgroundColor = new Color(0.2f, 0.4f, 0.6f, 1f)),
            ("the sprite hides", () => sprite.Enabled = false),
        ];
        // Nothing was recorded before, so the first frame has to count as a change.
        Assert.True(Step(renderer), "the first frame");
        // The changes build on one another, so their order matters. Hiding the sprite comes last,
        // because a later change to it would not show and the check after the loop needs it
        // hidden.
        foreach (var (what, change) in changes)
        {
            // The frame before each change must report no difference; otherwise the true that
            // follows could come from something still settling and not from the change.
            Assert.False(Step(renderer), $"a repeat before: {what}");
            change();
            Assert.True(Step(renderer), what);
        }
        // Moving a sprite that was hidden changes nothing on screen.
        sprite.Transform.Position = new Vector3(2f, 0f, 0f);
        Assert.False(Step(renderer), "a hidden sprite moves");
    }

    [Fact]
    public void Quads_outside_the_screen_are_left_out_and_a_full_screen_background_is_the_clear()
    {
        using var renderer = new FrameRenderer(_window.GraphicsDevice, _text);
        var camera = new SceneObject("camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        var sprite = new SceneObject("sprite").AddComponent<SpriteRenderer>();
        sprite.Sprite = new Sprite(Texture.Solid(16, 16, new Color32(200, 80, 80, 255)), new Rect(0, 0, 16, 16), new Vector2(0.5f, 0.5f));
        var canvas = SceneObject.CreateUI("canvas").AddComponent<Canvas>();
        var offScreen = SceneObject.CreateUI("off", canvas.Transform);
        // At -5000 with a size of 100 the image lies wholly off the screen.
        offScreen.RectTransform!.SetLayout(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(100, 100), new Vector2(-5000, -5000));
        offScreen.AddComponent<Image>().Color = new Color(0f, 1f, 0f, 1f);

        Step(renderer);

        // The sprite alone: the camera's background is the clear, and the image past the edge is dropped.
        Assert.Equal(1, renderer.DrawCalls);
        // The same image is moved into view, and the count rises from 1 to 2. This shows that it
        // was its position that kept it out of the first frame.
        offScreen.RectTransform.SetLayout(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(100, 100), new Vector2(10, 10));
        Step(renderer);
        Assert.Equal(2, renderer.DrawCalls);
    }

    /// <summary>
    /// Plays one frame and tells whether it looks different from the one recorded before. The host
    /// steps first so that Record sees the scene as it now stands. Submit follows even when nothing
    /// changed, so each call is a complete frame, and DrawCalls is read only after it.
    /// </summary>
    private bool Step(FrameRenderer renderer)
    {
        _host.Step();
        var changed = renderer.Record(_host.Engine);
        renderer.Submit();
        return changed;
    }
}
