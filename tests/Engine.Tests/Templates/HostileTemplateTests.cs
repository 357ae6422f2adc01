using System.Text;

namespace Wordvale.Engine.Tests.Templates;

/// <summary>
/// Template and sheet files made to hurt: bytes that are no UTF-8, deep, wide and long JSON,
/// templates nesting each other into billions of objects. Each is a template error naming the
/// file, in bounded time and memory, and a template loaded before stays as it was.
/// </summary>
[Collection(EngineLogCollection.Name)]
public sealed class HostileTemplateTests : IDisposable
{
    private readonly TemplateFixture _t = new();

    public void Dispose() => _t.Dispose();

    private static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);

    private static byte[] Splice(string before, byte[] bad, string after) => [.. Utf8(before), .. bad, .. Utf8(after)];

    /// <summary>What the file holds; the error's line, path and a piece of its detail.</summary>
    private static readonly Dictionary<string, (Func<byte[]> File, int Line, string? Path, string Says)> Hostile = new()
    {
        ["a stray byte in a string"] = (() => Splice("{\n  \"children\": [ { \"name\": \"", [0xFF], "\" } ] }"), 2, "$.children[0].name", "a string holds bytes that are not UTF-8"),
        ["a cut sequence in a key"] = (() => Splice("{ \"name\": \"a\",\n\n \"", [0xEC, 0x82], "\": 1 }"), 3, "$", "a key holds bytes that are not UTF-8"),
        ["an overlong encoding"] = (() => Splice("{ \"tag\": \"", [0xC0, 0xAF], "\" }"), 1, "$.tag", "not UTF-8"),
        ["half a surrogate pair"] = (() => Utf8("{ \"tag\": \"x\\uD800y\" }"), 1, "$.tag", "half of a UTF-16 surrogate pair"),
        ["nested past the depth limit"] = (() => Utf8(new string('[', 5000) + new string(']', 5000)), 1, null, "malformed JSON"),
        ["a duplicate after many keys"] = (() => Utf8("{" + string.Concat(Enumerable.Range(0, 100_000).Select(i => $"\"k{i}\":0,")) + "\"k7\":1}"), 1, "$", "duplicate key 'k7'"),
        ["a key of a million letters"] = (() => Utf8("{ \"" + new string('k', 1_000_000) + "\": 0 }"), 1, null, "unknown key"),
    };

    public static TheoryData<string> HostileFiles => [.. Hostile.Keys];

    [Theory]
    [MemberData(nameof(HostileFiles))]
    public void A_hostile_template_is_an_error_naming_the_file_and_the_place(string kind)
    {
        var (file, line, path, says) = Hostile[kind];
        _t.Write("Levels/Good.template", """{ "name": "Good" }""");
        var good = _t.Load("Levels/Good");
        _t.Content.Write("Levels/Bad.template", file());

        var e = Assert.Throws<TemplateException>(() => _t.Load("Levels/Bad"));

        Assert.Equal("Levels/Bad.template", e.File);
        Assert.Equal(line, e.Line);
        if (path is not null)
        {
            Assert.Equal(path, e.JsonPath);
        }
        Assert.Contains(says, e.Detail, StringComparison.Ordinal);
        Assert.Same(good, _t.Load("Levels/Good"));
    }

    [Fact]
    public void Paths_of_deep_values_are_built_only_for_the_error()
    {
        // 100 levels of objects under keys of 1000 letters, the deepest holding 2000 values:
        // written out for every value, their paths would take hundreds of megabytes.
        var key = new string('k', 1000);
        var json = new StringBuilder();
        for (var i = 0; i < 100; i++)
        {
            json.Append("{\"").Append(key).Append(i).Append("\":");
        }
        json.Append('[').AppendJoin(',', Enumerable.Repeat("0", 2000)).Append(']').Append('}', 100);
        _t.Write("Levels/Deep.template", json.ToString());

        var before = GC.GetAllocatedBytesForCurrentThread();
        var e = Assert.Throws<TemplateException>(() => _t.Load("Levels/Deep"));
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.StartsWith("unknown key 'kkk", e.Detail, StringComparison.Ordinal);
        Assert.True(allocated < 16 << 20, $"{allocated} bytes allocated");
    }

    [Fact]
    public void Templates_nesting_each_other_into_billions_are_refused_with_the_chain()
    {
        // Each level holds the one below ten times: level 9 would be ten thousand million objects.
        _t.Write("Bomb/L0.template", """{ "name": "L0" }""");
        for (var level = 1; level <= 9; level++)
        {
            var children = string.Join(", ", Enumerable.Repeat($$"""{ "template": "Bomb/L{{level - 1}}" }""", 10));
            _t.Write($"Bomb/L{level}.template", $$"""{ "children": [ {{children}} ] }""");
        }

        var e = Assert.Throws<TemplateException>(() => _t.Load("Bomb/L9"));

        Assert.Contains($"more than {Template.MaxSize} objects, components and list items", e.Message, StringComparison.Ordinal);
        // The chain from the file asked for down to the one that went past the cap.
        Assert.StartsWith("Bomb/L9.template: line 1, $.children[0].template: the nested template 'Bomb/L8' has an error: Bomb/L8.template", e.Message, StringComparison.Ordinal);
        Assert.Contains("the nested template 'Bomb/L5' has an error: Bomb/L5.template: line 1, $.children[", e.Message, StringComparison.Ordinal);
        Assert.NotNull(_t.Load("Bomb/L4"));
    }

    // A chain of small files, each nesting the next (no cycle): C0 holds C1, which holds C2, ...
    private void WriteChain(int files)
    {
        for (var i = 0; i < files - 1; i++)
        {
            _t.Write($"Chain/C{i}.template", $$"""{ "children": [ { "template": "Chain/C{{i + 1}}" } ] }""");
        }
        _t.Write($"Chain/C{files - 1}.template", """{ "name": "End" }""");
    }

    [Fact]
    public void A_long_chain_of_nested_files_is_refused_naming_the_chain_in_bounded_work()
    {
        WriteChain(10_000);

        var before = GC.GetAllocatedBytesForCurrentThread();
        var e = Assert.Throws<TemplateException>(() => _t.Load("Chain/C0"));
        // Every file of the chain asked for in turn, as the content checker does: each stops at the bound.
        for (var i = 1; i < 200; i++)
        {
            Assert.Throws<TemplateException>(() => _t.Load($"Chain/C{i}"));
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Contains($"templates nest more than {Template.MaxNestingDepth} deep: Chain/C0.template → Chain/C1.template → ", e.Message, StringComparison.Ordinal);
        Assert.EndsWith($"Chain/C{2 * Template.MaxNestingDepth + 1}.template", e.Message, StringComparison.Ordinal);
        // Linear: a file that fails is remembered, so each costs about two compiles, and messages quoting
        // messages stay short.
        Assert.True(e.Message.Length < 8192, $"a message of {e.Message.Length} characters");
        Assert.True(allocated < 64L * 1024 * 1024, $"{allocated} bytes allocated");
        // The deepest chain the bound allows loads, and a file nesting it once more is refused.
        Assert.Equal(Template.MaxNestingDepth, _t.Load($"Chain/C{9_999 - Template.MaxNestingDepth}").NestingDepth);
        var deeper = Assert.Throws<TemplateException>(() => _t.Load($"Chain/C{9_998 - Template.MaxNestingDepth}"));
        Assert.Contains($"templates nest more than {Template.MaxNestingDepth} deep: Chain/C{9_998 - Template.MaxNestingDepth}.template → Chain/C{9_999 - Template.MaxNestingDepth}.template", deeper.Message, StringComparison.Ordinal);
    }

    private static readonly string TagsSetting = "{ \"Tags\": [" + string.Join(",", Enumerable.Repeat("\"t\"", 100)) + "] }";

    [Fact]
    public void A_file_refused_only_for_where_it_was_nested_loads_on_its_own_and_a_fixed_file_after_unloading()
    {
        // C0 stops the stack 65 files down; C40 nests 29 and is fine on its own.
        WriteChain(70);
        Assert.Throws<TemplateException>(() => _t.Load("Chain/C0"));

        Assert.Equal(29, _t.Load("Chain/C40").NestingDepth);

        // A failure is remembered until the loader unloads; then the mended file is read again.
        _t.Write("Chain/C0.template", """{ "name": "Mended" }""");
        Assert.Throws<TemplateException>(() => _t.Load("Chain/C0"));
        _t.Resources.UnloadUnused();
        Assert.Equal("Mended", _t.Load("Chain/C0").RootName);
    }

    /// <summary>Files that stay under the object count while what they expand to does not.</summary>
    public static TheoryData<string, string> Expanding => new()
    {
        // One object with 1,000 components, copied 10 × 10 times.
        { "components", $$"""{ "components": [ {{string.Join(",", Enumerable.Repeat("""{ "type": "Marker" }""", 1000))}} ] }""" },
        // A list of 20,000 points, copied 10 × 10 times.
        { "list items", $$"""{ "components": [ { "type": "Everything", "Points": [ {{string.Join(",", Enumerable.Repeat("[1, 2]", 20_000))}} ] } ] }""" },
        // Settings holding lists of their own, nested in a list.
        { "items of lists in lists", $$"""{ "components": [ { "type": "Everything", "Settings": [ {{string.Join(",", Enumerable.Repeat(TagsSetting, 200))}} ] } ] }""" },
    };

    [Theory]
    [MemberData(nameof(Expanding))]
    public void Components_and_list_items_count_against_one_budget(string kind, string leaf)
    {
        _t.Write("Grow/L0.template", leaf);
        for (var level = 1; level <= 2; level++)
        {
            _t.Write($"Grow/L{level}.template", $$"""{ "children": [ {{string.Join(", ", Enumerable.Repeat($$"""{ "template": "Grow/L{{level - 1}}" }""", 10))}} ] }""");
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        var e = Assert.Throws<TemplateException>(() => _t.Load("Grow/L2"));
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Contains($"would expand to more than {Template.MaxSize}", e.Message, StringComparison.Ordinal);
        Assert.True(allocated < 256L * 1024 * 1024, $"{kind}: {allocated} bytes allocated");
        Assert.True(_t.Load("Grow/L0").Size <= Template.MaxSize);
    }

    [Fact]
    public void Overrides_find_their_objects_by_name_after_renames_and_among_twins()
    {
        _t.Write("T/Flat.template", """{ "children": [ { "name": "a" }, { "name": "b" }, { "name": "a", "tag": "twin" } ] }""");
        var template = _t.Parse("""
            { "children": [ { "template": "T/Flat", "overrides": {
                "a": { "name": "z" },
                "z": { "tag": "renamed" },
                "b": { "children": [ { "name": "a" } ] },
                "b/a": { "tag": "grandchild" } } } ] }
            """);

        var flat = template.Instantiate(_t.Engine).Transform.GetChild(0);

        Assert.Equal(["z", "b", "a"], Enumerable.Range(0, flat.ChildCount).Select(i => flat.GetChild(i).SceneObject.Name));
        Assert.Equal(["renamed", "Untagged", "twin"], Enumerable.Range(0, flat.ChildCount).Select(i => flat.GetChild(i).SceneObject.Tag));
        Assert.Equal("grandchild", flat.Find("b/a")!.SceneObject.Tag);
    }

    [Fact]
    public void A_scene_wider_than_the_cap_is_refused()
    {
        var children = string.Join(",", Enumerable.Repeat("{}", Template.MaxSize));

        var e = Assert.Throws<TemplateException>(() => _t.Resources.ParseTemplate($$"""{ "children": [ {{children}} ] }""", "Scenes/Wide.scene", isScene: true));

        Assert.Contains($"the scene expands to more than {Template.MaxSize} objects", e.Message, StringComparison.Ordinal);
        Assert.Equal($"$.children[{Template.MaxSize - 1}]", e.JsonPath);
    }

    [Fact]
    public void A_duplicate_sprite_among_many_is_named()
    {
        var sprites = string.Join(",", Enumerable.Range(0, 50_000).Select(i => $$"""{ "name": "s{{i}}", "rect": [{{i % 200}}, {{i / 200}}, 1, 1] }"""));
        _t.Content.Write("Gui/many.png", Resources.ContentFolder.Png(200, 250, (_, _) => new Color32(1, 2, 3, 255)));
        _t.Write("Gui/many.sheet", $$"""{ "sprites": [ {{sprites}}, { "name": "s123", "rect": [0, 0, 1, 1] } ] }""");
        using var log = new LogCapture();

        Assert.Null(_t.Resources.Load<Sprite>("Gui/many#s1"));

        Assert.Contains("duplicate sprite name 's123'", Assert.Single(log.Errors), StringComparison.Ordinal);
    }
}
