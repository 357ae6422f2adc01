using Wordvale.Engine.Mathematics;

namespace Wordvale.Engine.Physics;

internal enum ContactEventKind : byte
{
    TriggerEnter,
    TriggerStay,
    TriggerExit,
    CollisionEnter,
    CollisionExit,
}

/// <summary>One notification to deliver after a step; normal and point are seen from <see cref="A"/>.</summary>
internal readonly record struct ContactEvent(ContactEventKind Kind, Collider2D A, Collider2D B, Vector2 Normal, Vector2 Point, Vector2 RelativeVelocity);
