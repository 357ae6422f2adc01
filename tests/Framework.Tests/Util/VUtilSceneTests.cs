/*
 * Checks the VUtil helpers that need live scene objects: hierarchy searches, layers, ray casts,
 * particles, animation, interface rectangles, bounds and component copies. xUnit builds a new
 * instance of the class for each test, so each one gets its own FrameworkHost and disposes of it
 * afterwards. Tests build small scenes by hand, call a helper, and step the host where the outcome
 * depends on a frame having passed. Sharing one collection keeps these tests from running in
 * parallel with others in it.
 */
using Wordvale.Engine;
using Wordvale.Engine.UI;

namespace Velnix.Tests.Util;

[Collection(FrameworkStatics.Name)]
public sealed class VUtilSceneTests : IDisposable
{
    /// <summary>
    /// Created before the test body runs, so scene objects made in a test already have an engine to
    /// belong to.
    /// </summary>
    private readonly FrameworkHost _fw = new();

    public void Dispose() => _fw.Dispose();

    /// <summary>
    /// Returns the child so that calls can be nested into a chain, as in Child(Child(root, "mid"),
    /// "leaf").
    /// </summary>
    private static SceneObject Child(SceneObject parent, string name)
    {
        var child = new SceneObject(name);
        child.Transform.SetParent(parent.Transform);
        return child;
    }

    /// <summary>
    /// Both forms detach the children at once, so the count is 0 straight after the call. They
    /// differ in when the objects die: the immediate form kills them now, the other leaves them
    /// alive until the next frame.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void DestroyAllChildren_empties_the_parent_at_once(bool immediate)
    {
        var parent = new SceneObject("list");
        // ToList creates the rows here and keeps hold of them. A lazy query would make new
        // children each time it was read, after the parent had been emptied.
        var rows = Enumerable.Range(0, 3).Select(i => Child(parent, "row" + i)).ToList();
        VUtil.DestroyAllChildren(parent, immediate);
        Assert.Equal(0, parent.Transform.ChildCount);
        // The flag itself is the expected value: all rows are dead only in the immediate case.
        Assert.Equal(immediate, rows.All(r => !r.IsAlive));
        _fw.Step();
        Assert.All(rows, r => Assert.False(r.IsAlive));
    }

    [Fact]
    public void Searches_walk_depth_first_and_skip_the_parent()
    {
        // The root carries the searched name on purpose, to show that a search never returns the
        // object it starts from.
        var root = new SceneObject("hit");
        var a = Child(root, "a");
        var firstHit = Child(a, "hit");
        var secondHit = Child(root, "hit");
        // The match under "a" is one level deeper than the one directly under the root, yet comes
        // first: a branch is finished before its next sibling is visited. A level-by-level search
        // would return the other.
        Assert.Same(firstHit.Transform, VUtil.FindTransform(root, "hit"));
        Assert.Equal([firstHit.Transform, secondHit.Transform], VUtil.CollectTransforms(root.Transform, "hit"));
        Assert.Null(VUtil.FindTransform(a.Transform, "a"));
        // The cast picks the Transform overload. A missing starting point gives null instead of
        // throwing.
        Assert.Null(VUtil.FindTransform((Transform?)null, "a"));
        secondHit.AddComponent<Text>();
        // Only the first object with the name is examined, and that one has no Text, so the answer
        // is null although a later match has one. The collecting form on the next line looks at
        // all the matches.
        Assert.Null(VUtil.FindTransformComponent<Text>(root.Transform, "hit"));
        Assert.Single(VUtil.CollectTransformComponent<Text>(root.Transform, "hit"));
    }

    [Fact]
    public void GetComponentForType_keeps_its_first_answer()
    {
        var obj = new SceneObject("obj");
        // This miss is remembered. The Text added next is not found, even with the other flag
        // value, so the helper must not be asked before the component is in place.
        Assert.Null(VUtil.GetComponentForType<Text>(obj, false));
        obj.AddComponent<Text>();
        Assert.Null(VUtil.GetComponentForType<Text>(obj, true));

        var parent = new SceneObject("parent");
        var group = parent.AddComponent<CanvasGroup>();
        // With true the search goes on to the parent when the object has no such component itself.
        Assert.Same(group, VUtil.GetComponentForType<CanvasGroup>(Child(parent, "c"), true));
    }

    [Fact]
    public void CreateSceneObject_under_a_parent_is_reset_by_default()
    {
        // A moved and scaled parent makes the two modes differ: with a reset the local values
        // become the defaults, so the new object takes on the parent's place and size.
        var parent = new SceneObject("parent");
        parent.Transform.Position = new Vector3(5f, 5f, 0f);
        parent.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        var made = VUtil.CreateSceneObject("made", parent.Transform);
        Assert.Same(parent.Transform, made.Transform.Parent);
        Assert.Equal(Vector3.Zero, made.Transform.LocalPosition);
        Assert.Equal(Vector3.One, made.Transform.LocalScale);
        Assert.Equal(Quaternion.Identity, made.Transform.LocalRotation);

        // Keeping the world position at zero under a parent at 5 with scale 2 means the local
        // position has to compensate.
        var kept = VUtil.CreateSceneObject("kept", parent.Transform, false);
        Assert.Equal(Vector3.Zero, kept.Transform.Position); // world placement kept
        VUtil.SetParent(parent, new SceneObject("moved"), resetTM: true);
    }

    [Fact]
    public void Layers_by_name_and_number_reach_every_descendant()
    {
        LayerNames.Of(_fw.Engine).Set(8, "Enemies");
        var root = new SceneObject("root");
        var leaf = Child(Child(root, "mid"), "leaf");
        VUtil.SetLayer(root, "Enemies");
        Assert.Equal(8, leaf.Layer);
        // An unknown name resolves to −1, and that is written to the descendants just as a valid
        // number would be.
        VUtil.MoveToLayer(root.Transform, "NoSuchLayer");
        Assert.Equal(-1, leaf.Layer);
        // The mask holds one bit per layer, so layer 8 is tested against 1 << 8.
        Assert.True(VUtil.InLayerMask(1 << 8, 8));
    }

    [Fact]
    public void Screen_ray_casts_hit_colliders_under_the_point()
    {
        LayerNames.Of(_fw.Engine).Set(9, "Items");
        // The tag lets the overloads that take no camera find this one as the main camera.
        var camera = new SceneObject("camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        var box = new SceneObject("crate") { Layer = 9 }.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(2f, 2f);
        _fw.Step();
        // The crate is centred on the origin, so the screen point of the origin has it directly
        // behind.
        var centre = camera.WorldToScreenPoint(Vector3.Zero);

        Assert.True(VUtil.RaycastScreen(camera, centre, out var hit, ""));
        Assert.Same(box, hit.Collider);
        Assert.True(VUtil.RaycastScreen(centre, out _, "Items"));
        // The crate is on layer 9, so a cast limited to another layer passes through it.
        Assert.False(VUtil.RaycastScreen(centre, out _, "Default"));
        Assert.True(VUtil.RaycastScreen(centre, out _, 1 << 9));
        Assert.Single(VUtil.RaycastScreenAll(centre, ~0));
        // The crate is 2 wide and reaches only 1 from the origin, so a ray at x = 5 misses. The
        // result is then an empty collection, not null.
        var aside = camera.WorldToScreenPoint(new Vector3(5f, 0f, 0f));
        Assert.Empty(VUtil.RaycastAllScreen(camera, aside, ""));

        // The camera looks along z, level with the ground: its rays meet y = 0 only on it.
        Assert.True(VUtil.RaycastGround(camera, centre, out var ground));
        Assert.Equal(0f, ground.y, 1e-4f);
        // This ray misses the ground, and the output is reset to zero, so the earlier hit point
        // does not linger in the variable.
        Assert.False(VUtil.RaycastGround(camera, camera.WorldToScreenPoint(new Vector3(0f, 3f, 0f)), out ground));
        Assert.Equal(Vector3.Zero, ground);
    }

    [Fact]
    public void Particles_play_and_pause_below_an_object_that_is_never_deactivated()
    {
        var effect = new SceneObject("effect");
        var emitter = Child(effect, "spark").AddComponent<ParticleEmitter2D>();
        // Switched off first to show that playing also activates the object. Stopping is not the
        // mirror image: it pauses the emitter and leaves the object active.
        effect.SetActive(false);
        VUtil.SetParticlesActive(effect, true);
        Assert.True(effect.ActiveSelf);
        Assert.True(emitter.IsPlaying);
        VUtil.SetParticlesActive(effect, false);
        Assert.True(effect.ActiveSelf);
        Assert.True(emitter.IsPaused);
    }

    [Fact]
    public void Animation_time_by_clip()
    {
        var sheet = Texture.Solid(16, 16, default);
        var frames = Enumerable.Range(0, 4).Select(_ => new Sprite(sheet, new Rect(0, 0, 16, 16), new Vector2(0.5f, 0.5f))).ToArray();
        var obj = new SceneObject("hero");
        obj.AddComponent<SpriteRenderer>();
        var animator = obj.AddComponent<SpriteAnimator>();
        // Four frames at 4 per second last exactly 1 second, so the time in seconds and the
        // normalised time are both 0.5 below.
        animator.Clips = [new SpriteClip("run", frames, frameRate: 4f)];
        // Before a clip has been started the name is empty and the time 0; neither call throws.
        Assert.Equal("", VUtil.GetCurrentAnimationName(animator));
        Assert.Equal(0f, VUtil.GetAnimationTime(animator));
        VUtil.SetAnimationTime(animator, "run", 0.5f);
        Assert.Equal("run", VUtil.GetCurrentAnimationName(animator));
        Assert.Equal(1f, VUtil.GetAnimationDuration(animator));
        Assert.Equal(0.5f, VUtil.GetAnimationNormalTime(animator), 1e-4f);
        Assert.Equal(0.5f, VUtil.GetAnimationTime(animator), 1e-4f);
    }

    [Fact]
    public void Interface_rectangles_stretch_and_convert_screen_points()
    {
        var canvasObject = SceneObject.CreateUI("canvas");
        var canvas = canvasObject.AddComponent<Canvas>();
        // Keeps the canvas from scaling with the screen size, so the panel's extent follows the
        // pixels directly.
        canvas.ScaleMode = CanvasScaleMode.ConstantPixelSize;
        var panel = VUtil.NewRectTransform("panel", canvasObject.Transform);
        // Anchors at opposite corners with no size difference make the panel fill its parent,
        // whatever size that has.
        Assert.Equal((Vector2.Zero, Vector2.One, Vector2.Zero), (panel.AnchorMin, panel.AnchorMax, panel.SizeDelta));
        _fw.Step();
        Assert.True(VUtil.ScreenToCanvasPosition(canvas, new Vector2(10f, 20f), out var local));
        Assert.Equal(canvas.RectTransform.ScreenToLocal(new Vector2(10f, 20f)), local);
        Assert.True(VUtil.ScreenToRectTransform(panel, new Vector2(10f, 20f), out _));
        // x = −10 lies left of the panel. The call reports false and gives zero, so zero alone
        // does not tell a miss from a real point.
        Assert.False(VUtil.ScreenToRectTransform(panel, new Vector2(-10f, 20f), out var outside));
        Assert.Equal(Vector2.Zero, outside);
        Assert.Same(panel, VUtil.GetRectTransform(panel.SceneObject));
        // An object without a rectangle is an error here, not a null result.
        Assert.Throws<InvalidOperationException>(() => VUtil.GetRectTransform(new SceneObject("plain")));

        var button = VUtil.MakeDefaultButton(null, panel);
        Assert.NotNull(button.GetComponent<Button>());
        var field = VUtil.MakeDefaultInputField(null, panel);
        // The text component must be the one on the field's first child, so the order in which
        // children are added matters.
        Assert.Same(field.Transform.GetChild(0).SceneObject.GetComponent<Text>(), field.GetComponent<InputField>()!.TextComponent);
        Assert.False(VUtil.IsAnyInputFieldFocus());
    }

    [Fact]
    public void Bounds_grow_from_the_origin_and_give_eight_corners()
    {
        // Centre 1 and size 2 span 0 to 2. The smallest corner comes first and the largest last.
        var corners = VUtil.GetCorners(new Bounds(Vector3.One, new Vector3(2f, 2f, 2f)));
        Assert.Equal(8, corners.Count);
        Assert.Equal(Vector3.Zero, corners[0]);
        Assert.Equal(new Vector3(2f, 2f, 2f), corners[^1]);
        // With false the corners are offsets from the centre, so the first is −1 on each axis
        // instead of 0.
        Assert.Equal(new Vector3(-1f, -1f, -1f), VUtil.GetCorners(new Bounds(Vector3.One, new Vector3(2f, 2f, 2f)), false)[0]);

        var model = new SceneObject("model");
        model.Transform.Position = new Vector3(10f, 10f, 0f);
        var body = Child(model, "body");
        // Puts the body exactly on its parent at (10, 10, 0), whatever local offset SetParent left
        // behind.
        body.Transform.LocalPosition = Vector3.Zero;
        body.AddComponent<SpriteRenderer>().Sprite =
            new Sprite(Texture.Solid(16, 16, default), new Rect(0, 0, 16, 16), new Vector2(0.5f, 0.5f), 16f);
        // The box starts as a point at the world origin and grows to take in the renderers, so it
        // contains zero although the model stands at 10. The sprite is 16 pixels at 16 per unit, 1
        // unit wide, hence the right edge at 10.5.
        var box = VUtil.FindBoundingBox(model);
        Assert.True(box.Contains(Vector3.Zero));
        Assert.Equal(10.5f, box.Max.x, 1e-4f);

        var outline = VUtil.MakeBoundingBoxLine(model);
        Assert.Equal("BoundingBox", outline.Name);
        Assert.Equal(4, outline.Transform.ChildCount);

        var moved = VUtil.TransformBounds(model.Transform, new Bounds(Vector3.Zero, Vector3.One));
        Assert.Equal(new Vector3(10f, 10f, 0f), moved.Center);
        // Undoing the transform must bring the centre back to where it began.
        Assert.Equal(Vector3.Zero, VUtil.InverseTransformBounds(model.Transform, moved).Center);
    }

    [Fact]
    public void Text_meshes_sprites_cameras_copies_and_meshes()
    {
        var words = VUtil.MakeTextMesh("사과", new Vector3(1f, 2f, 0f), Color.Red);
        Assert.Equal(("Text Mesh", "사과", new Vector3(1f, 2f, 0f)), (words.SceneObject.Name, words.Text, words.Transform.Position));
        // A sprite path that can't be found still yields a renderer, with no sprite set.
        Assert.Null(VUtil.NewSpriteRenderer("icon", "no/such/sprite").Sprite);

        var character = new SceneObject("hero");
        // Without a camera the answer is null and a log entry says so. Once a main camera exists,
        // the same call for the same character finds it.
        Assert.Null(VUtil.FindCamera(character));
        Assert.Contains(_fw.Log.Entries, e => e.Message.StartsWith("No camera exists", StringComparison.Ordinal));
        var camera = new SceneObject("camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        Assert.Same(camera, VUtil.FindCamera(character));

        var source = new SceneObject("source");
        source.AddComponent<WorldText>().Text = "copied";
        Child(source, "child").AddComponent<CanvasGroup>();
        var destination = new SceneObject("destination");
        // The final true includes the children. They are copied, not moved, which the source's
        // unchanged child count confirms.
        VUtil.CopyAllComponents(source, destination, true);
        Assert.Equal("copied", destination.GetComponent<WorldText>()!.Text);
        Assert.NotNull(destination.Transform.GetChild(0).SceneObject.GetComponent<CanvasGroup>());
        Assert.Equal(1, source.Transform.ChildCount);

        // Building quads is unsupported, and the message must name the member that was called so
        // that a caller can tell which one failed.
        Assert.Contains("CreateQuadMesh", Assert.Throws<NotSupportedException>(() => VUtil.CreateQuadMesh(1f, 1f)).Message);
        Assert.Contains("CreateQuad", Assert.Throws<NotSupportedException>(() => VUtil.CreateQuad("q", 1f, 1f)).Message);
    }
}
