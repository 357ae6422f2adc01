using Wordvale.Engine;

namespace Wordvale.Kit;

/// <summary>
/// Walking and running: the horizontal intent becomes a target speed that the character reaches
/// quickly on the ground and more slowly in the air. Turning round brakes at once, so turns feel
/// responsive.
/// </summary>
public sealed class CharacterHorizontalMovement : CharacterAbility
{
    public override int Order => 10;

    /// <summary>Units per second at full input.</summary>
    public float WalkSpeed { get; set; } = 6f;

    /// <summary>Reaching full speed takes WalkSpeed / Acceleration seconds (0.1 s by default).</summary>
    public float Acceleration { get; set; } = 60f;

    public float Deceleration { get; set; } = 80f;

    /// <summary>Share of the ground acceleration available in the air.</summary>
    public float AirControl { get; set; } = 0.65f;

    /// <summary>A value from code replaces the intent for one step (a cut-scene walking the character).</summary>
    public float? HorizontalOverride { get; set; }

    public override void ProcessAbility(float dt)
    {
        var motor = Motor;
        if (motor is null || Owner is null)
        {
            return;
        }
        if (!CanAct)
        {
            // Knocked back or dead: only the ground slows the character.
            if (Owner.IsDead && motor.IsGrounded)
            {
                motor.Velocity = new Vector2(FloatMath.MoveTowards(motor.Velocity.x, 0f, Deceleration * dt), motor.Velocity.y);
            }
            return;
        }
        var input = HorizontalOverride ?? Owner.InputHorizontal;
        HorizontalOverride = null;
        var v = motor.Velocity;
        var target = FloatMath.Clamp(input, -1f, 1f) * WalkSpeed;
        float rate;
        if (MathF.Abs(input) < 0.01f)
        {
            rate = Deceleration;
        }
        else if (v.x != 0f && MathF.Sign(target) != MathF.Sign(v.x))
        {
            rate = Acceleration + Deceleration;
        }
        else
        {
            rate = Acceleration;
        }
        if (!motor.IsGrounded)
        {
            rate *= AirControl;
        }
        v.x = FloatMath.MoveTowards(v.x, target, rate * dt);
        motor.Velocity = v;
        Owner.Face(input);
    }
}
