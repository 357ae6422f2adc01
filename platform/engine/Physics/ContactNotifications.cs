using Wordvale.Engine.Mathematics;

namespace Wordvale.Engine.Physics;

// Behaviours on a collider's object implement these to hear about its contacts. They are called
// after the physics step of the fixed step, on the main thread, only on active and enabled behaviours.

public interface ITriggerEnter2D
{
    void OnTriggerEnter2D(Collider2D other);
}

/// <summary>Called on every fixed step after the enter step while the overlap lasts.</summary>
public interface ITriggerStay2D
{
    void OnTriggerStay2D(Collider2D other);
}

public interface ITriggerExit2D
{
    void OnTriggerExit2D(Collider2D other);
}

public interface ICollisionEnter2D
{
    void OnCollisionEnter2D(Collision2D collision);
}

public interface ICollisionExit2D
{
    void OnCollisionExit2D(Collision2D collision);
}

/// <summary>
/// A contact between two solid colliders, seen from <see cref="Self"/>: <see cref="Normal"/> points
/// from it towards <see cref="Other"/>, and <see cref="RelativeVelocity"/> is the other's velocity
/// minus its own. On exit only the colliders are set.
/// </summary>
public readonly record struct Collision2D(Collider2D Other, Collider2D Self, Vector2 Normal, Vector2 Point, Vector2 RelativeVelocity);
