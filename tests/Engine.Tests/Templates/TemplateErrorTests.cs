/*
 * Tests the errors raised for bad templates, at parse time and at instantiation. A table of broken
 * JSON is checked against the reported file, line, JSON path and detail; separate tests cover
 * errors inside nested templates, inclusion loops, ambiguous type names, throwing setters and
 * scene files. The failing call is expected to throw a TemplateException, whose message puts the
 * place before the detail. Where building fails, the tests also check that the active scene is
 * left as it was.
 */
namespace Wordvale.Engine.Tests.Templates;

public sealed class TemplateErrorTests : IDisposable
{
    private readonly TemplateFixture _t = new();

    public void Dispose() => _t.Dispose();

    public static TheoryData<string, int, string, string> Broken => new()
    {
        {
            """
            {
              "children": [ {}, {},
                { "components": [ { "type": "Everything", "speed": 3 } ] } ]
            }
            """,
            3, "$.children[2].components[0].speed", "Everything has no serialized field or property 'speed'; did you mean 'Speed'?"
        },
        { """{ "components": [ { "type": "Nope" } ] }""", 1, "$.components[0].type", "unknown component type 'Nope'" },
        { """{ "components": [ { "type": "Transform" } ] }""", 1, "$.components[0].type", "unknown component type 'Transform'" },
        { """{ "components": [ { "type": "everything" } ] }""", 1, "$.components[0].type", "unknown component type 'everything'; did you mean 'Everything'?" },
        { """{ "components": [ { "Count": 1 } ] }""", 1, "$.components[0]", "a component needs a \"type\"" },
        { "{ \"name\": \"x\",\n  \"children\": [ { \"name\": } ] }", 2, "", "malformed JSON (column 27)" },
        { "{ \"name\": \"x\" }\n{}", 2, "", "malformed JSON (column 1): '{' is invalid after a single JSON value" },
        { "", 1, "", "the file is empty" },
        { """{ "name": "a", "name": "b" }""", 1, "$", "duplicate key 'name'" },
        { """{ "nmae": "x" }""", 1, "$.nmae", "unknown key 'nmae' in an object" },
        { """{ "components": [ { "type": "Everything", "Peer": { "ref": "Body/Leg" } } ], "children": [ { "name": "Body" } ] }""", 1, "$.components[0].Peer.ref", "no object at path 'Body/Leg' ('Leg' is not a child of 'Body')" },
        { """{ "components": [ { "type": "Everything", "Peer": { "ref": "Body" } } ], "children": [ { "name": "Body" } ] }""", 1, "$.components[0].Peer.ref", "'Body' has no Everything" },
        { """{ "components": [ { "type": "Everything", "Peer": "Body" } ] }""", 1, "$.components[0].Peer", "must be an object, not a string" },
        { """{ "components": [ { "type": "Everything", "Count": 1.5 } ] }""", 1, "$.components[0].Count", "must be a whole number" },
        { """{ "components": [ { "type": "Everything", "Small": 256 } ] }""", 1, "$.components[0].Small", "must be between 0 and 255" },
        { """{ "components": [ { "type": "Everything", "Count": "1" } ] }""", 1, "$.components[0].Count", "must be a number, not a string" },
        { """{ "components": [ { "type": "Everything", "Mood": "Happy" } ] }""", 1, "$.components[0].Mood", "'Happy' is not a Mood; expected one of: Calm, Angry" },
        { """{ "components": [ { "type": "Everything", "V2": [1] } ] }""", 1, "$.components[0].V2", "must be an array of 2 numbers, not 1 item" },
        { """{ "components": [ { "type": "Everything", "Tint": "red" } ] }""", 1, "$.components[0].Tint", "is not a colour" },
        { """{ "components": [ { "type": "Everything", "Setting": { "Lifes": 1 } } ] }""", 1, "$.components[0].Setting.Lifes", "NSetting has no serialized field or property 'Lifes'" },
        { """{ "components": [ { "type": "Everything", "V3": null } ] }""", 1, "$.components[0].V3", "cannot be null" },
        { """{ "components": [ { "type": "Everything", "Icon": "Gui/missing" } ] }""", 1, "$.components[0].Icon", "no Sprite at resource path 'Gui/missing'" },
        { """{ "components": [ { "type": "Everything", "OnClick": { "component": "Everything", "method": "Pick", "argument": "x" } } ] }""", 1, "$.components[0].OnClick.method", "Everything has no public method 'Pick' taking String" },
        { """{ "components": [ { "type": "Everything", "OnClick": { "component": "Recorder", "method": "Press" } } ] }""", 1, "$.components[0].OnClick.component", "'.' has no Recorder" },
        { """{ "components": [ { "type": "Everything" }, { "type": "SpriteAnimator", "Clips": [ { "Name": "hurt", "Events": [ { "Frame": 0, "Call": { "component": "Everything", "method": "Spark" } } ] } ] } ] }""", 1, "$.components[1].Clips[0].Events[0].Call.method", "Everything has no public method 'Spark' taking nothing" },
        { """{ "components": [ { "type": "Marker", "enabled": false } ] }""", 1, "$.components[0].enabled", "Marker is not a behaviour" },
        { """{ "children": [ { "template": "Items/Missing" } ] }""", 1, "$.children[0].template", "no template at 'Items/Missing'" },
        { """{ "children": [ { "name": "A", "overrides": {} } ] }""", 1, "$.children[0].overrides", "this object has no \"template\"" },
        { """{ "children": [ { "template": "Items/Item", "overrides": { "Icon": {} } } ] }""", 1, "$.children[0].overrides.Icon", "no object at path 'Icon'" },
        { """{ "children": [ { "template": "Items/Item", "overrides": { ".": { "components": { "Recorder": {} } } } } ] }""", 1, "$.children[0].overrides['.'].components.Recorder", "'Item' has no Recorder component" },
        { """{ "children": [ { "name": "a/b" } ] }""", 1, "$.children[0].name", "must not be empty or contain '/'" },
        { """{ "layer": 32 }""", 1, "$.layer", "between 0 and 31" },
        { """{ "position": [1e39, 0] }""", 1, "$.position[0]", "too large for a float: 1e39" },
        { """{ "components": [ { "type": "Everything", "Precise": 1e400 } ] }""", 1, "$.components[0].Precise", "too large: 1e400" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void Errors_name_the_file_the_line_and_the_json_path(string json, int line, string path, string detail)
    {
        // Rows that nest Items/Item need it to load. It has a Marker but no children and no
        // Recorder, so overrides naming an Icon child or a Recorder must fail.
        _t.Write("Items/Item.template", """{ "name": "Item", "components": [ { "type": "Marker" } ] }""");

        // The second argument is the name to report. It is not written to disk here, and its space
        // and dots must come back unchanged in File and Message.
        var e = Assert.Throws<TemplateException>(() => _t.Parse(json, "02. Levels/Broken.template"));

        Assert.Equal("02. Levels/Broken.template", e.File);
        Assert.Equal(line, e.Line);
        // JsonPath is null when no path is known, which the table writes as an empty string.
        Assert.Equal(path, e.JsonPath ?? "");
        Assert.Contains(detail, e.Detail, StringComparison.Ordinal);
        Assert.StartsWith(path.Length > 0 ? $"02. Levels/Broken.template: line {line}, {path}: " : $"02. Levels/Broken.template: line {line}: ", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void An_error_in_a_nested_file_is_reported_where_it_is_used_and_where_it_stands()
    {
        _t.Write("Items/Item.template", "{\n  \"components\": [ { \"type\": \"Everything\", \"Cuont\": 1 } ] }");

        var e = Assert.Throws<TemplateException>(() => _t.Parse("""{ "children": [ { "template": "Items/Item" } ] }"""));

        // The exception's own path is the place of use in the outer JSON. The nested file's line
        // and path appear inside the message.
        Assert.Equal("$.children[0].template", e.JsonPath);
        Assert.Contains("Items/Item.template: line 2, $.components[0].Cuont: Everything has no serialized field or property 'Cuont'", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Templates_that_include_themselves_are_refused()
    {
        // The loop uses two kinds of link: A nests B as a child, while B names A as the value of
        // its Prefab member. Both must count as inclusion, or loading would not end.
        _t.Write("Loop/A.template", """{ "children": [ { "template": "Loop/B" } ] }""")
            .Write("Loop/B.template", """{ "components": [ { "type": "Everything", "Prefab": "Loop/A" } ] }""");

        var e = Assert.Throws<TemplateException>(() => _t.Load("Loop/A"));

        // The message unwinds the chain from the outside in: A's child, then B's Prefab, then the
        // second visit to A, where the loop is detected. That last part has no line or path
        // because it concerns the file as a whole.
        Assert.Equal(
            "Loop/A.template: line 1, $.children[0].template: the nested template 'Loop/B' has an error: "
            + "Loop/B.template: line 1, $.components[0].Prefab: Everything.Prefab: the template 'Loop/A' has an error: "
            + "Loop/A.template: the template includes itself (directly or through another template)",
            e.Message);
    }

    [Fact]
    public void Short_type_names_shared_by_two_registered_types_must_be_written_in_full()
    {
        // Adds a second type with the short name Marker. It is a non-public nested class, so it
        // has to be fetched by reflection.
        _t.Resources.Types.Register(typeof(Core.TreeTests).GetNestedType("Marker", System.Reflection.BindingFlags.NonPublic)!);

        var e = Assert.Throws<TemplateException>(() => _t.Parse("""{ "components": [ { "type": "Marker" } ] }"""));
        // The full names are the CLR ones, with a plus sign between an outer type and its nested
        // type.
        Assert.Contains("ambiguous; write one of: Wordvale.Engine.Tests.Core.TreeTests+Marker, Wordvale.Engine.Tests.Templates.Marker", e.Message, StringComparison.Ordinal);

        // The full name settles the ambiguity, and the value of Size shows that the Marker of this
        // namespace was created.
        var full = _t.Parse("""{ "components": [ { "type": "Wordvale.Engine.Tests.Templates.Marker", "Size": 2 } ] }""");
        Assert.Equal(2, full.Instantiate(_t.Engine).GetComponent<Marker>()!.Size);
    }

    [Fact]
    public void A_setter_that_rejects_its_value_fails_the_instantiation_naming_the_place()
    {
        // Parsing succeeds because 0 is a valid whole number. The range rule lives in the Size
        // setter, which runs when an instance is built.
        var template = _t.Parse("""{ "components": [ { "type": "Marker", "Size": 0 } ] }""", "Bad/size.template");

        var e = Assert.Throws<TemplateException>(() => template.Instantiate(_t.Engine));

        // The file, line and path are still known at instantiation, and the setter's own message
        // is appended to them.
        Assert.StartsWith("Bad/size.template: line 1, $.components[0].Size: setting Marker.Size failed: Size must be positive.", e.Message, StringComparison.Ordinal);
        // The half-built object must not stay behind in the active scene.
        Assert.Empty(_t.Engine.Scenes.Active.RootObjects);
    }

    [Fact]
    public void A_scene_file_that_fails_to_build_leaves_the_running_scene_alone()
    {
        var running = new SceneObject("Running");
        // This also parses without error; the negative Size is refused when the scene's objects
        // are built.
        var scene = _t.Resources.ParseTemplate("""{ "children": [ { "components": [ { "type": "Marker", "Size": -1 } ] } ] }""", "Scenes/Bad.scene", isScene: true);

        Assert.Throws<TemplateException>(() => _t.Engine.Scenes.Load(scene));

        // Load has to build the new roots before it gives up the old scene. In the reverse order,
        // a bad file would leave the game with no scene.
        Assert.True(running.IsAlive);
        Assert.Equal(["Running"], _t.Engine.Scenes.Active.RootObjects.Select(o => o.Name));
    }

    [Fact]
    public void A_scene_file_holds_only_a_name_and_root_objects()
    {
        // A name at the top is accepted, so the error points at the components key.
        var e = Assert.Throws<TemplateException>(() => _t.Resources.ParseTemplate("""{ "name": "S", "components": [] }""", "Scenes/S.scene", isScene: true));
        Assert.Equal("$.components", e.JsonPath);

        // In an ordinary template "." means the root object. A scene has several roots and no
        // object above them, so the reference has nothing to name.
        e = Assert.Throws<TemplateException>(() => _t.Resources.ParseTemplate(
            """{ "children": [ { "components": [ { "type": "Everything", "Other": { "ref": "." } } ] } ] }""", "Scenes/T.scene", isScene: true));
        Assert.Contains("a scene file's top level is the scene, not an object", e.Message, StringComparison.Ordinal);
    }
}
