/*
 * Checks which renderers a camera lists for drawing and in what order, from the first drawn to the
 * last. Add places a sprite with its sorting values, and Drawn steps one frame, in which the lists
 * are built, and returns the names in the main test camera's list. The order is decided by sorting
 * layer, then sorting order, then depth, then texture, and at last by when a renderer was enabled.
 * Since names stand for renderers, a test needs a distinct name for each object.
 */
namespace Wordvale.Engine.Tests.Rendering;

/// <summary>
/// xUnit runs classes of one collection one after another, so warnings caught by LogCapture here do
/// not mix with those of other classes in the collection.
/// </summary>
[Collection(EngineLogCollection.Name)]
public sealed class DrawOrderTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly Sprite _sprite = Sprite.FromTexture(Texture.Solid(16, 16, new Color32(255, 255, 255, 255)));
    private readonly Camera _camera;

    public DrawOrderTests()
    {
        var obj = new SceneObject("camera");
        // The camera looks along +z from -10, so a larger z is farther away and is drawn earlier.
        obj.Transform.Position = new Vector3(0f, 0f, -10f);
        _camera = obj.AddComponent<Camera>();
    }

    public void Dispose() => _host.Dispose();

    private SpriteRenderer Add(string name, string layer = SortingLayers.Default, int order = 0, float z = 0f, float x = 0f)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = new Vector3(x, 0f, z);
        var r = obj.AddComponent<SpriteRenderer>();
        r.Sprite = _sprite;
        r.SortingLayer = layer;
        r.SortingOrder = order;
        return r;
    }

    /// <summary>
    /// Every call advances the engine by a frame, so changes made before it are included. Reading
    /// DrawList without it shows the list as the last frame left it, less what has since been
    /// disabled.
    /// </summary>
    private List<string> Drawn()
    {
        _host.Step();
        var names = new List<string>();
        foreach (var item in _camera.DrawList.Items)
        {
            names.Add(item.Renderer.SceneObject.Name);
        }
        return names;
    }

    [Fact]
    public void Layer_beats_order_which_beats_depth_which_beats_enable_sequence()
    {
        // Each value works against the layer: -100 still draws last in Foreground and 1000 first
        // in Background. Within Default at order 0, z = 3 comes before the two at 0, and those
        // before z = -1.
        Add("fg-low", "Foreground", order: -100);
        Add("default-high", order: 50);
        Add("bg-top", "Background", order: 1000, z: -5f);
        Add("near", order: 0, z: -1f);
        Add("far", order: 0, z: 3f);
        Add("first-same");
        Add("second-same");

        Assert.Equal(["bg-top", "far", "first-same", "second-same", "near", "default-high", "fg-low"], Drawn());
    }

    [Fact]
    public void Ties_group_by_texture_so_they_batch_with_text_last_and_enable_order_inside_a_group()
    {
        var other = Sprite.FromTexture(Texture.Solid(16, 16, new Color32(0, 0, 0, 255)));
        // The label is created first, so by enable order alone it would lead. It must still follow
        // the sprites it ties with, while "above" comes later through its order of 1.
        var label = new SceneObject("label").AddComponent<WorldText>();
        label.Text = "hi";
        Add("a1");
        Add("b1").Sprite = other;
        Add("a2");
        Add("b2").Sprite = other;
        Add("above", order: 1).Sprite = other;

        Assert.Equal(["a1", "a2", "b1", "b2", "label", "above"], Drawn());
    }

    [Fact]
    public void Changing_order_layer_or_the_layer_list_resorts_on_the_next_frame()
    {
        var a = Add("a");
        Add("b");
        Assert.Equal(["a", "b"], Drawn());

        a.SortingOrder = 1;
        Assert.Equal(["b", "a"], Drawn());

        // Resetting the order to 0 leaves the layer as the only difference. The layer name is set
        // before the list defines it, so the name has to be looked up again when the list changes.
        a.SortingOrder = 0;
        a.SortingLayer = "Sky";
        RenderWorld.Of(_host.Engine).SortingLayers.Define(["Default", "Sky"]);
        Assert.Equal(["b", "a"], Drawn());

        // Nothing on the renderers changes here. Swapping the two layers in the list must be
        // enough to reverse the drawing.
        RenderWorld.Of(_host.Engine).SortingLayers.Define(["Sky", "Default"]);
        Assert.Equal(["a", "b"], Drawn());
    }

    [Fact]
    public void Unknown_layers_draw_as_default_and_are_warned_about_once()
    {
        using var log = new LogCapture();
        Add("typo", "Foregrund", order: 1);
        Add("plain");
        Add("back", "Background");

        // The misspelt layer falls back to Default, where order 1 puts it after "plain". Had it
        // counted as the first layer, it would come before "back". The second frame checks that
        // the warning is not repeated.
        Assert.Equal(["back", "plain", "typo"], Drawn());
        Assert.Equal(["back", "plain", "typo"], Drawn());
        Assert.Single(log.Warnings, w => w.Contains("Foregrund"));
    }

    [Fact]
    public void Only_enabled_visible_renderers_on_the_camera_layers_inside_its_view_are_listed()
    {
        // One sprite passes every filter, and each of the others fails a single one, so an extra
        // name in the list points to the broken filter.
        Add("shown");
        Add("offscreen", x: 100f);
        Add("disabled").Enabled = false;
        Add("transparent").Color = new Color(1f, 1f, 1f, 0f);
        Add("no-sprite").Sprite = null;
        var hidden = Add("inactive");
        hidden.SceneObject.SetActive(false);
        var layered = Add("layer-3");
        layered.SceneObject.Layer = 3;
        _camera.CullingMask = ~(1 << 3);

        Assert.Equal(["shown"], Drawn());

        hidden.SceneObject.SetActive(true);
        _camera.CullingMask = ~0;
        // Ties go to the order renderers were last enabled in.
        Assert.Equal(["shown", "layer-3", "inactive"], Drawn());
    }

    [Fact]
    public void A_renderer_destroyed_or_disabled_after_the_render_step_is_gone_from_the_list_the_host_draws()
    {
        var parent = new SceneObject("parent");
        var doomed = Add("doomed");
        doomed.Transform.SetParent(parent.Transform);
        var switched = Add("switched");
        Add("kept");
        Assert.Equal(["doomed", "switched", "kept"], Drawn());

        // Destroying the parent takes the child's renderer with it, though the child itself is
        // never named.
        SceneObject.Destroy(parent);
        Assert.Equal(["switched", "kept"], Drawn());
        switched.Enabled = false;
        // This reads the list without another step, as a host would that draws after the frame, so
        // disabling must remove the entry at once.
        Assert.Equal(["kept"], _camera.DrawList.Items.ToArray().Select(i => i.Renderer.SceneObject.Name));
        Assert.Equal(1, RenderWorld.Of(_host.Engine).RendererCount);
    }

    [Fact]
    public void Each_camera_lists_what_it_sees()
    {
        var obj = new SceneObject("second");
        obj.Transform.Position = new Vector3(100f, 0f, -10f);
        var second = obj.AddComponent<Camera>();
        Add("here");
        Add("there", x: 100f);

        // Drawn reads only the first camera's list, but its step builds the second one's as well,
        // so that can be read straight afterwards.
        Assert.Equal(["here"], Drawn());
        Assert.Equal("there", Assert.Single(second.DrawList.Items.ToArray()).Renderer.SceneObject.Name);
    }
}
