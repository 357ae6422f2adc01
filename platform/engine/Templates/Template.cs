using Wordvale.Engine.Core;
using Wordvale.Engine.Json;
using Wordvale.Engine.Mathematics;
using Wordvale.Engine.Resources;

namespace Wordvale.Engine.Templates;

/// <summary>
/// A compiled tree of scene objects with their components and values, read once from a
/// ".template" file (or a ".scene" file, whose top-level children are the scene's roots).
/// Instantiating builds the tree detached, sets every value and reference, then places it;
/// the creation and enable callbacks of its active objects run inside the call.
/// </summary>
public sealed class Template : Asset
{
    public const string TemplateExtension = ".template";
    public const string SceneExtension = ".scene";

    /// <summary>
    /// The most one template or scene may expand to, nested templates counted in full: its
    /// objects, their components and the items of every list and array it sets, counted together
    /// against one budget. A real level spends a few thousand; the cap stops a few small files
    /// that nest each other many times over from asking for billions of anything.
    /// </summary>
    public const int MaxSize = 100_000;

    /// <summary>
    /// The deepest templates may nest (a template holding one that holds another is two deep). A
    /// real level nests two or three; the bound keeps compiling a chain of files short of the stack's
    /// end and its work linear in the files.
    /// </summary>
    public const int MaxNestingDepth = 32;

    private readonly TemplateNode[] _nodes;
    private readonly int[] _componentStart;
    private readonly int _componentCount;

    internal Template(string file, bool isScene, TemplateNode[] nodes, int size, string[] deepestChain)
    {
        File = file;
        IsScene = isScene;
        _nodes = nodes;
        Size = size;
        DeepestChain = deepestChain;
        _componentStart = new int[nodes.Length];
        for (var i = 0; i < nodes.Length; i++)
        {
            _componentStart[i] = _componentCount;
            _componentCount += nodes[i].Components.Count;
        }
    }

    /// <summary>The file as the content names it ("02. Levels/GameLevel01-03.template").</summary>
    public string File { get; }

    /// <summary>True for a scene file, which loads as a scene rather than being instantiated.</summary>
    public bool IsScene { get; }

    /// <summary>The name of the root object (of a scene file: the scene's name).</summary>
    public string RootName => _nodes[0].Name;

    /// <summary>How many scene objects one instance creates.</summary>
    public int ObjectCount => IsScene ? _nodes.Length - 1 : _nodes.Length;

    internal IReadOnlyList<TemplateNode> Nodes => _nodes;

    /// <summary>What an instance spends of <see cref="MaxSize"/>: objects, components and list items.</summary>
    public int Size { get; }

    /// <summary>The files of the longest chain of nesting, from this one down (this one alone when it nests none).</summary>
    internal IReadOnlyList<string> DeepestChain { get; }

    /// <summary>How deep templates nest inside this one: 0 when it nests none.</summary>
    public int NestingDepth => DeepestChain.Count - 1;

    /// <summary>An instance keeping the template's own placement, under <paramref name="parent"/> or at the root of the active scene.</summary>
    public SceneObject Instantiate(Transform? parent = null) => Instantiate(parent?.Engine ?? GameEngine.Current, parent);

    /// <summary>An instance at a world position and rotation, under <paramref name="parent"/> or at the root of the active scene.</summary>
    public SceneObject Instantiate(Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Instantiate(parent?.Engine ?? GameEngine.Current, position, rotation, parent);

    public SceneObject Instantiate(GameEngine engine, Transform? parent = null)
    {
        var root = BuildDetached(engine);
        engine.Place(root, parent, worldPositionStays: false);
        return root;
    }

    public SceneObject Instantiate(GameEngine engine, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var root = BuildDetached(engine);
        PlaceAt(engine, root, parent, position, rotation);
        return root;
    }

    /// <summary>
    /// Places a built tree with a world pose. The root waits inactive while it is parented and
    /// posed (a user-interface parent moves a child by its anchors), so create callbacks see the
    /// final placement.
    /// </summary>
    internal static void PlaceAt(GameEngine engine, SceneObject root, Transform? parent, Vector3 position, Quaternion rotation)
    {
        var active = root.ActiveSelf;
        root.SetActive(false);
        engine.Place(root, parent, worldPositionStays: false);
        root.Transform.SetPositionAndRotation(position, rotation);
        root.SetActive(active);
    }

    /// <summary>Replaces the active scene with this scene file's objects; persistent objects stay.</summary>
    internal Scene LoadAsScene(GameEngine engine)
    {
        if (!IsScene)
        {
            throw new InvalidOperationException($"{File} is a template, not a scene file.");
        }
        // Built before the old scene goes, so a scene file that fails leaves the running scene as it was.
        var objects = Build(engine, skipRoot: true);
        var scene = engine.Scenes.ReplaceActive(RootName);
        var roots = new List<SceneObject>();
        for (var i = 1; i < _nodes.Length; i++)
        {
            if (_nodes[i].Parent == 0)
            {
                scene.AddRoot(objects[i]!);
                roots.Add(objects[i]!);
            }
        }
        // Every root is in the scene before any create callback runs, so they can find each other.
        foreach (var root in roots)
        {
            engine.Lifecycle.RefreshActivity(root);
        }
        return scene;
    }

    private SceneObject BuildDetached(GameEngine engine)
    {
        if (IsScene)
        {
            throw new InvalidOperationException($"{File} is a scene file; load it with Scenes.Load instead of instantiating it.");
        }
        return Build(engine, skipRoot: false)[0]!;
    }

    private SceneObject?[] Build(GameEngine engine, bool skipRoot)
    {
        var objects = new SceneObject?[_nodes.Length];
        var components = new Component[_componentCount];
        var context = new InstanceContext(objects, components, _componentStart);
        for (var i = skipRoot ? 1 : 0; i < _nodes.Length; i++)
        {
            var node = _nodes[i];
            var obj = engine.CreateDetached(node.Name, node.IsRect);
            objects[i] = obj;
            if (!node.Active)
            {
                obj.SetActive(false);
            }
            obj.Layer = node.Layer;
            obj.Tag = node.Tag;
            var t = obj.Transform;
            t.LocalPosition = node.Position;
            t.LocalRotation = node.Rotation;
            t.LocalScale = node.Scale;
            if (node.IsRect)
            {
                // Without a parent the anchored position is the local position, so "position" stands unless the rect says otherwise.
                var rt = (RectTransform)t;
                rt.SetLayout(node.AnchorMin, node.AnchorMax, node.Pivot, node.SizeDelta, node.HasAnchoredPosition ? node.AnchoredPosition : rt.AnchoredPosition);
            }
            if (node.Parent >= 0 && objects[node.Parent] is { } parent)
            {
                t.SetParent(parent.Transform, worldPositionStays: false);
            }
            var start = _componentStart[i];
            var list = node.Components;
            for (var j = 0; j < list.Count; j++)
            {
                components[start + j] = obj.AddComponent(list[j].Factory());
            }
        }
        // Values go in once every object exists, so references may point anywhere in the tree.
        for (var i = skipRoot ? 1 : 0; i < _nodes.Length; i++)
        {
            var list = _nodes[i].Components;
            var start = _componentStart[i];
            for (var j = 0; j < list.Count; j++)
            {
                var target = components[start + j];
                var assignments = list[j].Assignments;
                for (var k = 0; k < assignments.Count; k++)
                {
                    try
                    {
                        assignments[k].Apply(target, context);
                    }
                    catch (Exception e) when (e is not TemplateException)
                    {
                        // A setter that rejects its value names the place in the file that gave it.
                        var source = assignments[k].Source;
                        throw source.Error($"setting {list[j].Type.Name}.{assignments[k].Member.Name} failed: {e.Message}", e);
                    }
                }
                if (!list[j].Enabled)
                {
                    ((Behaviour)target).Enabled = false;
                }
            }
        }
        return objects;
    }
}
