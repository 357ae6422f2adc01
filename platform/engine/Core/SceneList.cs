namespace Wordvale.Engine;

/// <summary>
/// The engine's loaded scenes: the active one, which new objects join, and the persistent one
/// holding objects marked to survive scene changes.
/// </summary>
public sealed class SceneList
{
    private readonly GameEngine _engine;
    private readonly List<Scene> _loaded = [];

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
    /// the old scene is destroyed now (disable and destroy steps run inside the call), persistent
    /// objects stay. The caller fills the new scene, usually from a scene file.
    /// </summary>
    public Scene ReplaceActive(string name)
    {
        var old = Active;
        foreach (var root in old.RootTransforms.ToArray())
        {
            _engine.Lifecycle.DestroyNow(root.SceneObject);
        }
        old.IsLoaded = false;
        _loaded.Remove(old);
        Active = new Scene(name);
        _loaded.Insert(0, Active);
        return Active;
    }

    /// <summary>Replaces the active scene with the objects of a scene file (see <see cref="ReplaceActive"/>).</summary>
    public Scene Load(Template sceneFile) => sceneFile.LoadAsScene(_engine);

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
