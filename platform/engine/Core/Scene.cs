/*
 * Pairs a list of roots with each object's RootScene, which SceneObject.Scene reads from the top
 * of its tree.
 */
namespace Wordvale.Engine.Core;

/// <summary>A loaded engine scene: a named list of root objects in sibling order.</summary>
public sealed class Scene
{
    internal Scene(string name) => Name = name;

    public string Name { get; }

    public bool IsLoaded { get; internal set; } = true;

    internal List<Transform> RootTransforms { get; } = [];

    public int RootCount => RootTransforms.Count;

    public IEnumerable<SceneObject> RootObjects => RootTransforms.Select(t => t.SceneObject);

    /// <summary>
    /// Does not leave a previous scene: MarkPersistent calls RemoveRoot there first, otherwise both
    /// scenes would list the root.
    /// </summary>
    internal void AddRoot(SceneObject obj)
    {
        obj.RootScene = this;
        RootTransforms.Add(obj.Transform);
    }

    internal void RemoveRoot(SceneObject obj)
    {
        RootTransforms.Remove(obj.Transform);
        obj.RootScene = null;
    }

    public override string ToString() => $"Scene {Name}";
}
