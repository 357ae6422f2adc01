using Wordvale.Engine;

namespace Wordvale.Kit;

/// <summary>
/// A kinematic ray-cast motor: it moves its object by a velocity under its own gravity and stops
/// at solid ground, walls and ceilings found by short rays from inside the edges of its box. A
/// one-way platform holds it only from above: a downward ray that starts inside the platform does
/// not hit it, and upward moves never test it. Standing on a <see cref="MovingPlatform"/> makes it
/// a rider that the platform carries. Each move searches the world once, for the solids around the
/// box and its reach, and casts its rays at those alone: a crowd of characters costs each of them
/// the same as one alone.
/// </summary>
public sealed class CharacterMotor2D : Behaviour
{
    private const float MinMove = 1e-5f;

    private readonly NearbySolids _near = new();
    private PhysicsWorld2D? _world;
    private Rigidbody2D? _body;
    private BoxCollider2D? _box;
    private MovingPlatform? _platform;
    private float _dropThroughTimer;

    /// <summary>The box used when the object has no box collider.</summary>
    public Vector2 Size { get; set; } = new(0.7f, 1.4f);

    public Vector2 Offset { get; set; } = new(0f, 0.7f);

    /// <summary>How far inside the box the rays start.</summary>
    public float SkinWidth { get; set; } = 0.02f;

    public int HorizontalRays { get; set; } = 4;

    public int VerticalRays { get; set; } = 3;

    public int CollisionMask { get; set; } = KitLayers.Mask(KitLayers.Ground);

    public int OneWayMask { get; set; } = KitLayers.Mask(KitLayers.OneWayPlatform);

    /// <summary>Units per second squared, pulling down while rising.</summary>
    public float Gravity { get; set; } = 40f;

    /// <summary>Heavier gravity while falling, for a snappier arc.</summary>
    public float FallGravityMultiplier { get; set; } = 1.7f;

    public float MaxFallSpeed { get; set; } = 16f;

    /// <summary>False for a motor whose owner moves it without gravity (a flying enemy, a frozen character).</summary>
    public bool GravityActive { get; set; } = true;

    public Vector2 Velocity { get; set; }

    public bool IsGrounded { get; private set; }

    public bool WasGroundedLastStep { get; private set; }

    public bool CollidingLeft { get; private set; }

    public bool CollidingRight { get; private set; }

    public bool CollidingAbove { get; private set; }

    /// <summary>The collider under the feet after the last move, if grounded.</summary>
    public Collider2D? Ground { get; private set; }

    /// <summary>The moving platform ridden, if any.</summary>
    public MovingPlatform? Platform => _platform;

    public Vector2 Position => (Vector2)Transform.Position;

    /// <summary>The box in world space: centre and size.</summary>
    public Rect Bounds
    {
        get
        {
            var (size, offset) = BoxSize();
            var centre = Position + offset;
            return new Rect(centre.x - size.x * 0.5f, centre.y - size.y * 0.5f, size.x, size.y);
        }
    }

    /// <summary>Falls through one-way platforms for a short while (down + jump).</summary>
    public void DropThrough(float seconds = 0.25f) => _dropThroughTimer = seconds;

    public bool IsDroppingThrough => _dropThroughTimer > 0f;

    protected override void OnCreate()
    {
        _world = PhysicsWorld2D.Of(Engine);
        FindParts();
    }

    // Added to a live object in code, the motor may come before its body and box; they are there by the start step.
    protected override void OnStart() => FindParts();

    private void FindParts()
    {
        _body ??= GetComponent<Rigidbody2D>();
        _box ??= GetComponent<BoxCollider2D>();
    }

    protected override void OnDisable() => SetPlatform(null);

    /// <summary>One step of motion: gravity, then the move with collisions.</summary>
    public void Step(float dt)
    {
        if (_dropThroughTimer > 0f)
        {
            _dropThroughTimer -= dt;
        }
        var v = Velocity;
        if (GravityActive)
        {
            var g = v.y > 0f ? Gravity : Gravity * FallGravityMultiplier;
            v.y = MathF.Max(v.y - g * dt, -MaxFallSpeed);
        }
        Velocity = v;
        WasGroundedLastStep = IsGrounded;
        Move(v * dt, probeGround: true);
        if (IsGrounded && Velocity.y < 0f || CollidingAbove && Velocity.y > 0f)
        {
            Velocity = new Vector2(Velocity.x, 0f);
        }
        if (CollidingLeft && Velocity.x < 0f || CollidingRight && Velocity.x > 0f)
        {
            Velocity = new Vector2(0f, Velocity.y);
        }
    }

    /// <summary>
    /// Moves by <paramref name="delta"/> as far as solid colliders allow and returns the distance
    /// actually moved. Moving platforms call it to carry riders, so riders stop at walls too.
    /// </summary>
    public Vector2 Move(Vector2 delta, bool probeGround = false) => MoveCore(delta, probeGround, carried: false);

    /// <summary>A platform's carry: the rider moves with it and stays its rider, standing as before.</summary>
    internal void Carry(Vector2 delta) => MoveCore(delta, probeGround: false, carried: true);

    private Vector2 MoveCore(Vector2 delta, bool probeGround, bool carried)
    {
        _world ??= PhysicsWorld2D.Of(Engine);
        var (size, offset) = BoxSize();
        var centre = Position + offset;
        var half = size * 0.5f;
        var skin = MathF.Min(SkinWidth, MathF.Min(half.x, half.y) * 0.5f);

        CollidingLeft = CollidingRight = CollidingAbove = false;
        FindNear(centre, half, skin, delta);
        if (MathF.Abs(delta.x) > MinMove)
        {
            delta.x = MoveHorizontally(centre, half, skin, delta.x);
        }
        Collider2D? ground = null;
        // While standing, a still motor still probes the ground so it knows it stands.
        if (MathF.Abs(delta.y) > MinMove || probeGround || IsGrounded && !carried)
        {
            delta.y = MoveVertically(centre + new Vector2(delta.x, 0f), half, skin, delta.y, out ground);
        }
        // A carry moves the rider together with what it stands on, so it keeps standing there.
        if (!carried)
        {
            IsGrounded = ground is not null;
            Ground = ground;
            SetPlatform(ground?.GetComponentInParent<MovingPlatform>());
        }
        if (delta != Vector2.Zero)
        {
            var target = Position + delta;
            if (_body is not null && _body.IsActiveAndEnabled)
            {
                _body.MovePosition(target);
            }
            else
            {
                var z = Transform.Position.z;
                Transform.Position = new Vector3(target.x, target.y, z);
            }
        }
        return delta;
    }

    private float MoveHorizontally(Vector2 centre, Vector2 half, float skin, float dx)
    {
        var dir = MathF.Sign(dx);
        var length = MathF.Abs(dx) + skin;
        var x = centre.x + dir * (half.x - skin);
        var bottom = centre.y - half.y + skin;
        var span = 2f * (half.y - skin);
        var rays = Math.Max(2, HorizontalRays);
        for (var i = 0; i < rays; i++)
        {
            var origin = new Vector2(x, bottom + span * i / (rays - 1));
            if (_near.Raycast(origin, new Vector2(dir, 0f), length, CollisionMask, SceneObject, out var hit))
            {
                length = hit.Distance;
                dx = dir * MathF.Max(0f, hit.Distance - skin);
                if (dir < 0f)
                {
                    CollidingLeft = true;
                }
                else
                {
                    CollidingRight = true;
                }
            }
        }
        return dx;
    }

    /// <summary>Moves up or down as far as colliders allow; <paramref name="ground"/> is what a downward move landed on.</summary>
    private float MoveVertically(Vector2 centre, Vector2 half, float skin, float dy, out Collider2D? ground)
    {
        ground = null;
        var down = dy <= 0f;
        var dir = down ? -1f : 1f;
        // A standing motor probes a little below its feet so it stays grounded on slow descents.
        var length = MathF.Max(MathF.Abs(dy), down ? 2f * skin : 0f) + skin;
        var mask = CollisionMask;
        if (down && _dropThroughTimer <= 0f)
        {
            mask |= OneWayMask;
        }
        var y = centre.y + dir * (half.y - skin);
        var left = centre.x - half.x + skin;
        var span = 2f * (half.x - skin);
        var rays = Math.Max(2, VerticalRays);
        var hitAny = false;
        for (var i = 0; i < rays; i++)
        {
            var origin = new Vector2(left + span * i / (rays - 1), y);
            if (_near.Raycast(origin, new Vector2(0f, dir), length, mask, SceneObject, out var hit))
            {
                length = hit.Distance;
                dy = dir * MathF.Max(0f, hit.Distance - skin);
                hitAny = true;
                if (down)
                {
                    ground = hit.Collider;
                }
            }
        }
        if (hitAny && !down)
        {
            CollidingAbove = true;
        }
        return dy;
    }

    // Every ray of a move lies inside the box grown by the move and by the rays' reach beyond it
    // (the skin), so a solid that one of them can hit overlaps that area.
    private void FindNear(Vector2 centre, Vector2 half, float skin, Vector2 delta)
    {
        var reachX = MathF.Abs(delta.x) + skin;
        var reachY = MathF.Max(MathF.Abs(delta.y), 2f * skin) + skin;
        _near.Find(_world!, centre, new Vector2(2f * (half.x + reachX), 2f * (half.y + reachY)), CollisionMask | OneWayMask);
    }

    private (Vector2 Size, Vector2 Offset) BoxSize()
    {
        var scale = Transform.LossyScale;
        var sx = MathF.Abs(scale.x);
        var sy = MathF.Abs(scale.y);
        return _box is { IsAlive: true } box
            ? (new Vector2(box.Size.x * sx, box.Size.y * sy), new Vector2(box.Offset.x * sx, box.Offset.y * sy))
            : (new Vector2(Size.x * sx, Size.y * sy), new Vector2(Offset.x * sx, Offset.y * sy));
    }

    private void SetPlatform(MovingPlatform? platform)
    {
        if (ReferenceEquals(platform, _platform))
        {
            return;
        }
        _platform?.RemoveRider(this);
        _platform = platform;
        _platform?.AddRider(this);
    }
}
