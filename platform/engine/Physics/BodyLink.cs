using nkast.Aether.Physics2D.Dynamics;
using Wordvale.Engine.Core;
using Wordvale.Engine.Mathematics;

namespace Wordvale.Engine.Physics;

/// <summary>
/// One body of the physics world and what it stands for: a rigid body's object, or the object of
/// colliders that have no rigid body (then the body is static).
/// </summary>
internal sealed class BodyLink
{
    public BodyLink(SceneObject owner, Body body, Rigidbody2D? rigidbody)
    {
        Owner = owner;
        Body = body;
        Rigidbody = rigidbody;
        body.Tag = this;
    }

    public SceneObject Owner { get; }

    public Body Body { get; }

    public Rigidbody2D? Rigidbody { get; }

    public List<Collider2D> Colliders { get; } = new(1);

    /// <summary>Index in the world's list, for removal without a search.</summary>
    public int Slot = -1;

    /// <summary>The transform's pose as last seen or written by physics; a difference means code moved it.</summary>
    public Vector3 SyncedPosition;

    public Quaternion SyncedRotation;

    /// <summary>The body's velocity before the last step: the speed of an impact, which the step takes away.</summary>
    public Vector2 VelocityBeforeStep;

    public bool IsMoving => Rigidbody is not null && Rigidbody.BodyType != RigidbodyType2D.Static;
}
