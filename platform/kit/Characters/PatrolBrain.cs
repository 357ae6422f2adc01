using Wordvale.Engine;

namespace Wordvale.Kit;

/// <summary>
/// Walks back and forth: it turns when a short ray forward at mid-height meets a wall or a short
/// ray down just ahead of the front foot finds no ground. A short cooldown after each turn stops
/// it from jittering at a corner.
/// </summary>
public sealed class PatrolBrain : CharacterBrain
{
    // A little more than the probes reach, so each ray lies inside the area searched.
    private const float Margin = 0.01f;

    private readonly NearbySolids _near = new();
    private float _direction = 1f;
    private float _cooldownLeft;

    /// <summary>+1 to start walking right, -1 left.</summary>
    public float StartDirection { get; set; } = 1f;

    public float WallCheckDistance { get; set; } = 0.1f;

    public float LedgeCheckAhead { get; set; } = 0.1f;

    public float LedgeCheckDepth { get; set; } = 0.5f;

    public float TurnCooldown { get; set; } = 0.2f;

    /// <summary>Set to false to stand still.</summary>
    public bool Patrolling { get; set; } = true;

    public float Direction => _direction;

    /// <summary>Raised after each turn.</summary>
    public event Action? Turned;

    protected override void OnStart() => _direction = StartDirection < 0f ? -1f : 1f;

    public override void Think(Character character, float dt)
    {
        if (_cooldownLeft > 0f)
        {
            _cooldownLeft -= dt;
        }
        character.InputJumpPressed = character.InputJumpHeld = character.InputAttackPressed = false;
        character.InputVertical = 0f;
        if (!Patrolling || character.Motor is not { } motor)
        {
            character.InputHorizontal = 0f;
            return;
        }
        if (motor.IsGrounded && _cooldownLeft <= 0f && ShouldTurn(motor))
        {
            _direction = -_direction;
            _cooldownLeft = TurnCooldown;
            Turned?.Invoke();
        }
        character.InputHorizontal = _direction;
    }

    private bool ShouldTurn(CharacterMotor2D motor)
    {
        if (_direction > 0f ? motor.CollidingRight : motor.CollidingLeft)
        {
            return true;
        }
        FindNear(motor);
        return WallAhead(motor) || !GroundAhead(motor);
    }

    private bool WallAhead(CharacterMotor2D motor)
    {
        var b = motor.Bounds;
        var skin = motor.SkinWidth;
        var origin = new Vector2(_direction > 0f ? b.XMax - skin : b.XMin + skin, b.Center.y);
        return _near.Raycast(origin, new Vector2(_direction, 0f), WallCheckDistance + skin, motor.CollisionMask, SceneObject, out _);
    }

    private bool GroundAhead(CharacterMotor2D motor)
    {
        var b = motor.Bounds;
        var x = _direction > 0f ? b.XMax + LedgeCheckAhead : b.XMin - LedgeCheckAhead;
        var origin = new Vector2(x, b.YMin + 0.05f);
        return _near.Raycast(origin, Vector2.Down, LedgeCheckDepth + 0.05f, motor.CollisionMask | motor.OneWayMask, SceneObject, out _);
    }

    // One search for both probes: from inside the front edge to past both forward reaches, and
    // from the depth of the ledge probe up to mid-height.
    private void FindNear(CharacterMotor2D motor)
    {
        var b = motor.Bounds;
        var front = _direction > 0f ? b.XMax : b.XMin;
        var reach = MathF.Max(WallCheckDistance, LedgeCheckAhead) + Margin;
        var back = motor.SkinWidth + Margin;
        var x0 = _direction > 0f ? front - back : front - reach;
        var x1 = _direction > 0f ? front + reach : front + back;
        var y0 = b.YMin - LedgeCheckDepth - Margin;
        var y1 = b.Center.y + Margin;
        _near.Find(PhysicsWorld2D.Of(Engine), new Vector2((x0 + x1) * 0.5f, (y0 + y1) * 0.5f), new Vector2(x1 - x0, y1 - y0), motor.CollisionMask | motor.OneWayMask);
    }
}
