/*
 * Each compile gets its own TemplateCompiler, made by the static Compile, which walks the JSON and
 * hands the finished node list to a new Template. BuildObject, BuildNested and BuildChildren call
 * one another to append nodes, with a parent's index below its children's; Template.Build needs
 * that order to attach each object to a parent it has already created. Component values and
 * overrides are only queued on the way, and Compile drains the two queues once the tree is
 * complete. Nodes must be added through Add and renamed through Rename, which keep the name index
 * right. Bad input throws, so no partial template comes out.
 */
using Wordvale.Engine.Core;
using Wordvale.Engine.Mathematics;
using Wordvale.Engine.Resources;
using Wordvale.Engine.Json;

namespace Wordvale.Engine.Templates;

/// <summary>
/// Turns a template's JSON into its compiled form in two passes: first the tree (objects,
/// nested templates copied in, component types), then member values, whose references need the
/// whole tree. Paths in values are relative to the root of the file they are written in; the
/// keys of a nested template's "overrides" are relative to that nested instance.
/// </summary>
internal sealed class TemplateCompiler
{
    private static readonly string[] ObjectKeys = ["name", "active", "layer", "tag", "position", "rotation", "scale", "rect", "components", "children"];
    private static readonly string[] NestedKeys = [.. ObjectKeys, "template", "overrides"];
    /// <summary>
    /// The same names an ordinary object takes, but "components" means something else here: an
    /// object keyed by type name that changes existing components, not an array that adds new ones.
    /// </summary>
    private static readonly string[] OverrideKeys = ["name", "active", "layer", "tag", "position", "rotation", "scale", "rect", "components", "children"];
    private static readonly string[] SceneKeys = ["name", "children"];
    private static readonly string[] RectKeys = ["anchorMin", "anchorMax", "pivot", "anchoredPosition", "sizeDelta"];
    /// <summary>
    /// Keys of a component entry that ReadComponents and ReadEnabled consume themselves, passed to
    /// ReadMembers as reserved. An override has no "type" key to reserve, because its type is the
    /// key it is listed under.
    /// </summary>
    private static readonly string[] ComponentReserved = ["type", "enabled"];
    private static readonly string[] OverrideReserved = ["enabled"];

    private readonly string _file;
    private readonly bool _isScene;
    private readonly ResourceLoader _loader;
    /// <summary>
    /// Index 0 is the root; in a scene file it stands for the scene itself and no object is created
    /// for it. Indices are handed out as nodes are added and must not shift, since parents and the
    /// name index refer to them.
    /// </summary>
    private readonly List<TemplateNode> _nodes = [];
    /// <summary>
    /// Filled while the tree is built and read only afterwards, because a value may refer to an
    /// object that comes later in the file.
    /// </summary>
    private readonly List<(TemplateComponent Component, JsonItem Json)> _componentValues = [];
    private readonly List<(TemplateComponent Component, JsonItem Json)> _overrideValues = [];
    private readonly TemplateValueReader _values;
    // Children by parent and name, each name's indices in order, built on the first lookup and kept
    // up to date, so resolving many paths costs no scan of the whole tree each.
    private Dictionary<(int Parent, string Name), SortedSet<int>>? _byName;
    // Objects, components and list items so far, nested templates counted in full.
    private int _size;
    /// <summary>
    /// Starts with this file, so its length is one more than the nesting depth.
    /// </summary>
    private string[] _deepestChain;

    private TemplateCompiler(string file, bool isScene, ResourceLoader loader)
    {
        _file = file;
        _isScene = isScene;
        _loader = loader;
        _values = new TemplateValueReader(this, loader);
        _deepestChain = [file];
    }

    public ResourceLoader Loader => _loader;

    private string What => _isScene ? "the scene" : "the template";

    public static Template Compile(JsonItem json, string file, bool isScene, ResourceLoader loader)
    {
        var compiler = new TemplateCompiler(file, isScene, loader);
        // The fallback name for the root: "02. Levels/GameLevel01-03.template" gives
        // "GameLevel01-03".
        var stem = Path.GetFileNameWithoutExtension(file);
        json.ExpectObject(isScene ? "a scene file" : "a template");
        if (isScene)
        {
            json.ExpectKeys("a scene file", SceneKeys);
            var root = new TemplateNode { Name = json.Get("name")?.AsString("name") ?? stem };
            // The scene node spends one of the budget like an object, so a scene with no children
            // has size 1.
            compiler.Spend(1, json);
            compiler.Add(root);
            compiler.BuildChildren(json, 0);
        }
        else
        {
            // Parent -1 marks a root; Template.Build attaches only nodes whose parent is 0 or
            // more.
            compiler.BuildObject(json, -1, stem);
        }
        foreach (var (component, values) in compiler._componentValues)
        {
            Assignment.Merge(component.Assignments, compiler._values.ReadMembers(values, component.Type, ComponentReserved));
        }
        // Read after every component's own values, so an override is merged into assignments that
        // already hold what this file gave the same component.
        foreach (var (component, values) in compiler._overrideValues)
        {
            Assignment.Merge(component.Assignments, compiler._values.ReadMembers(values, component.Type, OverrideReserved));
        }
        return new Template(file, isScene, [.. compiler._nodes], compiler._size, compiler._deepestChain);
    }

    /// <summary>The node at <paramref name="path"/> below <paramref name="from"/> ("." is <paramref name="from"/> itself).</summary>
    public int Resolve(string path, int from, JsonItem at)
    {
        var node = from;
        if (path is not ("." or ""))
        {
            _byName ??= IndexNames();
            foreach (var part in path.Split('/'))
            {
                // A set can be present but empty, because Rename takes an index out without
                // dropping the set it leaves.
                if (!_byName.TryGetValue((node, part), out var named) || named.Count == 0)
                {
                    throw at.Error($"no object at path '{path}' ('{part}' is not a child of '{_nodes[node].Name}')");
                }
                // Among siblings with the same name, the one added first wins.
                node = named.Min;
            }
        }
        if (_isScene && node == 0)
        {
            throw at.Error("a scene file's top level is the scene, not an object; paths start at one of its root objects");
        }
        return node;
    }

    public TemplateNode Node(int index) => _nodes[index];

    /// <summary>Counts objects, components or list items against <see cref="Template.MaxSize"/>; going past it is an error at <paramref name="at"/>.</summary>
    public void Spend(int amount, JsonItem at)
    {
        // Written as a subtraction so that a huge amount cannot overflow the sum. With 99,990
        // spent, 10 more is accepted and 11 is refused; _size therefore never passes the limit.
        if (amount > Template.MaxSize - _size)
        {
            throw at.Error($"{What} expands to more than {Template.MaxSize} objects, components and list items");
        }
        _size += amount;
    }

    private Dictionary<(int Parent, string Name), SortedSet<int>> IndexNames()
    {
        var index = new Dictionary<(int Parent, string Name), SortedSet<int>>();
        // Starts at 1 because the root is nobody's child and paths never name it.
        for (var i = 1; i < _nodes.Count; i++)
        {
            Named(index, _nodes[i].Parent, _nodes[i].Name).Add(i);
        }
        return index;
    }

    private static SortedSet<int> Named(Dictionary<(int Parent, string Name), SortedSet<int>> index, int parent, string name)
    {
        if (!index.TryGetValue((parent, name), out var named))
        {
            index[(parent, name)] = named = [];
        }
        return named;
    }

    private int Add(TemplateNode node)
    {
        var index = _nodes.Count;
        _nodes.Add(node);
        // Overrides can trigger the first lookup while the tree is still growing, so later nodes
        // must be entered here. Before that lookup nothing needs doing, as IndexNames picks up all
        // nodes present.
        if (_byName is not null && index > 0)
        {
            Named(_byName, node.Parent, node.Name).Add(index);
        }
        return index;
    }

    private void Rename(int index, string name)
    {
        var node = _nodes[index];
        if (_byName is not null && index > 0)
        {
            // Must run before the node takes its new name, since the old name is the key its index
            // is filed under.
            Named(_byName, node.Parent, node.Name).Remove(index);
            Named(_byName, node.Parent, name).Add(index);
        }
        node.Name = name;
    }

    private int BuildObject(JsonItem json, int parent, string defaultName)
    {
        json.ExpectObject("an object");
        // Tested first because a nested template accepts more keys than a plain object.
        if (json.Get("template") is { } nested)
        {
            return BuildNested(json, parent, nested);
        }
        // Caught ahead of the general key check, so the error can say why the key does not belong.
        if (json.Get("overrides") is { } stray)
        {
            throw stray.Error("overrides apply to a nested template; this object has no \"template\"");
        }
        json.ExpectKeys("an object", ObjectKeys);
        Spend(1, json);
        var node = new TemplateNode { Parent = parent, Name = defaultName };
        var index = Add(node);
        ReadPlacement(json, index);
        ReadComponents(json, node);
        BuildChildren(json, index);
        return index;
    }

    private void BuildChildren(JsonItem json, int parent)
    {
        if (json.Get("children") is not { } children)
        {
            return;
        }
        children.ExpectArray("children");
        foreach (var child in children.Items)
        {
            // Unnamed children all share this default name, so a path using it reaches only the
            // first of them. An entry that nests a template ignores it and keeps the name its root
            // was copied with, unless it gives its own.
            BuildObject(child, parent, "SceneObject");
        }
    }

    private int BuildNested(JsonItem json, int parent, JsonItem pathItem)
    {
        json.ExpectKeys("a nested template", NestedKeys);
        var path = pathItem.AsString("template");
        Template? nested;
        try
        {
            nested = _loader.Load<Template>(path);
        }
        catch (TemplateException e)
        {
            // Wrapped so that the error points at the place in this file that nests the broken
            // template, with the inner message quoted and the cause kept.
            throw pathItem.Error($"the nested template '{path}' has an error: {TemplateException.Quote(e.Message)}", e);
        }
        if (nested is null)
        {
            throw pathItem.Error($"no template at '{path}'");
        }
        if (nested.IsScene)
        {
            throw pathItem.Error($"'{path}' is a scene file; only templates can be nested");
        }
        // This file adds one level on top of the nested one: a nested depth of 31 makes 32 here
        // and passes, while 32 would make 33 and is refused.
        if (nested.NestingDepth >= Template.MaxNestingDepth)
        {
            throw pathItem.Error($"templates nest more than {Template.MaxNestingDepth} deep: {TemplateFiles.Chain([_file, .. nested.DeepestChain])}");
        }
        // A nested template that nests nothing has a chain of one, which replaces the initial
        // chain of one with a chain of two. Another such template then compares 1 with 2 and
        // changes nothing, so the first of equally deep chains is kept.
        if (nested.DeepestChain.Count >= _deepestChain.Length)
        {
            _deepestChain = [_file, .. nested.DeepestChain];
        }
        // Checked before any node is copied, so an oversized template costs no copying. It does
        // the work of Spend, but with an error that names the path and its share.
        if (nested.Size > Template.MaxSize - _size)
        {
            throw pathItem.Error($"{What} would expand to more than {Template.MaxSize} objects, components and list items ('{path}' adds {nested.Size} to the {_size} before it)");
        }
        _size += nested.Size;
        var offset = _nodes.Count;
        var nodes = nested.Nodes;
        for (var i = 0; i < nodes.Count; i++)
        {
            // Shifts the copy to the end of the list: with offset 5, a node whose parent was 2 now
            // has parent 7. Only the nested root gets the outer parent instead.
            Add(nodes[i].CopyMoved(offset, i == 0 ? parent : nodes[i].Parent + offset));
        }
        var root = _nodes[offset];
        // Keys written beside "template" change the copied root; keys left out leave it as the
        // nested file set it.
        ReadPlacement(json, offset);
        ReadComponents(json, root);
        if (json.Get("overrides") is { } overrides)
        {
            overrides.ExpectObject("overrides");
            // Entries apply in order, so after one renames an object, later paths must use the new
            // name, and they can also reach children that earlier entries added.
            foreach (var (targetPath, entry) in overrides.Members)
            {
                entry.ExpectObject($"the override of '{targetPath}'");
                entry.ExpectKeys("an override", OverrideKeys);
                var targetIndex = Resolve(targetPath, offset, entry);
                var target = _nodes[targetIndex];
                ReadPlacement(entry, targetIndex);
                if (entry.Get("components") is { } components)
                {
                    QueueComponentOverrides(components, target);
                }
                BuildChildren(entry, targetIndex);
            }
        }
        // Comes after the overrides, so their paths cannot reach the children listed beside them.
        BuildChildren(json, offset);
        return offset;
    }

    private void QueueComponentOverrides(JsonItem components, TemplateNode node)
    {
        components.ExpectObject("the components of an override (keyed by type name, \"Type[1]\" for the second of a type)");
        foreach (var (key, values) in components.Members)
        {
            var name = key;
            var nth = 0;
            var bracket = key.IndexOf('[');
            // "Image[1]" has its bracket at 5 and length 8, so one character is parsed, giving
            // name "Image" and index 1. A plain "Image" means index 0, and "Image[]" fails to
            // parse and is an error.
            if (bracket > 0 && key.EndsWith(']'))
            {
                if (!int.TryParse(key.AsSpan(bracket + 1, key.Length - bracket - 2), out nth) || nth < 0)
                {
                    throw values.Error($"'{key}' is not a type name with an index like \"Image[1]\"");
                }
                name = key[..bracket];
            }
            var type = _loader.Types.Resolve(name, out var problem) ?? throw values.Error(problem!);
            // A base type also matches components derived from it, and the index counts all
            // matches in the order the node holds them.
            var matches = node.Components.Where(c => type.IsAssignableFrom(c.Type)).ToList();
            if (nth >= matches.Count)
            {
                throw values.Error($"'{node.Name}' has {(matches.Count == 0 ? "no" : $"only {matches.Count}")} {type.Name} component{(matches.Count == 1 ? "" : "s")}");
            }
            values.ExpectObject($"the override of {key}");
            // The enabled flag refers to no other object, so it is set at once; only the member
            // values wait.
            ReadEnabled(values, matches[nth]);
            _overrideValues.Add((matches[nth], values));
        }
    }

    /// <summary>
    /// Appends to what the node already has, so components listed beside "template" join those of
    /// the nested root and can themselves be targeted by its overrides.
    /// </summary>
    private void ReadComponents(JsonItem json, TemplateNode node)
    {
        if (json.Get("components") is not { } list)
        {
            return;
        }
        list.ExpectArray("components");
        foreach (var item in list.Items)
        {
            item.ExpectObject("a component");
            var typeItem = item.Get("type") ?? throw item.Error("a component needs a \"type\"");
            var type = _loader.Types.Resolve(typeItem.AsString("type"), out var problem) ?? throw typeItem.Error(problem!);
            Spend(1, item);
            var component = new TemplateComponent(type, _loader.Types.FactoryFor(type));
            ReadEnabled(item, component);
            node.Components.Add(component);
            _componentValues.Add((component, item));
        }
    }

    private static void ReadEnabled(JsonItem json, TemplateComponent component)
    {
        // A missing key keeps the current state, which lets an override change values without
        // enabling a component that the nested file disabled.
        if (json.Get("enabled") is not { } enabled)
        {
            return;
        }
        component.Enabled = enabled.AsBool("enabled");
        // Template.Build casts a disabled component to Behaviour, so "enabled": false must be
        // refused here for other types. "enabled": true is accepted on any component.
        if (!component.Enabled && !typeof(Behaviour).IsAssignableFrom(component.Type))
        {
            throw enabled.Error($"{component.Type.Name} is not a behaviour and cannot be disabled");
        }
    }

    /// <summary>
    /// Serves new objects, nested roots and override targets alike: only the keys present are
    /// written, so whatever the node held before stays for the rest.
    /// </summary>
    private void ReadPlacement(JsonItem json, int index)
    {
        var node = _nodes[index];
        if (json.Get("name") is { } name)
        {
            var text = name.AsString("name");
            // Resolve splits paths on '/', so a name containing one could never be reached.
            if (text.Length == 0 || text.Contains('/', StringComparison.Ordinal))
            {
                throw name.Error("an object's name must not be empty or contain '/'");
            }
            Rename(index, text);
        }
        if (json.Get("active") is { } active)
        {
            node.Active = active.AsBool("active");
        }
        if (json.Get("layer") is { } layer)
        {
            node.Layer = (int)layer.AsInteger("layer", 0, 31);
        }
        if (json.Get("tag") is { } tag)
        {
            node.Tag = tag.AsString("tag");
        }
        if (json.Get("position") is { } position)
        {
            var p = position.AsFloats("position", 2, 3);
            // Two numbers are enough: [3, 4] gives (3, 4, 0). In an override this also resets z to
            // 0 and does not keep the earlier one; scale works the same way with 1.
            node.Position = new Vector3(p[0], p[1], p.Length > 2 ? p[2] : 0f);
        }
        if (json.Get("rotation") is { } rotation)
        {
            node.Rotation = TemplateValueReader.ReadRotation(rotation, "rotation");
        }
        if (json.Get("scale") is { } scale)
        {
            var s = scale.AsFloats("scale", 2, 3);
            node.Scale = new Vector3(s[0], s[1], s.Length > 2 ? s[2] : 1f);
        }
        if (json.Get("rect") is { } rect)
        {
            rect.ExpectObject("rect");
            rect.ExpectKeys("rect", RectKeys);
            // The mere presence of "rect", even an empty one, makes the object a rect, and no key
            // turns it back.
            node.IsRect = true;
            node.AnchorMin = Vector(rect, "anchorMin", node.AnchorMin);
            node.AnchorMax = Vector(rect, "anchorMax", node.AnchorMax);
            node.Pivot = Vector(rect, "pivot", node.Pivot);
            if (rect.Get("anchoredPosition") is not null)
            {
                node.AnchoredPosition = Vector(rect, "anchoredPosition", node.AnchoredPosition);
                // Tells Template.Build to use this value; without the flag the anchored position
                // follows from "position".
                node.HasAnchoredPosition = true;
            }
            node.SizeDelta = Vector(rect, "sizeDelta", node.SizeDelta);
        }
    }

    /// <summary>
    /// Takes exactly two numbers, or returns the fallback when the key is missing. Callers pass the
    /// node's current value, so a partial rect changes only what it names.
    /// </summary>
    private static Vector2 Vector(JsonItem parent, string key, Vector2 fallback)
    {
        if (parent.Get(key) is not { } item)
        {
            return fallback;
        }
        var v = item.AsFloats(key, 2, 2);
        return new Vector2(v[0], v[1]);
    }

    public override string ToString() => _file;
}
