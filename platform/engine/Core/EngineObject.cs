namespace Wordvale.Engine.Core;

/// <summary>
/// Base of scene objects and components. A destroyed one tests as absent: <c>obj == null</c> is
/// true and <c>if (obj)</c> is false. Identity never carries over: <see cref="InstanceId"/> is
/// never reused, and <see cref="Equals(object)"/> is reference identity, so maps keyed by an
/// object never match a newer object that took a destroyed one's place.
/// </summary>
public abstract class EngineObject
{
    private static long _nextInstanceId;

    public long InstanceId { get; } = Interlocked.Increment(ref _nextInstanceId);

    /// <summary>False once the object has been destroyed (at the end of the frame that asked).</summary>
    public bool IsAlive { get; private set; } = true;

    /// <summary>True between a destroy request and the end of the frame that carries it out.</summary>
    public bool IsDestroyPending { get; internal set; }

    public abstract string Name { get; set; }

    internal void MarkDestroyed()
    {
        IsAlive = false;
        IsDestroyPending = false;
    }

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        var aAbsent = a is null || !a.IsAlive;
        var bAbsent = b is null || !b.IsAlive;
        if (aAbsent || bAbsent)
        {
            return aAbsent && bAbsent;
        }
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public static implicit operator bool(EngineObject? o) => o is not null && o.IsAlive;

    public override bool Equals(object? obj) => ReferenceEquals(this, obj);

    public override int GetHashCode() => InstanceId.GetHashCode();

    public override string ToString() => $"{Name} ({GetType().Name})";
}
