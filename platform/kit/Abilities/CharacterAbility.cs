using Wordvale.Engine;

namespace Wordvale.Kit;

/// <summary>
/// One thing a character can do. The character runs its abilities in <see cref="Order"/> each
/// fixed step, before and after its motor moves; a disabled ability is skipped.
/// </summary>
public abstract class CharacterAbility : Behaviour
{
    public Character? Owner { get; internal set; }

    protected CharacterMotor2D? Motor => Owner?.Motor;

    /// <summary>Lower runs first.</summary>
    public virtual int Order => 0;

    /// <summary>False keeps the ability from acting, without disabling it.</summary>
    public bool AbilityPermitted { get; set; } = true;

    /// <summary>The character may act: permitted, alive, not knocked back, not frozen.</summary>
    protected bool CanAct => AbilityPermitted && Owner is { IsDead: false, IsControlLocked: false, IsFrozen: false };

    protected override void OnCreate() => Owner = GetComponent<Character>();

    protected override void OnEnable()
    {
        Owner ??= GetComponent<Character>();
        Owner?.Register(this);
    }

    protected override void OnDisable() => Owner?.Unregister(this);

    /// <summary>
    /// A movement state this ability holds the character in while it acts (a swing: attacking), or
    /// null. It outranks walking, jumping and falling; being hurt or dead outranks it.
    /// </summary>
    public virtual CharacterMovementState? ClaimedState => null;

    /// <summary>Before the motor moves.</summary>
    public virtual void ProcessAbility(float dt)
    {
    }

    /// <summary>After the motor has moved.</summary>
    public virtual void AfterMove(float dt)
    {
    }

    /// <summary>Forget timers and swings, as on a respawn.</summary>
    public virtual void ResetAbility()
    {
    }
}
