namespace Wordvale.Engine.Core;

/// <summary>
/// A live object of a scene: a name, a layer, an active flag of its own, a transform, ordered
/// children (through the transform) and components. It is effectively active when it and
/// every ancestor are active and it belongs to a loaded scene.
/// </summary>
public sealed class SceneObject : EngineObject
{
    private readonly List<Component> _components = new(2);
    private string _name;
    private bool _activeSelf = true;

    /// <summary>Creates an object at the root of the engine's active scene.</summary>
    public SceneObject(string name = "SceneObject")
        : this(GameEngine.Current, name, rect: false, attach: true)
    {
    }

    internal SceneObject(GameEngine engine, string name, bool rect, bool attach)
    {
        Engine = engine;
        _name = name;
        Transform = rect ? new RectTransform() : new Transform();
        Transform.Attach(this);
        _components.Add(Transform);
        if (attach)
        {
            engine.Scenes.Active.AddRoot(this);
            engine.Lifecycle.RefreshActivity(this);
        }
    }

    /// <summary>Creates an object with a rectangle transform, for user-interface trees.</summary>
    public static SceneObject CreateUI(string name, Transform? parent = null)
    {
        var engine = parent?.Engine ?? GameEngine.Current;
        var obj = new SceneObject(engine, name, rect: true, attach: parent is null);
        if (parent is not null)
        {
            obj.Transform.SetParent(parent, worldPositionStays: false);
        }
        return obj;
    }

    /// <summary>Creates an object under <paramref name="parent"/> (or at the root when null).</summary>
    public static SceneObject Create(string name, Transform? parent)
    {
        var engine = parent?.Engine ?? GameEngine.Current;
        var obj = new SceneObject(engine, name, rect: false, attach: parent is null);
        if (parent is not null)
        {
            obj.Transform.SetParent(parent, worldPositionStays: false);
        }
        return obj;
    }

    public GameEngine Engine { get; }

    public override string Name
    {
        get => _name;
        set => _name = value ?? string.Empty;
    }

    public int Layer { get; set; }

    public string Tag { get; set; } = "Untagged";

    public Transform Transform { get; }

    /// <summary>The rectangle transform of a user-interface object, or null.</summary>
    public RectTransform? RectTransform => Transform as RectTransform;

    /// <summary>The scene holding this object's root; null while it is detached (being built).</summary>
    public Scene? Scene => Transform.Root.SceneObject.RootScene;

    internal Scene? RootScene { get; set; }

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>Active in the tree: this object and all its ancestors are active and it is in a scene.</summary>
    public bool ActiveInHierarchy { get; internal set; }

    /// <summary>Set while the object's destruction runs, so callbacks cannot reactivate it.</summary>
    internal bool IsBeingDestroyed { get; set; }

    internal List<Component> ComponentList => _components;

    /// <summary>Sets the own active flag; creation, enable and disable callbacks run inside the call.</summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value || !IsAlive)
        {
            return;
        }
        _activeSelf = value;
        Engine.Lifecycle.RefreshActivity(this);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || typeof(Transform).IsAssignableFrom(type))
        {
            throw new ArgumentException($"{type.FullName} is not a component type that can be added.", nameof(type));
        }
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    internal Component AddComponent(Component component)
    {
        if (component is Transform)
        {
            throw new InvalidOperationException("A scene object has exactly one transform.");
        }
        if (!IsAlive || IsBeingDestroyed)
        {
            throw new InvalidOperationException($"Cannot add {component.GetType().Name} to '{Name}': it is destroyed or being destroyed.");
        }
        component.Attach(this);
        _components.Add(component);
        if (component is Behaviour behaviour && ActiveInHierarchy)
        {
            behaviour.WasAddedToActiveObject = true;
            Engine.Lifecycle.Activate(behaviour);
        }
        return component;
    }

    /// <summary>Removes a component at the end of the frame (the same as destroying it).</summary>
    public void RemoveComponent(Component component) => Engine.Destroy(component);

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && c.IsAlive)
            {
                return t;
            }
        }
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
        {
            if (type.IsInstanceOfType(c) && c.IsAlive)
            {
                return c;
            }
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && c.IsAlive)
            {
                results.Add(t);
            }
        }
    }

    /// <summary>The first component of the type on this object or below it, in tree order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && !IsDetachedRoot)
        {
            return null;
        }
        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var found = children[i].SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && !IsDetachedRoot)
        {
            return;
        }
        GetComponents(results);
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            children[i].SceneObject.GetComponentsInChildren(results, includeInactive);
        }
    }

    /// <summary>The first component of the type on this object or above it.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var obj = t.SceneObject;
            if (!includeInactive && !obj.ActiveInHierarchy && !obj.IsDetachedRoot)
            {
                continue;
            }
            var found = obj.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    // A tree still being built (not yet in a scene) is searched as if active, so builders can wire it.
    private bool IsDetachedRoot => Scene is null;

    /// <summary>Finds a child by a path of names relative to this object ("Level/Enemies").</summary>
    public SceneObject? Find(string path) => Transform.Find(path)?.SceneObject;

    /// <summary>Keeps this object's root alive across scene changes.</summary>
    public void MarkPersistent() => Engine.Scenes.MarkPersistent(this);

    public static void Destroy(EngineObject? target, float delaySeconds = 0f)
    {
        switch (target)
        {
            case SceneObject o:
                o.Engine.Destroy(o, delaySeconds);
                break;
            case Component c when c.IsAttached:
                c.Engine.Destroy(c, delaySeconds);
                break;
        }
    }

    public override string ToString() => $"{Name} (SceneObject)";
}
