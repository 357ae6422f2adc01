/*
 * Tests the path from template JSON to live objects: parse or load a template, instantiate it,
 * then inspect the resulting components and transforms. The cases cover value conversion, separate
 * state per instance, references by path, nested templates with overrides, method bindings, the
 * order of creation steps, scene files and placement. Files that templates refer to must be
 * written through the fixture before the template is parsed or loaded. Recorder components log
 * their steps to the fixture's journal, which serves to check order and timing.
 */
using Wordvale.Engine.Tests.Resources;

namespace Wordvale.Engine.Tests.Templates;

public sealed class TemplateTests : IDisposable
{
    private readonly TemplateFixture _t = new();

    public void Dispose() => _t.Dispose();

    [Fact]
    public void Every_kind_of_member_value_arrives_on_the_component()
    {
        // The template below names these files without their extensions. The type of the member
        // decides what is loaded: a sprite, a sound, a template or a text.
        _t.Content.Write("Gui/star.png", ContentFolder.Png(2, 2, (_, _) => new Color32(1, 2, 3, 4)))
            .Write("Sound/hit.wav", TestWav.Pcm(1, 8000, 16, [0, 0]))
            .Write("Data/notes.txt", "n")
            .Write("Items/coin.template", """{ "name": "Coin" }""");
        // Values are chosen to differ from defaults or to sit at a limit: 9000000000 doesn't fit
        // in an int, and 255 is the largest byte. Members left out of Setting and Settings show
        // which defaults remain.
        var template = _t.Parse("""
            {
              "name": "Probe",
              "components": [ {
                "type": "Everything",
                "Count": -7, "Big": 9000000000, "Small": 255, "Speed": 1.5, "Precise": 0.1, "Title": "héllo", "Flag": true,
                "Mood": "Angry", "Sides": "Left, Right", "V2": [1, 2], "V3": [1, 2], "Turn": 90,
                "Tint": "#FF000080", "Tint32": [10, 20, 30], "Area": [1, 2, 3, 4], "Limit": null, "MaybeMood": "Calm",
                "Numbers": [1, 2, 3], "Points": [[0, 1], [2, 3]],
                "Setting": { "Speed": 4, "Tags": ["a", "b"] },
                "Span": { "Min": -1, "Max": 1 },
                "Settings": [ { "Lives": 9 }, {} ],
                "Icon": "Gui/star", "Clip": "Sound/hit", "Prefab": "Items/coin", "Notes": "Data/notes",
                "_secret": 42, "Property": 5, "Hidden": "h"
              } ]
            }
            """);

        var e = template.Instantiate(_t.Engine).GetComponent<Everything>()!;

        Assert.Equal((-7, 9_000_000_000L, (byte)255, 1.5f, 0.1, "héllo", true), (e.Count, e.Big, e.Small, e.Speed, e.Precise, e.Title, e.Flag));
        // Flags are written as names separated by commas and combined into one value.
        Assert.Equal((Mood.Angry, Sides.Left | Sides.Right), (e.Mood, e.Sides));
        // A Vector3 given two numbers gets z = 0.
        Assert.Equal((new Vector2(1, 2), new Vector3(1, 2, 0)), (e.V2, e.V3));
        // A single number for a rotation is an angle in degrees about z. The check allows for
        // rounding in the conversion to a quaternion and back.
        Assert.Equal(90f, e.Turn.EulerAngles.z, 3);
        // The last two hex digits are alpha: 80 in hex is 128.
        Assert.Equal(new Color32(255, 0, 0, 128), (Color32)e.Tint);
        // Three numbers leave out alpha, which then becomes 255.
        Assert.Equal(new Color32(10, 20, 30, 255), e.Tint32);
        Assert.Equal(new Rect(1, 2, 3, 4), e.Area);
        Assert.Equal((null, Mood.Calm), (e.Limit, e.MaybeMood));
        Assert.Equal([1, 2, 3], e.Numbers);
        Assert.Equal([new Vector2(0, 1), new Vector2(2, 3)], e.Points);
        // Lives isn't in the JSON, so it keeps the 3 that the class sets in code.
        Assert.Equal((4f, 3), (e.Setting.Speed, e.Setting.Lives));
        Assert.Equal(["a", "b"], e.Setting.Tags);
        Assert.Equal((-1f, 1f), (e.Span.Min, e.Span.Max));
        // Items of a list start from the code defaults as well: the first sets Lives to 9 and
        // keeps Speed 2, and the empty one keeps both.
        Assert.Equal([(2f, 9), (2f, 3)], e.Settings.Select(s => (s.Speed, s.Lives)));
        // The same instance comes back from Load, so the template uses the shared resource and not
        // a second copy of it.
        Assert.Same(_t.Resources.Load<Sprite>("Gui/star"), e.Icon);
        Assert.Equal(1, e.Clip!.FrameCount);
        Assert.Equal("Coin", e.Prefab!.RootName);
        Assert.Equal("n", e.Notes!.Text);
        // The values set by the keys _secret and Hidden are read back through Secret and
        // HiddenValue.
        Assert.Equal((42, 5, "h"), (e.Secret, e.Property, e.HiddenValue));
    }

    [Fact]
    public void Members_that_are_not_settings_are_unknown_to_templates()
    {
        // Secret is refused although _secret is accepted, because the key must be the name of the
        // member that is stored. Enabled is refused too: the key that templates use is "enabled",
        // and case matters.
        foreach (var member in new[] { "ReadOnly", "Skipped", "AlsoSkipped", "Secret", "Calls", "Enabled", "Name" })
        {
            var e = Assert.Throws<TemplateException>(() => _t.Parse($$"""{ "components": [ { "type": "Everything", "{{member}}": 1 } ] }"""));
            Assert.Contains($"no serialized field or property '{member}'", e.Message, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void Each_instance_gets_its_own_mutable_values_and_keeps_code_defaults()
    {
        var template = _t.Parse("""
            { "components": [ { "type": "Everything", "Numbers": [1], "Points": [[1, 1]], "Setting": { "Lives": 5 }, "Settings": [ {} ] } ] }
            """);

        var a = template.Instantiate(_t.Engine).GetComponent<Everything>()!;
        var b = template.Instantiate(_t.Engine).GetComponent<Everything>()!;
        // Each change goes through a different kind of mutable value: array, list, nested object,
        // and object inside a list. If instances shared any of them, b would show the change.
        a.Numbers[0] = 99;
        a.Points.Clear();
        a.Setting.Lives = 0;
        a.Settings[0].Speed = 0;

        Assert.Equal([1], b.Numbers);
        Assert.Single(b.Points);
        // Speed 2 comes from code and Lives 5 from the template, so one nested object mixes both
        // sources.
        Assert.Equal((2f, 5), (b.Setting.Speed, b.Setting.Lives));
        Assert.Equal(2f, b.Settings[0].Speed);
        Assert.Equal("default", b.Title);
    }

    [Fact]
    public void References_by_path_point_into_the_same_instance()
    {
        // Later stands after the component that refers to it, so references can't be resolved
        // until the whole tree exists. It also has a Marker ahead of its Everything, which shows
        // that the target is picked by the member's type and not by position.
        var template = _t.Parse("""
            {
              "name": "Root",
              "components": [ {
                "type": "Everything",
                "Other": { "ref": "Body/Arm" }, "OtherTransform": { "ref": "Body" },
                "Peer": { "ref": "Later" }, "Something": { "ref": "." }
              } ],
              "children": [
                { "name": "Body", "children": [ { "name": "Arm" } ] },
                { "name": "Later", "components": [ { "type": "Marker" }, { "type": "Everything" } ] }
              ]
            }
            """);

        // An earlier instance with the same paths is needed to show that references don't leak
        // from one instance to another.
        var first = template.Instantiate(_t.Engine);
        var root = template.Instantiate(_t.Engine);
        var e = root.GetComponent<Everything>()!;

        Assert.Same(root.Find("Body/Arm"), e.Other);
        Assert.Same(root.Find("Body")!.Transform, e.OtherTransform);
        Assert.Same(root.Find("Later")!.GetComponent<Everything>(), e.Peer);
        // "." is the object that holds the component, here the root, and the member receives its
        // component instead of the object.
        Assert.Same(e, e.Something);
        Assert.NotSame(first.Find("Body/Arm"), e.Other);
    }

    [Fact]
    public void Nested_templates_take_overrides_and_keep_their_own_references()
    {
        // Item supplies the base values and a reference to its own Icon. Shelf nests Item under a
        // new name and position, so the level below reaches Item through two layers.
        _t.Write("Items/Item.template", """
            {
              "name": "Item", "position": [1, 1],
              "components": [ { "type": "Everything", "Count": 1, "Setting": { "Speed": 7, "Lives": 8 }, "Other": { "ref": "Icon" } } ],
              "children": [ { "name": "Icon", "components": [ { "type": "Marker", "Size": 2 } ] }, { "name": "Glow" } ]
            }
            """).Write("Items/Shelf.template", """
            {
              "name": "Shelf",
              "children": [ { "template": "Items/Item", "name": "Top", "position": [0, 3] } ]
            }
            """);
        // Override keys are paths inside the nested template, with the names in use there:
        // "Top/Icon" still finds the child that the same entry renames to Picture. Components and
        // children written beside "template" are added to the nested root.
        var template = _t.Parse("""
            {
              "name": "Level",
              "children": [
                { "name": "Target" },
                { "template": "Items/Item", "name": "First", "active": false },
                {
                  "template": "Items/Shelf", "position": [5, 0],
                  "overrides": {
                    "Top": { "components": { "Everything": { "Count": 2, "Setting": { "Lives": 1 }, "Peer": { "ref": "First" } } } },
                    "Top/Icon": { "name": "Picture", "components": { "Marker": { "Size": 3 } } },
                    "Top/Glow": { "active": false, "children": [ { "name": "Spark", "components": [ { "type": "Marker", "Size": 6 } ] } ] }
                  },
                  "components": [ { "type": "Marker", "Size": 4 } ],
                  "children": [ { "name": "Extra" } ]
                }
              ]
            }
            """);

        var level = template.Instantiate(_t.Engine);

        var first = level.Find("First")!;
        Assert.False(first.ActiveSelf);
        // First gives no position of its own, so Item's 1,1 remains.
        Assert.Equal(new Vector3(1, 1, 0), first.Transform.LocalPosition);
        Assert.Same(first.Find("Icon"), first.GetComponent<Everything>()!.Other);

        var shelf = level.Find("Shelf")!;
        Assert.Equal(4, shelf.GetComponent<Marker>()!.Size);
        // Added children come after those of the nested template.
        Assert.Equal(["Top", "Extra"], shelf.Transform.Children.Select(c => c.Name));
        var top = shelf.Find("Top")!;
        // Shelf's position for Top replaces Item's 1,1 completely.
        Assert.Equal(new Vector3(0, 3, 0), top.Transform.LocalPosition);
        var e = top.GetComponent<Everything>()!;
        // Overrides merge member by member, even inside Setting: Count 2 and Lives 1 come from the
        // level, while Speed 7 stays from Item.
        Assert.Equal((2, 7f, 1), (e.Count, e.Setting.Speed, e.Setting.Lives));
        // A reference written in an override is resolved from the file that holds the override, so
        // "First" is found in the level and not inside the shelf.
        Assert.Same(first.GetComponent<Everything>(), e.Peer);
        // Item's own reference to Icon still reaches its child after the rename to Picture.
        Assert.Same(top.Find("Picture"), e.Other);
        Assert.Equal(3, top.Find("Picture")!.GetComponent<Marker>()!.Size);
        Assert.False(top.Find("Glow")!.ActiveSelf);
        Assert.Equal(6, top.Find("Glow/Spark")!.GetComponent<Marker>()!.Size);

        // A template whose root is a nested template is a variant of it.
        var variant = _t.Parse("""{ "template": "Items/Item", "overrides": { ".": { "components": { "Everything": { "Count": 5 } } } } }""").Instantiate(_t.Engine);
        Assert.Equal(("Item", 5, 8), (variant.Name, variant.GetComponent<Everything>()!.Count, variant.GetComponent<Everything>()!.Setting.Lives));

        // The nested templates themselves are untouched by the overrides.
        var plain = _t.Load("Items/Item").Instantiate(_t.Engine);
        // Loading Item again must give its file values. If overrides were written into a cached
        // template, Count would be 2 or 5 here.
        Assert.Equal((1, 8), (plain.GetComponent<Everything>()!.Count, plain.GetComponent<Everything>()!.Setting.Lives));
        Assert.Equal(2, plain.Find("Icon")!.GetComponent<Marker>()!.Size);
    }

    [Fact]
    public void Method_bindings_call_the_named_method_of_the_instance()
    {
        // The bindings cover a number, no argument, a string and a reference. They target the
        // Panel child, so calls arriving there show that "target" was followed.
        var template = _t.Parse("""
            {
              "name": "Window",
              "components": [ {
                "type": "Everything",
                "OnClick": { "target": "Panel", "component": "Everything", "method": "Pick", "argument": 2 },
                "OnClicks": [
                  { "target": "Panel", "component": "Everything", "method": "Press" },
                  { "target": "Panel", "component": "Everything", "method": "Say", "argument": "hi" },
                  { "target": "Panel", "component": "Everything", "method": "Point", "argument": { "ref": "." } }
                ]
              } ],
              "children": [ { "name": "Panel", "components": [ { "type": "Everything" } ] } ]
            }
            """);

        var window = template.Instantiate(_t.Engine);
        var own = window.GetComponent<Everything>()!;
        own.OnClick!.Invoke();
        own.OnClicks.ForEach(b => b.Invoke());

        // Calls keeps the order of invocation. The last entry is the window itself, because "." in
        // an argument resolves to the object that owns the binding.
        Assert.Equal([2, "press", "hi", window], window.Find("Panel")!.GetComponent<Everything>()!.Calls);
    }

    [Fact]
    public void Instantiate_runs_creation_and_enable_steps_of_active_objects_inside_the_call()
    {
        // The four objects separate the cases: an active root with a reference forward to B, a
        // disabled component in A, a plain active B, and an inactive object.
        var template = _t.Parse("""
            {
              "components": [ { "type": "Recorder", "Label": "root", "Partner": { "ref": "B" } } ],
              "children": [
                { "name": "A", "components": [ { "type": "Recorder", "Label": "a", "enabled": false } ] },
                { "name": "B", "components": [ { "type": "Recorder", "Label": "b" } ] },
                { "name": "Off", "active": false, "components": [ { "type": "Recorder", "Label": "off" } ] }
              ]
            }
            """);
        var parent = new SceneObject("Parent");
        parent.Transform.Position = new Vector3(10, 0, 0);

        var root = template.Instantiate(_t.Engine, new Vector3(3, 4, 0), Quaternion.Identity, parent.Transform);

        // Steps run parent first, and an object is created and enabled before the next one starts.
        // The root already sees its partner b, so references are connected before any creation
        // step. A's disabled component is created but not enabled, and Off does neither. The
        // children sit at local zero, hence 3,4 throughout.
        Assert.Equal(
            ["root.create partner=b at=3,4 scene=True", "root.enable", "a.create partner=none at=3,4 scene=True", "b.create partner=none at=3,4 scene=True", "b.enable"],
            _t.Journal.Lines);
        // The position passed in is a world position: 3 under a parent at 10 gives a local x of
        // -7.
        Assert.Equal(new Vector3(-7, 4, 0), root.Transform.LocalPosition);
        _t.Journal.Lines.Clear();

        _t.Content.Host.Step();
        // Start steps wait for the next frame and skip the disabled a and the inactive Off.
        Assert.Equal(["root.start", "b.start"], _t.Journal.Lines);
        _t.Journal.Lines.Clear();

        // The steps held back for Off run inside SetActive, in the usual order.
        root.Find("Off")!.SetActive(true);
        Assert.Equal(["off.create partner=none at=3,4 scene=True", "off.enable"], _t.Journal.Lines);
    }

    [Fact]
    public void A_scene_file_replaces_the_active_scene_and_its_roots_see_each_other()
    {
        // GmRoot refers to an object under a different root that comes later in the file. In a
        // scene file, paths start from the scene, so they can cross from one root to another.
        _t.Write("Scenes/Main.scene", """
            {
              "name": "Main",
              "children": [
                { "name": "GmRoot", "components": [ { "type": "Recorder", "Label": "root", "Partner": { "ref": "Manager/Lobby" } } ] },
                { "name": "Manager", "children": [ { "name": "Lobby", "components": [ { "type": "Recorder", "Label": "lobby" } ] } ] }
              ]
            }
            """);
        var old = new SceneObject("Old");
        var kept = new SceneObject("Kept");
        // Marking an object as persistent exempts it from being destroyed with the old scene.
        kept.MarkPersistent();

        var scene = _t.Content.Host.LoadScene("Scenes/Main");

        Assert.Equal("Main", scene.Name);
        Assert.Same(scene, _t.Engine.Scenes.Active);
        Assert.Equal(["GmRoot", "Manager"], scene.RootObjects.Select(o => o.Name));
        Assert.False(old.IsAlive);
        Assert.True(kept.IsAlive);
        // The partner is known in the first creation step, so the scene's roots are built and
        // connected before any of them runs.
        Assert.Equal("root.create partner=lobby at=0,0 scene=True", _t.Journal.Lines[0]);
        // A scene file can't be used as an ordinary template, since it has no single root object
        // to return.
        Assert.Throws<InvalidOperationException>(() => _t.Load("Scenes/Main").Instantiate(_t.Engine));
    }

    [Fact]
    public void Placement_and_user_interface_rectangles_come_from_the_file()
    {
        // The file gives both "position" and "anchoredPosition", with different x and y, to show
        // which of them wins.
        var template = _t.Parse("""
            {
              "name": "Panel", "layer": 5, "tag": "UI", "position": [1, 2, 3], "rotation": [0, 0, 45], "scale": [2, 2],
              "rect": { "anchorMin": [0, 0], "anchorMax": [1, 1], "pivot": [0, 1], "anchoredPosition": [4, 5], "sizeDelta": [-10, 20] }
            }
            """);

        var panel = template.Instantiate(_t.Engine);

        // A scale of two numbers gets z = 1, unlike a position, where a missing z is 0.
        Assert.Equal((5, "UI"), (panel.Layer, panel.Tag));
        // The anchored position is the rectangle's local x and y; "position" keeps its z.
        Assert.Equal((new Vector3(4, 5, 3), new Vector3(2, 2, 1)), (panel.Transform.LocalPosition, panel.Transform.LocalScale));
        Assert.Equal(45f, panel.Transform.LocalEulerAngles.z, 3);
        var rect = panel.RectTransform!;
        Assert.Equal((new Vector2(0, 0), new Vector2(1, 1), new Vector2(0, 1)), (rect.AnchorMin, rect.AnchorMax, rect.Pivot));
        Assert.Equal((new Vector2(4, 5), new Vector2(-10, 20)), (rect.AnchoredPosition, rect.SizeDelta));
    }

    [Fact]
    public void User_interface_objects_keep_their_authored_place_under_a_parent_rectangle()
    {
        var template = _t.Parse("""{ "name": "Button", "position": [7, 8], "rect": { "anchorMin": [1, 1], "anchorMax": [1, 1], "sizeDelta": [20, 10] } }""");
        // The canvas is 200 by 100 and the button is anchored to its upper right corner, so
        // anchored and local positions differ.
        var canvas = SceneObject.CreateUI("Canvas");
        canvas.RectTransform!.SizeDelta = new Vector2(200, 100);

        // With a parent alone, the authored position applies as the anchored position. With an
        // explicit position, that value is taken as the world position.
        var kept = template.Instantiate(canvas.Transform);
        var placed = template.Instantiate(new Vector3(1, 2, 0), Quaternion.Identity, canvas.Transform);

        Assert.Equal(new Vector2(7, 8), kept.RectTransform!.AnchoredPosition);
        // The anchor corner lies at 100,50 from the canvas centre, and adding the authored 7,8
        // gives 107,58.
        Assert.Equal(new Vector3(107, 58, 0), kept.Transform.LocalPosition);
        Assert.Equal(new Vector3(1, 2, 0), placed.Transform.Position);
    }
}
