using Wordvale.Engine.Log;
using Wordvale.Engine.Mathematics;

namespace Wordvale.Engine.Core;

/// <summary>
/// Placement of a scene object relative to its parent, and the tree of objects: children are
/// kept in sibling order, which is also the order in which the user interface is drawn.
/// World values are derived from the parent chain and cached until something above changes.
/// </summary>
public class Transform : Component
{
    private readonly List<Transform> _children = [];
    private Transform? _parent;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private bool _worldDirty = true;

    public Transform? Parent => _parent;

    public IReadOnlyList<Transform> Children => _children;

    internal List<Transform> ChildList => _children;

    public int ChildCount => _children.Count;

    public Transform GetChild(int index) => _children[index];

    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent is not null)
            {
                t = t._parent;
            }
            return t;
        }
    }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = value;
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            MarkDirty();
        }
    }

    public Vector3 LocalEulerAngles
    {
        get => _localRotation.EulerAngles;
        set => LocalRotation = Quaternion.Euler(value);
    }

    public Vector3 Position
    {
        get => LocalToWorldMatrix.MultiplyPoint3x4(Vector3.Zero);
        set => LocalPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get => _parent is null ? _localRotation : _parent.Rotation * _localRotation;
        set => LocalRotation = _parent is null ? value : Quaternion.Inverse(_parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => Rotation.EulerAngles;
        set => Rotation = Quaternion.Euler(value);
    }

    /// <summary>The world scale, exact only without rotated, non-uniformly scaled ancestors.</summary>
    public Vector3 LossyScale
    {
        get
        {
            var s = _localScale;
            for (var p = _parent; p is not null; p = p._parent)
            {
                s = Vector3.Scale(s, p._localScale);
            }
            return s;
        }
    }

    public Vector3 Right => Rotation * Vector3.Right;

    public Vector3 Up => Rotation * Vector3.Up;

    public Vector3 Forward => Rotation * Vector3.Forward;

    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            if (_worldDirty)
            {
                var local = Matrix4x4.TRS(_localPosition, _localRotation, _localScale);
                _localToWorld = _parent is null ? local : _parent.LocalToWorldMatrix * local;
                _worldDirty = false;
            }
            return _localToWorld;
        }
    }

    public Matrix4x4 WorldToLocalMatrix => LocalToWorldMatrix.Inverse;

    public Vector3 TransformPoint(Vector3 local) => LocalToWorldMatrix.MultiplyPoint3x4(local);

    public Vector3 InverseTransformPoint(Vector3 world) => WorldToLocalMatrix.MultiplyPoint3x4(world);

    /// <summary>Rotates a direction into world space, ignoring scale.</summary>
    public Vector3 TransformDirection(Vector3 local) => Rotation * local;

    public Vector3 InverseTransformDirection(Vector3 world) => Quaternion.Inverse(Rotation) * world;

    /// <summary>Transforms a vector by rotation and scale, without translation.</summary>
    public Vector3 TransformVector(Vector3 local) => LocalToWorldMatrix.MultiplyVector(local);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void SetParent(Transform? parent) => SetParent(parent, worldPositionStays: true);

    /// <summary>
    /// Moves this object under <paramref name="parent"/> as its last child (or to the root of its
    /// scene when null). With <paramref name="worldPositionStays"/> the world placement is kept,
    /// otherwise the local values stay and the world placement follows the new parent.
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays)
    {
        if (parent is not null && ReferenceEquals(parent, _parent))
        {
            return;
        }
        for (var p = parent; p is not null; p = p._parent)
        {
            if (ReferenceEquals(p, this))
            {
                throw new InvalidOperationException($"Cannot parent '{Name}' under its own descendant '{parent!.Name}'.");
            }
        }
        if (parent is not null && !ReferenceEquals(parent.Engine, Engine))
        {
            throw new InvalidOperationException("Cannot parent across engines.");
        }
        if (!SceneObject.IsAlive)
        {
            throw new InvalidOperationException($"Cannot move '{Name}': it has been destroyed.");
        }
        if (parent is not null && !parent.IsAlive)
        {
            throw new InvalidOperationException($"Cannot parent '{Name}' under '{parent.SceneObject.Name}': it has been destroyed.");
        }
        // A tree being destroyed is torn down as it was when destruction began: nothing leaves it
        // (it would live on as a zombie that can never activate) and nothing joins it. Disable and
        // destroy callbacks that tidy up (return an item to a pool) do this in good faith, so it is
        // refused with a warning rather than an error that would cut their step short.
        if (SceneObject.IsBeingDestroyed || parent is not null && parent.SceneObject.IsBeingDestroyed)
        {
            EngineLog.Warning($"'{Path}' was not moved under '{parent?.Path ?? "(root)"}': {(SceneObject.IsBeingDestroyed ? "it" : "the new parent")} is being destroyed.");
            return;
        }

        var position = worldPositionStays ? Position : default;
        var rotation = worldPositionStays ? Rotation : default;
        var scale = worldPositionStays ? LossyScale : default;
        var scene = SceneObject.Scene;

        Detach();
        _parent = parent;
        if (parent is not null)
        {
            parent._children.Add(this);
        }
        else
        {
            scene?.AddRoot(SceneObject);
        }

        if (worldPositionStays)
        {
            Rotation = rotation;
            Position = position;
            var parentScale = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(Divide(scale.x, parentScale.x), Divide(scale.y, parentScale.y), Divide(scale.z, parentScale.z));
        }
        MarkDirty();
        OnParentChanged(worldPositionStays);
        Engine.Lifecycle.RefreshActivity(SceneObject);
    }

    private static float Divide(float a, float b) => b == 0f ? 0f : a / b;

    /// <summary>Unlinks from the parent or the scene's roots without any lifecycle.</summary>
    internal void Detach()
    {
        if (_parent is not null)
        {
            _parent._children.Remove(this);
            _parent = null;
        }
        else
        {
            SceneObject.RootScene?.RemoveRoot(SceneObject);
        }
    }

    /// <summary>
    /// Hook for subclasses whose layout depends on the parent; <paramref name="worldPositionStays"/>
    /// tells whether the world placement was kept or the local values were.
    /// </summary>
    protected virtual void OnParentChanged(bool worldPositionStays)
    {
    }

    public int GetSiblingIndex() => Siblings()?.IndexOf(this) ?? 0;

    public void SetSiblingIndex(int index)
    {
        var siblings = Siblings();
        if (siblings is null)
        {
            return;
        }
        siblings.Remove(this);
        siblings.Insert(Math.Clamp(index, 0, siblings.Count), this);
        OnSiblingOrderChanged();
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Hook for subclasses whose drawing depends on sibling order.</summary>
    protected virtual void OnSiblingOrderChanged()
    {
    }

    private List<Transform>? Siblings() => _parent is not null ? _parent._children : SceneObject.RootScene?.RootTransforms;

    /// <summary>Finds a descendant by a "/"-separated path of child names; inactive children count.</summary>
    public Transform? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Transform? next = null;
            foreach (var child in current._children)
            {
                if (child.IsAlive && child.SceneObject.Name == part)
                {
                    next = child;
                    break;
                }
            }
            if (next is null)
            {
                return null;
            }
            current = next;
        }
        return current;
    }

    public bool IsChildOf(Transform ancestor)
    {
        for (var p = this; p is not null; p = p._parent)
        {
            if (ReferenceEquals(p, ancestor))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The path of names from the root, for messages.</summary>
    public string Path => _parent is null ? SceneObject.Name : _parent.Path + "/" + SceneObject.Name;

    protected void MarkDirty()
    {
        if (_worldDirty)
        {
            return;
        }
        _worldDirty = true;
        foreach (var child in _children)
        {
            child.MarkDirty();
        }
    }
}
