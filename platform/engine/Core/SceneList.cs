using Wordvale.Engine.Log;

namespace Wordvale.Engine.Core;

/// <summary>
/// The engine's loaded scenes: the active one, which new objects join, and the persistent one
/// holding objects marked to survive scene changes.
/// </summary>
public sealed class SceneList
{
    private readonly GameEngine _engine;
    private readonly List<Scene> _loaded = [];

    internal GameEngine Engine => _engine;

    internal SceneList(GameEngine engine)
    {
        _engine = engine;
        Persistent = new Scene("Persistent");
        Active = new Scene("Untitled");
        _loaded.Add(Active);
        _loaded.Add(Persistent);
    }

    public Scene Active { get; private set; }

    public Scene Persistent { get; }

    public IReadOnlyList<Scene> Loaded => _loaded;

    /// <summary>
    /// Replaces the active scene with an empty one named <paramref name="name"/>: every object of
    /// the old scene is destroyed now (disable and destroy callbacks run inside the call), persistent
    /// objects stay. The caller fills the new scene, usually from a scene file.
    /// </summary>
    public Scene ReplaceActive(string name)
    {
        var old = Active;
        Close(old);
        _loaded.Remove(old);
        Active = new Scene(name);
        _loaded.Insert(0, Active);
        return Active;
    }

    /// <summary>
    /// Destroys every object of a scene now. The scene counts as closed first, so objects that its
    /// disable and destroy callbacks create in it never come alive (none of their callbacks runs) and go with it.
    /// </summary>
    internal void Close(Scene scene)
    {
        scene.IsLoaded = false;
        foreach (var root in scene.RootTransforms.ToArray())
        {
            _engine.Lifecycle.DestroyNow(root.SceneObject);
        }
        if (scene.RootCount == 0)
        {
            return;
        }
        var late = scene.RootTransforms.ToArray();
        EngineLog.Warning($"Scene '{scene.Name}' was closing; objects its steps created in it were destroyed with it: {string.Join(", ", late.Select(t => t.SceneObject.Name))}.");
        foreach (var root in late)
        {
            _engine.Lifecycle.DestroyNow(root.SceneObject);
        }
    }

    internal void MarkPersistent(SceneObject obj)
    {
        var root = obj.Transform.Root.SceneObject;
        if (root.RootScene is null || ReferenceEquals(root.RootScene, Persistent))
        {
            return;
        }
        root.RootScene.RemoveRoot(root);
        Persistent.AddRoot(root);
    }

    public bool IsPersistent(SceneObject obj) => ReferenceEquals(obj.Scene, Persistent);
}
