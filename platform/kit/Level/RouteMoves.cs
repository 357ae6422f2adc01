using Wordvale.Engine;

namespace Wordvale.Kit;

/// <summary>
/// The movement numbers a route search assumes: a character's walk speed, jump height, gravity
/// and body. <see cref="Careful"/> shaves them so that no route needs a pixel-perfect jump.
/// </summary>
public readonly record struct RouteMoves(
    float WalkSpeed,
    float Acceleration,
    float Deceleration,
    float AirControl,
    float JumpHeight,
    float Gravity,
    float FallGravityMultiplier,
    float MaxFallSpeed,
    float BodyWidth,
    float BodyHeight)
{
    /// <summary>The kit's defaults for a character of the given body.</summary>
    public static RouteMoves Default { get; } = new(6f, 60f, 80f, 0.65f, 3f, 40f, 1.7f, 16f, 0.7f, 1.4f);

    /// <summary>The numbers of a built character: its motor, horizontal movement and jump.</summary>
    public static RouteMoves Of(Character character)
    {
        ArgumentNullException.ThrowIfNull(character);
        var d = Default;
        var motor = character.GetComponent<CharacterMotor2D>();
        var walk = character.GetComponent<CharacterHorizontalMovement>();
        var jump = character.GetComponent<CharacterJump>();
        return new RouteMoves(
            walk?.WalkSpeed ?? d.WalkSpeed,
            walk?.Acceleration ?? d.Acceleration,
            walk?.Deceleration ?? d.Deceleration,
            walk?.AirControl ?? d.AirControl,
            jump?.JumpHeight ?? 0f,
            motor?.Gravity ?? d.Gravity,
            motor?.FallGravityMultiplier ?? d.FallGravityMultiplier,
            motor?.MaxFallSpeed ?? d.MaxFallSpeed,
            motor?.Size.x ?? d.BodyWidth,
            motor?.Size.y ?? d.BodyHeight);
    }

    /// <summary>Nine tenths of the jump and of the speed, and a slightly wider body: a margin for a child's timing.</summary>
    public RouteMoves Careful => this with { JumpHeight = JumpHeight * 0.9f, WalkSpeed = WalkSpeed * 0.9f, BodyWidth = BodyWidth + 0.1f };

    /// <summary>The input along x that brings a character at <paramref name="x"/>, moving at <paramref name="vx"/>, to rest near <paramref name="targetX"/>.</summary>
    public float Steer(float x, float vx, float targetX, bool grounded)
    {
        var d = targetX - x;
        var rate = Deceleration * (grounded ? 1f : AirControl);
        // Let go once braking from this speed carries the character to the target.
        var brake = vx * vx / (2f * rate);
        if (MathF.Abs(d) < 0.06f || MathF.Sign(d) == MathF.Sign(vx) && MathF.Abs(d) <= brake)
        {
            return 0f;
        }
        return MathF.Sign(d);
    }
}
