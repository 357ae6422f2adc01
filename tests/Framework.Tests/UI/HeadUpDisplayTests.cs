/*
 * Checks how head-up displays are made, placed, faded and removed. VHeadUpDisplayManager loads a
 * display template by name and puts the result under one of two VHeadUpDisplayCanvas components,
 * one for screen and one for world displays. Stepping the engine then moves displays to their
 * targets and applies the distance fade, so tests change the scene first, step, and assert
 * afterwards. The constructor prepares template files, the host and a main camera at z = -10, on
 * which the expected positions and distances rest.
 */
using Wordvale.Engine;
using Wordvale.Engine.UI;

namespace Velnix.Tests.UI;

[Collection(FrameworkStatics.Name)]
public sealed class HeadUpDisplayTests : IDisposable
{
    private readonly string _content = Directory.CreateTempSubdirectory("wordvale-hud-").FullName;
    private readonly FrameworkHost _fw;
    private readonly Camera _camera;

    public HeadUpDisplayTests()
    {
        Write("Hud/Tag.template", """{ "name": "Tag", "rect": {}, "components": [ { "type": "VHeadUpDisplay", "_offsetYPos": 1 } ] }""");
        Write("Hud/Turning.template", """{ "name": "Turning", "rect": {}, "components": [ { "type": "VHeadUpDisplay", "_billboardType": "RotationY" } ] }""");
        Write("Hud/Heard.template", """{ "name": "Heard", "rect": {}, "components": [ { "type": "VHeadUpDisplay" }, { "type": "HudListener" } ] }""");
        Write("Hud/Plain.template", """{ "name": "Plain", "rect": {}, "components": [ { "type": "Image" } ] }""");
        _fw = new FrameworkHost(_content);
        // Templates name their components by type, so the framework's types and the test's own
        // listener have to be registered before a template is read.
        _fw.Engine.Resources.Types.RegisterAssembly(typeof(VHeadUpDisplay).Assembly);
        _fw.Engine.Resources.Types.Register<HudListener>();
        // The default source has no loader, so displays could not be made by name. Set after the
        // host is built, because building it resets the statics.
        VAssetManager.DefaultAssetType = eAssetType.EngineResources;
        // The tag is how the manager finds its camera, so this object must exist before a manager
        // is created.
        var eye = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        eye.Transform.Position = new Vector3(0f, 0f, -10f);
        _camera = eye.AddComponent<Camera>();
    }

    public void Dispose()
    {
        _fw.Dispose();
        Directory.Delete(_content, recursive: true);
    }

    private void Write(string file, string text)
    {
        var full = Path.Combine(_content, file);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    /// <summary>
    /// Parses the JSON directly, without a file; the path given is only a label for the template.
    /// </summary>
    private SceneObject Build(string json) => _fw.Engine.Resources.ParseTemplate(json, "Test/hud.template").Instantiate(_fw.Engine);

    /// <summary>
    /// Canvas and manager share one object, so the manager has a canvas to use as soon as it is
    /// created. With the prefix, the name "Tag" leads to Hud/Tag.
    /// </summary>
    private VHeadUpDisplayManager Manager() =>
        Build("""{ "name": "Ui", "rect": {}, "components": [ { "type": "Canvas" }, { "type": "VHeadUpDisplayManager", "_templatePrefix": "Hud/" } ] }""")
            .GetComponent<VHeadUpDisplayManager>()!;

    /// <summary>
    /// The result can still be null, for a missing template or one without a display component; the
    /// null-forgiving mark only spares the callers a check.
    /// </summary>
    private VHeadUpDisplay Make(VHeadUpDisplayManager manager, eHudType type, string name, Transform? target, Transform? parent = null) =>
        _fw.Host.Run(() => manager.MakeHud(type, name, target, parent))!;

    [Fact]
    public void The_manager_puts_a_screen_and_a_world_canvas_on_the_scenes_canvas()
    {
        // Made before the manager and on a different object, so the manager has to search the
        // scene for it.
        var canvas = SceneObject.CreateUI("Screens").AddComponent<Canvas>();
        var manager = Build("""{ "name": "Huds", "components": [ { "type": "VHeadUpDisplayManager" } ] }""").GetComponent<VHeadUpDisplayManager>()!;

        Assert.Same(manager, VHeadUpDisplayManager.Instance);
        Assert.Equal([eHudType.Overlay2D, eHudType.World3D], manager.HudCanvas.Select(c => c.HudType));
        Assert.All(manager.HudCanvas, c => Assert.Equal((canvas, _camera, canvas.SceneObject), (c.Canvas, c.Camera, c.SceneObject)));
        Assert.Same(manager.HudCanvas[0], manager.DefaultHudCanvas);
        Assert.Same(manager.HudCanvas[1], manager.GetHudCanvas(eHudType.World3D));
        Assert.Equal((canvas, canvas), (manager.DefaultCanvas, manager.DamageFontCanvas));
        // Indexes past either end and the Max value give null instead of throwing.
        Assert.Equal((null, null, null), (manager.GetHudCanvas(2), manager.GetHudCanvas(-1), manager.GetHudCanvas(eHudType.Max)));
        Assert.False(manager.AddHudCanvas(null));
    }

    [Fact]
    public void A_display_is_made_by_name_under_its_canvas_or_a_parent_and_told_to_its_listeners_first()
    {
        var manager = Manager();
        var target = new SceneObject("Target").Transform;

        var hud = Make(manager, eHudType.World3D, "Heard", target);

        var world = manager.GetHudCanvas(eHudType.World3D)!;
        var listener = hud.GetComponent<HudListener>()!;
        // Told exactly once, at a time when the canvas did not list the display yet:
        // initialisation comes before adding to the list.
        Assert.Equal((1, false), (listener.Told, listener.WasListed));
        Assert.Equal((world, target, eHudType.World3D), (hud.HudCanvas, hud.TargetTM, hud.HudType));
        Assert.Same(world.Transform, hud.Transform.Parent);
        Assert.Equal([hud], world.Huds);

        var panel = SceneObject.CreateUI("Panel", manager.DefaultCanvas!.Transform).Transform;
        // A parent that is passed in takes the place of the canvas's transform in the hierarchy.
        Assert.Same(panel, Make(manager, eHudType.Overlay2D, "Tag", target, panel).Transform.Parent);
        Assert.Null(Make(manager, eHudType.Overlay2D, "Missing", target));
        Assert.Null(Make(manager, eHudType.Overlay2D, "Plain", target));
        // The object made from Plain has no display and is discarded; a frame has to pass before
        // its Image is gone from the engine.
        _fw.Step();
        Assert.Empty(_fw.Engine.FindObjectsOfType<Image>());
    }

    [Fact]
    public void Without_a_canvas_no_display_canvases_exist_and_making_a_display_fails_leaving_nothing()
    {
        var manager = Build("""{ "name": "Huds", "components": [ { "type": "VHeadUpDisplayManager", "_templatePrefix": "Hud/" } ] }""").GetComponent<VHeadUpDisplayManager>()!;

        Assert.Empty(manager.HudCanvas);
        Assert.Null(manager.DamageFontCanvas);
        var e = Assert.Throws<InvalidOperationException>(() => Make(manager, eHudType.Overlay2D, "Tag", null));
        Assert.Contains("Overlay2D", e.Message, StringComparison.Ordinal);
        _fw.Step();
        // Inactive objects are counted too, so a half-made display that was merely hidden would be
        // found.
        Assert.Empty(_fw.Engine.FindObjectsOfType<VHeadUpDisplay>(includeInactive: true));
    }

    // Camera at z = -10 with 5 units above and below the centre of a 1280 x 720 screen: 72 pixels a unit.
    public static TheoryData<float, float, float, Vector3> ScreenPlaces => new()
    {
        { 0f, 0f, 0f, new Vector3(640f, 360f + 72f, 10f) },
        { 2f, -1f, 0f, new Vector3(640f + 144f, 360f, 10f) },
        // Behind the camera: far off to the left, height and depth kept.
        { 2f, -1f, -20f, new Vector3(VHeadUpDisplay.OffScreenX, 360f, -10f) },
    };

    [Theory]
    [MemberData(nameof(ScreenPlaces))]
    public void A_screen_display_follows_its_target_on_screen_one_offset_above_it(float x, float y, float z, Vector3 expected)
    {
        // For the second row the target is 2 right and 1 down; the template's offset of 1 cancels
        // the drop, giving x = 640 + 2 x 72 = 784 and y = 360. Depth is the distance along the
        // camera's axis, 0 - (-10) = 10, and becomes -10 for a target at z = -20.
        var manager = Manager();
        var target = new SceneObject("Target").Transform;
        var hud = Make(manager, eHudType.Overlay2D, "Tag", target);
        // An odd scale and rotation, to show that the update resets both and not just the
        // position.
        hud.Transform.LocalScale = new Vector3(3f, 3f, 3f);
        hud.Transform.LocalRotation = Quaternion.Euler(0f, 0f, 40f);

        target.Position = new Vector3(x, y, z);
        _fw.Step();

        Assert.True(Vector3.Distance(expected, hud.Transform.Position) < 1e-3f, $"at {hud.Transform.Position}");
        Assert.Equal((Vector3.One, Quaternion.Identity), (hud.Transform.LocalScale, hud.Transform.LocalRotation));
    }

    [Fact]
    public void A_world_display_stands_over_its_target_turned_to_the_camera_as_its_billboard_says()
    {
        var manager = Manager();
        // Pitch and yaw are both set, so that a full billboard and one turning about Y alone end
        // up different.
        _camera.Transform.Rotation = Quaternion.Euler(30f, 45f, 0f);
        var target = new SceneObject("Target").Transform;
        var looking = Make(manager, eHudType.World3D, "Tag", target);
        var turning = Make(manager, eHudType.World3D, "Turning", target);

        target.Position = new Vector3(3f, 2f, 1f);
        _fw.Step();

        // The Tag template has an offset of 1, lifting y from 2 to 3; Turning sets none and stays
        // at the target's height.
        Assert.Equal(new Vector3(3f, 3f, 1f), looking.Transform.Position);
        Assert.Equal(new Vector3(3f, 2f, 1f), turning.Transform.Position);
        Assert.True(Quaternion.Angle(_camera.Transform.Rotation, looking.Transform.Rotation) < 0.01f);
        var e = turning.Transform.EulerAngles;
        Assert.Equal((0f, 45f, 0f), (MathF.Round(e.x, 3), MathF.Round(e.y, 3), MathF.Round(e.z, 3)));
    }

    // The camera stands at z = -10; displays on the camera's axis at the distance given.
    [Theory]
    [InlineData(10f, 9f, false, 0f)]
    [InlineData(10f, 11f, true, 0.5f)]
    [InlineData(10f, 12f, true, 1f)]
    [InlineData(10f, 30f, true, 1f)]
    // A distance so large that 2 more make no difference hides everything.
    [InlineData(1e9f, 2e9f, false, 0f)]
    public void Displays_fade_in_over_two_units_beyond_the_fade_distance(float fadeDistance, float distance, bool shown, float alpha)
    {
        // Alpha is (distance - fadeDistance) / 2, held between 0 and 1: distance 11 with fade
        // distance 10 gives 0.5, and 12 gives 1. Nearer displays get 0 and their object is
        // switched off as well.
        var hud = FadingDisplay(fadeDistance, distance);

        _fw.Step();

        Assert.Equal(shown, hud.SceneObject.ActiveSelf);
        Assert.Equal(alpha, hud.GetComponent<CanvasGroup>()!.Alpha, 4);
    }

    [Fact]
    public void A_world_display_halfway_through_its_fade_draws_its_world_renderers_half_faded()
    {
        var hud = FadingDisplay(10f, 11f);
        var label = new SceneObject("Label").AddComponent<WorldText>();
        label.Color = new Color(1f, 0f, 0f, 1f);
        label.Transform.SetParent(hud.Transform, worldPositionStays: false);
        var icon = new SceneObject("Icon").AddComponent<SpriteRenderer>();
        // Placed under the label and not directly under the display, so the fade has to reach
        // deeper than the first level of children.
        icon.Transform.SetParent(label.Transform, worldPositionStays: false);
        var panel = SceneObject.CreateUI("Panel").AddComponent<Image>();
        panel.Transform.SetParent(hud.Transform, worldPositionStays: false);

        _fw.Step();

        Assert.Equal(new Color(1f, 0f, 0f, 0.5f), label.Color);
        Assert.Equal(0.5f, icon.Color.a, 4);
        // Interface graphics fade through the group, so their own colour keeps its alpha.
        Assert.Equal(1f, panel.Color.a);
    }

    [Fact]
    public void A_fade_distance_of_zero_leaves_displays_alone()
    {
        var hud = FadingDisplay(0f, 1f);

        _fw.Step();

        Assert.True(hud.SceneObject.ActiveSelf);
        // With no fade distance the canvas does not even add a CanvasGroup.
        Assert.Null(hud.GetComponent<CanvasGroup>());
    }

    /// <summary>
    /// Builds a world canvas without a manager and puts one display on it, straight ahead of the
    /// camera at the given distance.
    /// </summary>
    private VHeadUpDisplay FadingDisplay(float fadeDistance, float distance)
    {
        // The invariant culture keeps the number valid JSON on machines that write decimals with a
        // comma. The "." reference points the field at the Canvas on the same object.
        var root = Build($$"""
            { "name": "Far", "rect": {}, "components": [ { "type": "Canvas" },
              { "type": "VHeadUpDisplayCanvas", "_hudType": "World3D", "_canvas": { "ref": "." }, "_fadeDistance": {{fadeDistance.ToString(System.Globalization.CultureInfo.InvariantCulture)}} } ] }
            """);
        var canvas = root.GetComponent<VHeadUpDisplayCanvas>()!;
        canvas.Camera = _camera;
        var hud = SceneObject.CreateUI("Tag").AddComponent<VHeadUpDisplay>();
        // Without a target nothing moves the display, so the position set below still holds when
        // the frame runs.
        hud.Initialize(canvas, null);
        // Needed for the fade, which the canvas applies to the displays in its list.
        canvas.AddHud(hud);
        hud.Transform.Position = new Vector3(0f, 0f, -10f + distance);
        return hud;
    }

    [Fact]
    public void Displays_leave_their_canvas_by_remove_clear_or_their_own_destroy()
    {
        var manager = Manager();
        var canvas = manager.DefaultHudCanvas!;
        var huds = Enumerable.Range(0, 4).Select(_ => Make(manager, eHudType.Overlay2D, "Tag", null)).ToList();

        Assert.False(canvas.RemoveHud(null));
        Assert.Null(canvas.AddHud(null));
        Assert.True(canvas.RemoveHud(huds[1]));
        huds[2].Destroy();
        // The destroyed display leaves the list at once, before any frame has passed.
        Assert.Equal([huds[0], huds[3]], canvas.Huds);
        // GetHud counts places in the current list, not order of creation: after two departures
        // huds[3] is at 1, and 2 is past the end.
        Assert.Equal((huds[3], null), (canvas.GetHud(1), canvas.GetHud(2)));
        canvas.ClearHud();
        _fw.Step();

        Assert.Empty(canvas.Huds);
        // This includes huds[1], which had left the list before the clear, so RemoveHud destroys
        // the display as well as unlisting it.
        Assert.All(huds, h => Assert.False(h.IsAlive));
    }
}

/// <summary>Listens on its display component, as a display's own parts do, from its creation on.</summary>
public sealed class HudListener : Behaviour
{
    public int Told { get; private set; }

    public bool WasListed { get; private set; }

    /// <summary>
    /// The display component must already exist here, which is why the Heard template lists it
    /// before this one. The event is registered for that display alone.
    /// </summary>
    protected override void OnCreate()
    {
        var hud = GetComponent<VHeadUpDisplay>()!;
        VEventHandler.RegisterEvent(hud, VEvents.OnHeadUpDisplayInitialized, new Action(() =>
        {
            Told++;
            // Read while the event is being raised, to capture the order of steps; a display
            // without a canvas counts as not listed.
            WasListed = hud.HudCanvas?.Huds.Contains(hud) ?? false;
        }));
    }
}
