using Wordvale.Engine;

namespace Wordvale.Kit;

/// <summary>
/// Walks back and forth: it turns when a short ray forward at mid-height meets a wall or a short
/// ray down just ahead of the front foot finds no ground. A short cooldown after each turn stops
/// it from jittering at a corner.
/// </summary>
public sealed class PatrolBrain : CharacterBrain
{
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
        if (motor.IsGrounded && _cooldownLeft <= 0f && (WallAhead(motor) || !GroundAhead(motor)))
        {
            _direction = -_direction;
            _cooldownLeft = TurnCooldown;
            Turned?.Invoke();
        }
        character.InputHorizontal = _direction;
    }

    private bool WallAhead(CharacterMotor2D motor)
    {
        if (_direction > 0f ? motor.CollidingRight : motor.CollidingLeft)
        {
            return true;
        }
        var b = motor.Bounds;
        var skin = motor.SkinWidth;
        var origin = new Vector2(_direction > 0f ? b.XMax - skin : b.XMin + skin, b.Center.y);
        return PhysicsWorld2D.Of(Engine).Raycast(origin, new Vector2(_direction, 0f), WallCheckDistance + skin, motor.CollisionMask, out var hit, includeTriggers: false)
            && hit.Collider.SceneObject != SceneObject;
    }

    private bool GroundAhead(CharacterMotor2D motor)
    {
        var b = motor.Bounds;
        var x = _direction > 0f ? b.XMax + LedgeCheckAhead : b.XMin - LedgeCheckAhead;
        var origin = new Vector2(x, b.YMin + 0.05f);
        return PhysicsWorld2D.Of(Engine).Raycast(origin, Vector2.Down, LedgeCheckDepth + 0.05f, motor.CollisionMask | motor.OneWayMask, out _, includeTriggers: false);
    }
}
