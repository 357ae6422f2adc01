using Wordvale.Engine.Mathematics;

namespace Wordvale.Engine.Particles;

/// <summary>One live particle, in its emitter's local space.</summary>
public struct Particle2D
{
    public Vector2 Position;
    public Vector2 Velocity;
    public float Age;
    public float Lifetime;

    /// <summary>0 at birth to 1 at the end of its life.</summary>
    public readonly float Progress => Lifetime > 0f ? Math.Clamp(Age / Lifetime, 0f, 1f) : 1f;
}
