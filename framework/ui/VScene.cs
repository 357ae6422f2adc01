using Wordvale.Engine;

namespace Velnix;

/// <summary>
/// One of the game's scenes: a behaviour on a child object of the scene manager, whose whole
/// subtree is the scene's content. Activating the object runs the enable step, which makes it
/// <see cref="Current"/>; deactivating it runs the disable step. Subclasses call both from theirs.
/// Its <c>Name</c> is its object's name, the key under which the scene manager keeps it.
/// </summary>
public class VScene : Behaviour
{
    private readonly Dictionary<string, SceneObject> _groupSceneObjects = new(StringComparer.Ordinal);

    /// <summary>The active scene, or null.</summary>
    public static VScene? Current { get; set; }

    protected override void OnEnable() => Current = this;

    protected override void OnDisable()
    {
    }

    /// <summary>A new empty child object stored under <paramref name="groupName"/>, replacing an earlier one of that name.</summary>
    public SceneObject AddGroupSceneObject(string groupName)
    {
        var group = SceneObject.Create(groupName, Transform);
        _groupSceneObjects[groupName] = group;
        return group;
    }

    public SceneObject? GetGroupSceneObject(string groupName) => _groupSceneObjects.GetValueOrDefault(groupName);

    public void AttachToGroup(string groupName, SceneObject go)
    {
        ArgumentNullException.ThrowIfNull(go);
        if (!_groupSceneObjects.TryGetValue(groupName, out var group))
        {
            throw new KeyNotFoundException($"Scene '{Name}' has no group '{groupName}'.");
        }
        go.Transform.SetParent(group.Transform);
    }

    /// <summary>Destroys every group object (at the end of the frame) and forgets them.</summary>
    public void ClearGroups()
    {
        foreach (var group in _groupSceneObjects.Values)
        {
            SceneObject.Destroy(group);
        }
        _groupSceneObjects.Clear();
    }
}
