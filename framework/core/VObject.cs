using System.Collections;
using System.Reflection;
using Wordvale.Engine;

namespace Velnix;

/// <summary>
/// Base of the framework's scene behaviours (windows, list items, head-up displays). Adds a
/// process-unique id and a log tag, short access to the object's transform, movement with
/// arrival tests, a delayed call that dies with the object, calls of its own methods by name,
/// and event-bus registrations that remove themselves when the object is disabled or destroyed.
/// Nearly everything is virtual so that derived classes can redefine what "position" or "id" mean.
/// </summary>
public partial class VObject : Behaviour
{
    private const float RadiansToDegrees = 57.29578f;

    protected long _guid = VUtil.CreateUniqueId();
    protected List<(bool IsGlobal, eEntityEventAutoRemove When, string EventName)>? _autoRemoveEventNames;
    protected bool _destroyed;
    protected string? _log_tag;

    // The id, the tag and the transform shortcuts below are run-time state, not settings: a copy
    // of the object draws its own id, and its placement is the one the engine copied.

    /// <summary>The short name of the object's actual class until written.</summary>
    [NotSerialized]
    public virtual string LogTag
    {
        get => _log_tag ??= GetType().Name;
        set => _log_tag = value;
    }

    [NotSerialized]
    public virtual long Guid
    {
        get => _guid;
        set => _guid = value;
    }

    [NotSerialized]
    public virtual long EntityGuid
    {
        get => Guid;
        set => Guid = value;
    }

    [NotSerialized]
    public virtual int Layer
    {
        get => SceneObject.Layer;
        set => SceneObject.Layer = value;
    }

    public virtual bool IsEntity => false;

    public virtual Transform? ParentTransform => Transform.Parent;

    [NotSerialized]
    public virtual Vector3 LocalPosition
    {
        get => Transform.LocalPosition;
        set => Transform.LocalPosition = value;
    }

    [NotSerialized]
    public virtual Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }

    [NotSerialized]
    public virtual Vector3 CenterPosition
    {
        get => Position;
        set => Position = value;
    }

    /// <summary>Degrees about Y, 0 up to 360; writing makes the local rotation a pure turn about Y.</summary>
    [NotSerialized]
    public virtual float LocalRotationY
    {
        get => Transform.LocalEulerAngles.y;
        set => Transform.LocalRotation = Quaternion.Euler(0f, value, 0f);
    }

    [NotSerialized]
    public virtual Quaternion LocalRotation
    {
        get => Transform.LocalRotation;
        set => Transform.LocalRotation = value;
    }

    [NotSerialized]
    public virtual float RotationY
    {
        get => Transform.EulerAngles.y;
        set => Transform.Rotation = Quaternion.Euler(0f, value, 0f);
    }

    [NotSerialized]
    public virtual Quaternion Rotation
    {
        get => Transform.Rotation;
        set => Transform.Rotation = value;
    }

    /// <summary>The world forward axis; writing turns the object to look along it with world up.</summary>
    [NotSerialized]
    public virtual Vector3 ForwardDirection
    {
        get => Transform.Forward;
        set => Transform.Rotation = Quaternion.LookRotation(value, Vector3.Up);
    }

    [NotSerialized]
    public virtual Vector3 LocalForwardDirection
    {
        get => Transform.WorldToLocalMatrix.MultiplyVector(Transform.Forward);
        set => Transform.LocalRotation = Quaternion.LookRotation(value, Vector3.Up);
    }

    public virtual Vector3 RightDirection => Transform.Right;

    public virtual Vector3 UpDirection => Transform.Up;

    protected override void OnCreate()
    {
    }

    protected override void OnEnable()
    {
    }

    protected override void OnDisable() => UnregisterAutoEvents(eEntityEventAutoRemove.Disable);

    protected override void OnDestroy()
    {
        if (_destroyed)
        {
            return;
        }
        UnregisterAutoEvents(eEntityEventAutoRemove.Destroy);
        _autoRemoveEventNames = null;
        _destroyed = true;
    }

    /// <summary>Destroys this object's whole scene object at the end of the frame.</summary>
    public virtual void Destroy() => Engine.Destroy(SceneObject);

    /// <summary>
    /// Steps towards <paramref name="target"/> in the parent's space, arriving when within
    /// <paramref name="checkDist"/> on the XZ plane or when the step would pass the target.
    /// </summary>
    public virtual bool MoveTowardsXZ(Vector3 target, float movement, bool lookAt = false, float checkDist = 0.1f) =>
        Move(target, movement, lookAt, checkDist, xz: true);

    /// <summary>Steps towards <paramref name="target"/> in the parent's space; true once it has arrived.</summary>
    public virtual bool MoveTowards(Vector3 target, float movement, bool lookAt = false, float checkDist = 0.1f) =>
        Move(target, movement, lookAt, checkDist, xz: false);

    public virtual void SetParent(Transform? parent) => Transform.SetParent(parent, worldPositionStays: true);

    public virtual void SetParent(Behaviour? parent) => SetParent(parent?.Transform);

    public virtual void SetParent(SceneObject? parent) => SetParent(parent?.Transform);

    public virtual void ResetTransform(bool scale = true) => VUtil.ResetTransform(Transform, scale);

    /// <summary>The base ignores the component id and calls its own method.</summary>
    public virtual object? InvokeMethod(long component_guid, string methodName, params object?[]? argus) =>
        InvokeMethod(methodName, argus);

    /// <summary>Calls the method of that name of this object's class; null when it has none.</summary>
    public object? InvokeMethod(string methodName, params object?[]? argus) => VReflection.InvokeMethod(this, methodName, argus);

    public MethodInfo? FindMethod(string methodName) => VReflection.FindMethod(GetType(), methodName);

    public bool HasMethod(string methodName) => FindMethod(methodName) is not null;

    /// <summary>True when <paramref name="cur_pos"/> is near the destination or the next position lies beyond it.</summary>
    public static bool IsArriveDestination(Vector3 cur_pos, Vector3 dest_pos, Vector3 nextPos, float checkDist = 0.1f)
    {
        if (Vector3.Distance(cur_pos, dest_pos) < checkDist)
        {
            return true;
        }
        return IsBeyond(dest_pos - cur_pos, dest_pos - nextPos);
    }

    /// <summary>As <see cref="IsArriveDestination"/>, measured on the XZ plane (height plays no part).</summary>
    public static bool IsArriveDestinationXZ(Vector3 cur_pos, Vector3 dest_pos, Vector3 nextPos, float checkDist = 0.1f)
    {
        var dx = dest_pos.x - cur_pos.x;
        var dz = dest_pos.z - cur_pos.z;
        if (MathF.Sqrt(dx * dx + dz * dz) < checkDist)
        {
            return true;
        }
        return IsBeyond(new Vector3(dx, 0f, dz), new Vector3(dest_pos.x - nextPos.x, 0f, dest_pos.z - nextPos.z));
    }

    // The angle between "to the destination now" and "to the destination after the step":
    // above 90 degrees the step has passed it. A zero-length vector has no angle.
    private static bool IsBeyond(Vector3 a, Vector3 b)
    {
        var d = Math.Sqrt((double)a.SqrMagnitude * b.SqrMagnitude);
        if (d < 1e-15)
        {
            return false;
        }
        var c = Math.Clamp(Vector3.Dot(a, b) / d, -1.0, 1.0);
        return Math.Acos(c) * RadiansToDegrees > 90.0;
    }

    private bool Move(Vector3 target, float movement, bool lookAt, float checkDist, bool xz)
    {
        var p = LocalPosition;
        var dir = Direction(target - p);
        var next = p + dir * movement;
        if (xz ? IsArriveDestinationXZ(p, target, next, checkDist) : IsArriveDestination(p, target, next, checkDist))
        {
            LocalPosition = target;
            return true;
        }
        if (lookAt)
        {
            LocalRotation = Quaternion.LookRotation(dir, Vector3.Up);
        }
        LocalPosition = next;
        return false;
    }

    private static Vector3 Direction(Vector3 v)
    {
        var length = v.Magnitude;
        return length > 1e-5f ? v / length : Vector3.Zero;
    }

    /// <summary>Turns on the horizontal plane towards <paramref name="target"/> by the fraction <paramref name="t"/>.</summary>
    public void RotateTowards(Vector3 target, float t)
    {
        var d = target - Position;
        d.y = 0f;
        if (d.Magnitude < 0.1f)
        {
            return;
        }
        LocalRotation = Quaternion.Slerp(LocalRotation, Quaternion.LookRotation(d, Vector3.Up), t);
    }

    public void LookAt(SceneObject target, bool interpolate = false, float rotationSpeed = 1f)
    {
        ArgumentNullException.ThrowIfNull(target);
        LookAt(target.Transform.Position, interpolate, rotationSpeed);
    }

    /// <summary>Faces <paramref name="pos"/>, at once or turning by frame time × <paramref name="rotationSpeed"/>.</summary>
    public void LookAt(Vector3 pos, bool interpolate = false, float rotationSpeed = 1f)
    {
        var dir = Direction(pos - Position);
        if (dir.Magnitude <= 0.1f)
        {
            return;
        }
        if (interpolate)
        {
            dir = Vector3.Slerp(Transform.Forward, dir, Time.DeltaTime * rotationSpeed);
        }
        Rotation = Quaternion.LookRotation(dir, Vector3.Up);
    }

    /// <summary>Sets the world rotation at once; <paramref name="interpolate"/> has no effect.</summary>
    public void LookRotation(Quaternion rotation, bool interpolate = false) => Rotation = rotation;

    /// <summary>Degrees from the object's forward to a world direction: 0 ahead, positive to the right, -180 to 180.</summary>
    public float GetAngleFromForward(Vector3 worldDirection)
    {
        var local = Quaternion.Inverse(Transform.Rotation) * worldDirection;
        return MathF.Atan2(local.x, local.z) * RadiansToDegrees;
    }

    /// <summary>Calls <paramref name="callback"/> once after <paramref name="delay"/> seconds of game time, unless the object is deactivated or destroyed first.</summary>
    public Routine DelayRun(float delay, Action callback) => StartRoutine(routine_delay(delay, callback));

    public IEnumerator routine_delay(float delay, Action callback)
    {
        yield return Wait.Seconds(delay);
        callback();
    }

    /// <summary>Registers on this object's scene object; the name is recorded for removal unless <paramref name="autoRemove"/> is None.</summary>
    public void RegisterEntityEvent(string eventName, Delegate handler, eEntityEventAutoRemove autoRemove = eEntityEventAutoRemove.Disable)
    {
        Record(isGlobal: false, autoRemove, eventName);
        VEventHandler.RegisterEvent(SceneObject, eventName, handler);
    }

    public void RegisterGlobalEvent(string eventName, Delegate handler, eEntityEventAutoRemove autoRemove = eEntityEventAutoRemove.Disable)
    {
        Record(isGlobal: true, autoRemove, eventName);
        VEventHandler.RegisterEvent(eventName, handler);
    }

    /// <summary>
    /// Drops the names recorded for <paramref name="removeEvent"/> with every handler under them:
    /// a global name goes from the global table whole, also other objects' handlers of it.
    /// </summary>
    public void UnregisterAutoEvents(eEntityEventAutoRemove removeEvent)
    {
        if (_autoRemoveEventNames is null)
        {
            return;
        }
        foreach (var (isGlobal, when, eventName) in _autoRemoveEventNames)
        {
            if (when != removeEvent)
            {
                continue;
            }
            if (isGlobal)
            {
                VEventHandler.UnregisterEvent(eventName);
            }
            else
            {
                VEventHandler.UnregisterEvent(SceneObject, eventName);
            }
        }
        _autoRemoveEventNames.RemoveAll(entry => entry.When == removeEvent);
    }

    private void Record(bool isGlobal, eEntityEventAutoRemove autoRemove, string eventName)
    {
        if (autoRemove != eEntityEventAutoRemove.None)
        {
            (_autoRemoveEventNames ??= []).Add((isGlobal, autoRemove, eventName));
        }
    }
}
