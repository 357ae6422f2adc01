using nkast.Aether.Physics2D.Dynamics;
using Wordvale.Engine.Core;
using Wordvale.Engine.Mathematics;

namespace Wordvale.Engine.Physics;

/// <summary>
/// Makes its object a body of the physics world; the colliders on it and below it move with it.
/// Physics writes the body's pose into the transform after each step; code that moves the
/// transform teleports the body.
/// </summary>
public sealed class Rigidbody2D : Behaviour
{
    private RigidbodyType2D _bodyType = RigidbodyType2D.Dynamic;
    private float _mass = 1f;
    private float _gravityScale = 1f;
    private bool _freezeRotation;
    private float _linearDrag;
    private Vector2 _velocity;
    private float _angularVelocity;

    internal BodyLink? Link;

    public RigidbodyType2D BodyType
    {
        get => _bodyType;
        set
        {
            if (_bodyType == value)
            {
                return;
            }
            _bodyType = value;
            if (Link is not null)
            {
                PhysicsWorld2D.Of(Engine).ChangeBodyType(this);
            }
        }
    }

    /// <summary>The mass in kilograms, whatever the size of the colliders.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A mass must be positive and finite.");
            }
            _mass = value;
            ApplyMass();
        }
    }

    /// <summary>How strongly the world's gravity pulls this body: 0 floats, 1 falls normally.</summary>
    public float GravityScale
    {
        get => _gravityScale;
        set
        {
            if (_gravityScale == value)
            {
                return;
            }
            _gravityScale = value;
            if (Body is { } b)
            {
                b.IgnoreGravity = value != 1f;
                // A body asleep on the ground must feel the new pull.
                b.Awake = true;
            }
        }
    }

    public bool FreezeRotation
    {
        get => _freezeRotation;
        set
        {
            _freezeRotation = value;
            if (Body is { } b)
            {
                b.FixedRotation = value;
            }
        }
    }

    public float LinearDrag
    {
        get => _linearDrag;
        set
        {
            _linearDrag = Math.Max(0f, value);
            if (Body is { } b)
            {
                b.LinearDamping = _linearDrag;
            }
        }
    }

    /// <summary>Units per second. Set on a disabled body, it applies when the body enters the world.</summary>
    public Vector2 Velocity
    {
        get => Body is { } b ? b.LinearVelocity.ToEngine() : _velocity;
        set
        {
            _velocity = value;
            if (Body is { } b)
            {
                b.LinearVelocity = value.ToAether();
                b.Awake = true;
            }
        }
    }

    /// <summary>Degrees per second, counter-clockwise.</summary>
    public float AngularVelocity
    {
        get => Body is { } b ? b.AngularVelocity * FloatMath.Rad2Deg : _angularVelocity;
        set
        {
            _angularVelocity = value;
            if (Body is { } b)
            {
                b.AngularVelocity = value * FloatMath.Deg2Rad;
                b.Awake = true;
            }
        }
    }

    /// <summary>The body's position in the world (the last physics pose, or the transform's while outside it).</summary>
    public Vector2 Position => Body is { } b ? b.Position.ToEngine() : (Vector2)Transform.Position;

    public bool IsAwake => Body?.Awake ?? false;

    /// <summary>
    /// Moves the object and its body at once, so ray casts and overlaps made later in this step
    /// already see it there; the way for code-driven (kinematic) bodies to move.
    /// </summary>
    public void MovePosition(Vector2 position)
    {
        var t = Transform;
        var old = t.Position;
        t.Position = new Vector3(position.x, position.y, old.z);
        if (Link is { } link)
        {
            link.Body.SetTransform(position.ToAether(), link.Body.Rotation);
            // As a teleport by the transform does: a body asleep on the ground must fall from its new place.
            link.Body.Awake = true;
            link.SyncedPosition = t.Position;
        }
    }

    internal Body? Body => Link?.Body;

    /// <summary>
    /// A force (newtons) acts for the next fixed step only, so apply it in every step it should
    /// last; an impulse (newton-seconds) changes the velocity at once. Kinematic and static bodies
    /// ignore both; so does a body outside the world.
    /// </summary>
    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        if (Body is not { BodyType: nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic } b)
        {
            return;
        }
        if (mode == ForceMode2D.Impulse)
        {
            b.ApplyLinearImpulse(force.ToAether());
        }
        else
        {
            b.ApplyForce(force.ToAether());
        }
    }

    /// <summary>Adds a torque (newton-metres) for the next fixed step.</summary>
    public void AddTorque(float torque)
    {
        if (Body is { BodyType: nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic } b)
        {
            b.ApplyTorque(torque);
        }
    }

    public void WakeUp()
    {
        if (Body is { } b)
        {
            b.Awake = true;
        }
    }

    protected override void OnEnable() => PhysicsWorld2D.Of(Engine).AddRigidbody(this);

    protected override void OnDisable()
    {
        if (Body is { } b)
        {
            _velocity = b.LinearVelocity.ToEngine();
            _angularVelocity = b.AngularVelocity * FloatMath.Rad2Deg;
        }
        PhysicsWorld2D.Of(Engine).RemoveRigidbody(this);
    }

    /// <summary>Copies the settings onto a fresh body.</summary>
    internal void Configure(Body b)
    {
        b.IgnoreGravity = _gravityScale != 1f;
        b.FixedRotation = _freezeRotation;
        b.LinearDamping = _linearDrag;
        b.LinearVelocity = _velocity.ToAether();
        b.AngularVelocity = _angularVelocity * FloatMath.Deg2Rad;
    }

    /// <summary>The library derives mass from the shapes' area; ours is set directly.</summary>
    internal void ApplyMass()
    {
        if (Body is { BodyType: nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic } b)
        {
            b.Mass = _mass;
        }
    }

    internal static BodyType ToAether(RigidbodyType2D type) => type switch
    {
        RigidbodyType2D.Kinematic => nkast.Aether.Physics2D.Dynamics.BodyType.Kinematic,
        RigidbodyType2D.Static => nkast.Aether.Physics2D.Dynamics.BodyType.Static,
        _ => nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic,
    };
}
