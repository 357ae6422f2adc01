using Wordvale.Engine;

namespace Wordvale.Kit;

/// <summary>
/// Jumping with forgiving timing: a jump still starts a little after running off a ledge (coyote
/// time) and a press a little before landing is kept until the landing (buffer). Letting go of the
/// button while rising cuts the jump short. Down and jump on a one-way platform drops through it.
/// </summary>
public sealed class CharacterJump : CharacterAbility
{
    private float _coyoteLeft;
    private float _bufferLeft;
    private bool _rising;
    private bool _cut;
    private bool _fromCode;

    public override int Order => 20;

    /// <summary>Apex height in units of a full jump, whatever the motor's gravity.</summary>
    public float JumpHeight { get; set; } = 3f;

    public float CoyoteTime { get; set; } = 0.1f;

    public float BufferTime { get; set; } = 0.12f;

    /// <summary>The upward speed is multiplied by this when the button is let go while rising.</summary>
    public float ReleaseCut { get; set; } = 0.5f;

    /// <summary>How far down the vertical axis must be held for down + jump.</summary>
    public float DropThroughThreshold { get; set; } = 0.5f;

    public bool IsJumping => _rising;

    /// <summary>Raised when a jump starts.</summary>
    public event Action? Jumped;

    /// <summary>
    /// The launch speed for <see cref="JumpHeight"/> under the motor's gravity, with the half-step
    /// correction of stepping at <paramref name="dt"/>, so the apex lands on the height asked for.
    /// </summary>
    public float LaunchSpeed(float dt)
    {
        var g = Motor?.Gravity ?? 40f;
        return g * (dt * 0.5f + MathF.Sqrt(dt * dt * 0.25f + 2f * JumpHeight / g));
    }

    public override void ProcessAbility(float dt)
    {
        var motor = Motor;
        if (motor is null || Owner is null)
        {
            return;
        }
        if (motor.IsGrounded && motor.Velocity.y <= 0f)
        {
            _coyoteLeft = CoyoteTime;
            _rising = false;
        }
        else
        {
            _coyoteLeft -= dt;
        }
        if (Owner.InputJumpPressed && CanAct)
        {
            _bufferLeft = BufferTime;
            _fromCode = Owner.InputJumpFromCode;
        }
        else
        {
            _bufferLeft -= dt;
        }

        if (_bufferLeft > 0f && _coyoteLeft > 0f && CanAct)
        {
            _bufferLeft = 0f;
            if (motor.IsGrounded && Owner.InputVertical <= -DropThroughThreshold && StandsOnOneWay(motor))
            {
                motor.DropThrough();
                _coyoteLeft = 0f;
                return;
            }
            var lift = motor.Platform is { } platform ? MathF.Max(0f, platform.Velocity.y) : 0f;
            motor.Velocity = new Vector2(motor.Velocity.x, LaunchSpeed(dt) + lift);
            _coyoteLeft = 0f;
            _rising = true;
            _cut = false;
            Jumped?.Invoke();
            return;
        }

        if (_rising && motor.Velocity.y > 0f)
        {
            if (!_cut && !_fromCode && !Owner.InputJumpHeld)
            {
                motor.Velocity = new Vector2(motor.Velocity.x, motor.Velocity.y * ReleaseCut);
                _cut = true;
            }
        }
        else
        {
            _rising = false;
        }
    }

    public override void ResetAbility()
    {
        _coyoteLeft = 0f;
        _bufferLeft = 0f;
        _rising = false;
    }

    private static bool StandsOnOneWay(CharacterMotor2D motor) =>
        motor.Ground is { } ground && (motor.OneWayMask & (1 << ground.SceneObject.Layer)) != 0;
}
