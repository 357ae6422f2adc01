/*
 * Tests how SceneObject.Instantiate copies a live object tree: which values the copy owns, which
 * references move into it, and when creation steps run. Most originals are instantiated from JSON
 * through the fixture, the rest are built in code, and the copy is then compared with its
 * original. Recorder components write their steps to the fixture's journal, so the order of
 * journal lines is the evidence for timing. xUnit creates a new instance of the class per test, so
 * no journal or engine state carries over.
 */
namespace Wordvale.Engine.Tests.Templates;

public sealed class ObjectClonerTests : IDisposable
{
    private readonly TemplateFixture _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Builds the tree to copy: a root with filled members and a Manager child that the root's
    /// Peer, OtherTransform and OnClick point to. The Manager's Recorder refers to itself and
    /// starts disabled, which lets a test tell creation from enabling.
    /// </summary>
    private SceneObject BuildCommon(bool active)
    {
        var outside = new SceneObject("Outside");
        var common = _t.Parse($$"""
            {
              "name": "Common", "active": {{(active ? "true" : "false")}}, "layer": 3, "position": [1, 2],
              "components": [ {
                "type": "Everything", "Count": 4, "Numbers": [1, 2], "Points": [[1, 1]], "Setting": { "Lives": 7, "Tags": ["t"] },
                "Settings": [ { "Speed": 5 } ], "Span": { "Max": 9 }, "Tint": "#336699", "Mood": "Angry", "_secret": 11,
                "Peer": { "ref": "Manager" }, "OtherTransform": { "ref": "Manager" },
                "OnClick": { "target": "Manager", "component": "Everything", "method": "Pick", "argument": 3 }
              } ],
              "children": [
                { "name": "Manager", "rect": { "sizeDelta": [5, 6] }, "components": [
                  { "type": "Everything" },
                  { "type": "Recorder", "Label": "manager", "Partner": { "ref": "Manager" }, "enabled": false } ] }
              ]
            }
            """).Instantiate(_t.Engine);
        // Set in code because this target lies outside the tree. It is the one reference a copy
        // must leave pointing at the same object.
        common.GetComponent<Everything>()!.Other = outside;
        return common;
    }

    [Fact]
    public void A_copy_has_its_own_values_and_references_into_itself()
    {
        var common = BuildCommon(active: false);
        var original = common.GetComponent<Everything>()!;
        // Calls is not a template member, so this entry must not reach the copy.
        original.Calls.Add("run-time state");

        var copy = SceneObject.Instantiate(common, new SceneObject("Level").Transform);
        var e = copy.GetComponent<Everything>()!;

        Assert.Equal(("Common", 3, new Vector3(1, 2, 0), false), (copy.Name, copy.Layer, copy.Transform.LocalPosition, copy.ActiveSelf));
        Assert.Equal((4, Mood.Angry, 11, 7, 5f, 9f), (e.Count, e.Mood, e.Secret, e.Setting.Lives, e.Settings[0].Speed, e.Span.Max));
        // Comparing as Color32 checks the tint at byte precision instead of comparing floats.
        Assert.Equal((Color32)original.Tint, (Color32)e.Tint);
        Assert.Empty(e.Calls);

        Assert.Equal([1, 2], e.Numbers);
        Assert.Equal(original.Points, e.Points);
        Assert.Equal(["t"], e.Setting.Tags);
        Assert.NotSame(original.Numbers, e.Numbers);

        // Writing through the copy exposes any list, array or settings object still shared with
        // the original.
        e.Numbers[0] = 99;
        e.Points.Add(default);
        e.Setting.Tags.Add("x");
        e.Settings[0].Speed = 0;
        Assert.Equal([1, 2], original.Numbers);
        Assert.Equal((1, 1, 5f), (original.Points.Count, original.Setting.Tags.Count, original.Settings[0].Speed));

        var manager = copy.Find("Manager")!;
        // Peer led to the original's Manager, so it must now lead to the Manager found inside the
        // copy.
        Assert.Same(manager.GetComponent<Everything>(), e.Peer);
        Assert.Same(manager.Transform, e.OtherTransform);
        Assert.Same(original.Other, e.Other);
        Assert.Equal(new Vector2(5, 6), manager.RectTransform!.SizeDelta);
        var recorder = manager.GetComponent<Recorder>()!;
        Assert.Same(recorder, recorder.Partner);
        Assert.False(recorder.Enabled);

        // The binding's target moves too: Pick(3) lands on the copied Manager, and the original
        // Manager records nothing.
        e.OnClick!.Invoke();
        Assert.Equal([3], manager.GetComponent<Everything>()!.Calls);
        Assert.Empty(common.Find("Manager")!.GetComponent<Everything>()!.Calls);
    }

    [Fact]
    public void An_inactive_original_gives_an_inactive_copy_whose_steps_run_when_activated()
    {
        var common = BuildCommon(active: false);
        var copy = SceneObject.Instantiate(common, Vector3.Zero, Quaternion.Identity, new SceneObject("Level").Transform);
        Assert.Empty(_t.Journal.Lines);

        // Enabling while the object is still inactive runs nothing. SetActive then runs create and
        // enable in that order.
        copy.GetComponentInChildren<Recorder>(includeInactive: true)!.Enabled = true;
        copy.SetActive(true);

        Assert.Equal(["manager.create partner=manager at=0,0 scene=True", "manager.enable"], _t.Journal.Lines);
    }

    [Fact]
    public void Copying_an_active_object_runs_its_creation_steps_inside_the_call_at_the_given_place()
    {
        var original = _t.Parse("""{ "components": [ { "type": "Recorder", "Label": "r" } ] }""").Instantiate(_t.Engine);
        // Drops the lines written by the original's own creation, leaving those of the copy.
        _t.Journal.Lines.Clear();

        var copy = SceneObject.Instantiate(original, new Vector3(5, 6, 0), Quaternion.Identity);

        // The position is already 5,6 in the create step, so placement comes before creation.
        Assert.Equal(["r.create partner=none at=5,6 scene=True", "r.enable"], _t.Journal.Lines);
        Assert.NotSame(original.GetComponent<Recorder>(), copy.GetComponent<Recorder>());
    }

    [Fact]
    public void A_creation_step_may_copy_and_activate_a_shared_object_while_its_level_is_instantiated()
    {
        var shared = _t.Parse("""{ "name": "Common", "active": false, "components": [ { "type": "Recorder", "Label": "common" } ] }""").Instantiate(_t.Engine);
        _t.Engine.Services.Set(new SharedObject(shared));
        var level = _t.Parse("""{ "name": "Level", "components": [ { "type": "CopyOnCreate" } ], "children": [ { "name": "Enemies" } ] }""");

        // CopyOnCreate copies and activates the shared object inside its own creation step. The
        // common lines therefore fall between controller.create and controller.enable.
        var root = level.Instantiate(_t.Engine, Vector3.Zero, Quaternion.Identity, new SceneObject("MainGame").Transform);

        Assert.Equal(["controller.create", "common.create partner=none at=0,0 scene=True", "common.enable", "controller.enable"], _t.Journal.Lines);
        // Common comes after Enemies because the level's own children were attached before its
        // creation steps ran.
        Assert.Equal(["Enemies", "Common"], root.Transform.Children.Select(c => c.Name));
        Assert.True(root.GetComponent<CopyOnCreate>()!.Copy!.ActiveInHierarchy);
        Assert.False(shared.ActiveSelf);
    }

    [Fact]
    public void A_property_kept_out_by_its_base_stays_out_when_overridden()
    {
        var original = new SceneObject("State").AddComponent<RunTimeStateOverride>();
        original.State = 5;

        // 5 would mean that State was copied; 0 is what a fresh component holds.
        Assert.Equal(0, SceneObject.Instantiate(original.SceneObject).GetComponent<RunTimeStateOverride>()!.State);
    }

    [Fact]
    public void A_destroyed_object_cannot_be_copied()
    {
        var gone = new SceneObject("Gone");
        _t.Engine.DestroyImmediate(gone);

        Assert.Throws<InvalidOperationException>(() => SceneObject.Instantiate(gone));
    }
}
