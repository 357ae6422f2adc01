/*
 * Forwards a component's name, transform, engine and lookups to the owner set by Attach; until
 * then, most of these members throw.
 */
namespace Wordvale.Engine.Core;

/// <summary>A part attached to a scene object. Lives and dies with its object.</summary>
public abstract class Component : EngineObject
{
    private SceneObject? _sceneObject;

    /// <summary>The object this component is attached to.</summary>
    public SceneObject SceneObject => _sceneObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object.");

    public Transform Transform => SceneObject.Transform;

    public GameEngine Engine => SceneObject.Engine;

    public override string Name
    {
        // Falls back to the type name so that an unattached component can still be printed; the
        // setter has no fallback and throws.
        get => _sceneObject?.Name ?? GetType().Name;
        set => SceneObject.Name = value;
    }

    /// <summary>
    /// Lets callers such as the Behaviour.Enabled setter test for an owner before using Engine,
    /// which would throw without one.
    /// </summary>
    internal bool IsAttached => _sceneObject is not null;

    internal void Attach(SceneObject owner) => _sceneObject = owner;

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentInParent<T>(includeInactive);

    public override string ToString() => $"{Name} ({GetType().Name})";
}
