/*
 * Checks how an orthographic camera maps world points to pixels and how the main camera is chosen.
 * MakeCamera puts a camera into the host's engine, and the tests convert points or read the
 * ordered camera list. The scale that runs through the numbers is pixel height divided by twice
 * the orthographic size: 720 / (2 × 5) = 72 pixels a unit. Cameras register with the engine's
 * RenderWorld, so a change of depth, tag or enabled state can alter Camera.Main for the whole
 * engine.
 */
namespace Wordvale.Engine.Tests.Rendering;

public sealed class CameraTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private Camera MakeCamera(Vector3 position, float size = 5f)
    {
        var obj = new SceneObject("camera");
        obj.Transform.Position = position;
        var camera = obj.AddComponent<Camera>();
        camera.OrthographicSize = size;
        return camera;
    }

    public static TheoryData<int, int, float, float, float, float, float, float> ScreenCases => new()
    {
        // screen w, h; camera x, y; world x, y; expected screen x, y
        { 1280, 720, 0f, 0f, 0f, 0f, 640f, 360f },
        { 1280, 720, 0f, 0f, 0f, 5f, 640f, 720f },
        { 1280, 720, 0f, 0f, -5f * 1280f / 720f, -5f, 0f, 0f },
        { 1280, 720, 10f, 2f, 11f, 2f, 640f + 72f, 360f },
        { 800, 600, 0f, 0f, 1f, 1f, 400f + 60f, 300f + 60f },
    };

    [Theory]
    [MemberData(nameof(ScreenCases))]
    public void World_points_map_to_screen_pixels_from_the_bottom_left_and_back(
        int width, int height, float camX, float camY, float worldX, float worldY, float screenX, float screenY)
    {
        Screen.Of(_host.Engine).Resize(width, height);
        var camera = MakeCamera(new Vector3(camX, camY, -10f));

        var screen = camera.WorldToScreenPoint(new Vector3(worldX, worldY, 0f));
        Assert.Equal(screenX, screen.x, 3);
        Assert.Equal(screenY, screen.y, 3);
        // Screen z carries the distance in front of the camera, from -10 to 0. The way back needs
        // it to recover the world z of 0.
        Assert.Equal(10f, screen.z, 3);

        var back = camera.ScreenToWorldPoint(screen);
        Assert.Equal(worldX, back.x, 3);
        Assert.Equal(worldY, back.y, 3);
        Assert.Equal(0f, back.z, 3);
    }

    [Fact]
    public void A_partial_viewport_maps_into_its_own_pixel_rectangle()
    {
        var camera = MakeCamera(Vector3.Zero, size: 2f);
        camera.Viewport = new Rect(0.5f, 0f, 0.5f, 0.5f);

        Assert.Equal(new Rect(640f, 0f, 640f, 360f), camera.PixelRect);
        // The rectangle is half the screen each way, 640 × 360 pixels, so size 2 gives 360 / 4 =
        // 90 pixels a unit. Its centre is at 640 + 320 = 960 across and 180 up.
        Assert.Equal(90f, camera.PixelsPerUnit, 3);
        var centre = camera.WorldToScreenPoint(Vector3.Zero);
        Assert.Equal(960f, centre.x, 3);
        Assert.Equal(180f, centre.y, 3);
        // Viewport coordinates run from 0 to 1 inside this camera's own rectangle, so the view's
        // top edge, 2 units up, is y = 1. The point at 2.5 lies beyond it.
        var viewport = camera.WorldToViewportPoint(new Vector3(0f, 2f, 0f));
        Assert.Equal(0.5f, viewport.x, 3);
        Assert.Equal(1f, viewport.y, 3);
        Assert.False(camera.Sees(new Vector3(0f, 2.5f, 0f)));
    }

    [Fact]
    public void A_camera_turned_about_z_turns_the_view_the_other_way()
    {
        var camera = MakeCamera(Vector3.Zero);
        camera.Transform.Rotation = Quaternion.Euler(0f, 0f, 90f);

        // The camera's right now points up the world, so a point above it shows to the right.
        var screen = camera.WorldToScreenPoint(new Vector3(0f, 1f, 0f));
        Assert.Equal(640f + 72f, screen.x, 2);
        Assert.Equal(360f, screen.y, 2);
        var bounds = camera.ViewBounds;
        // The bounds are aligned to the world axes, so after a quarter turn their height is the
        // view's width, 10 × 1280 / 720 ≈ 17.8 units.
        Assert.Equal(10f * 1280f / 720f, bounds.height, 2);
    }

    [Fact]
    public void The_main_camera_is_the_tagged_one_else_the_lowest_depth_and_disabled_ones_drop_out()
    {
        var high = MakeCamera(Vector3.Zero);
        high.Depth = 5f;
        var low = MakeCamera(Vector3.Zero);
        low.Depth = -1f;
        Assert.Same(low, Camera.Main);
        Assert.Equal([low, high], RenderWorld.Of(_host.Engine).Cameras);
        // A depth change shows in the order at once, not only after the next frame.
        low.Depth = 10f;
        Assert.Equal([high, low], RenderWorld.Of(_host.Engine).Cameras);
        // Puts the untagged camera back in first place by depth, so that only the tag can explain
        // why the other one wins next.
        low.Depth = -1f;

        high.SceneObject.Tag = Camera.MainCameraTag;
        Assert.Same(high, Camera.Main);

        high.Enabled = false;
        Assert.Same(low, Camera.Main);
        // Deactivating the whole object counts like disabling the camera. With no candidate left,
        // Main is null, so callers must expect that.
        low.SceneObject.SetActive(false);
        Assert.Null(Camera.Main);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void Orthographic_size_must_be_positive(float size)
    {
        var camera = MakeCamera(Vector3.Zero);
        // NaN has a case of its own because comparing it with zero is false either way, so a check
        // for size <= 0 would let it in. A refused value must leave the old size of 5.
        Assert.Throws<ArgumentOutOfRangeException>(() => camera.OrthographicSize = size);
        Assert.Equal(5f, camera.OrthographicSize);
    }
}
