using Wordvale.Engine;

namespace Wordvale.Kit;

/// <summary>
/// A player or AI character. Each fixed step, in this order: its intents are read from the input
/// manager (player) or its brain (AI); its abilities run in their order; its motor moves it; the
/// abilities see the result; the movement state is worked out from what happened. A character
/// without a motor logs an error when created (a character added in code to a live
/// object, at its start step) and then does nothing.
/// </summary>
public sealed class Character : Behaviour
{
    private readonly List<CharacterAbility> _abilities = [];
    private CharacterBrain? _brain;
    private PauseFacility? _pause;
    private float _controlLockLeft;
    private Vector2 _frozenVelocity;
    private bool _ownFreeze;
    private bool _motorReported;

    public CharacterType Type { get; set; } = CharacterType.Player;

    public string PlayerId { get; set; } = "Player1";

    public CharacterMovementState MovementState { get; private set; } = CharacterMovementState.Idle;

    public CharacterMovementState PreviousMovementState { get; private set; } = CharacterMovementState.Idle;

    /// <summary>Game time spent in the current movement state.</summary>
    public float TimeInState { get; private set; }

    /// <summary>Raised with the old and the new state.</summary>
    public event Action<CharacterMovementState, CharacterMovementState>? MovementStateChanged;

    /// <summary>The camera controller that follows this character, for players.</summary>
    public FollowCamera? SceneCamera { get; set; }

    public CharacterMotor2D? Motor { get; private set; }

    public Health? Health { get; private set; }

    public IReadOnlyList<CharacterAbility> Abilities => _abilities;

    public bool IsFacingRight { get; private set; } = true;

    public float FacingSign => IsFacingRight ? 1f : -1f;

    /// <summary>
    /// True while the kit is paused or the character itself is (<see cref="Freeze"/>): nothing of the
    /// character moves or acts. The kit's pause is read here, so pausing touches no character.
    /// </summary>
    public bool IsFrozen => _ownFreeze || _pause is { IsPaused: true };

    public bool IsDead => Health is { IsDead: true };

    /// <summary>After a knock-back the character's own controls are off for a moment.</summary>
    public bool IsControlLocked => _controlLockLeft > 0f;

    // What the character wants this step, from the input manager or the brain.
    public float InputHorizontal { get; set; }

    public float InputVertical { get; set; }

    public bool InputJumpPressed { get; set; }

    public bool InputJumpHeld { get; set; }

    /// <summary>The jump press came from code and has no hold to measure.</summary>
    public bool InputJumpFromCode { get; set; }

    public bool InputAttackPressed { get; set; }

    public void Face(float direction)
    {
        if (direction > 0f)
        {
            IsFacingRight = true;
        }
        else if (direction < 0f)
        {
            IsFacingRight = false;
        }
    }

    /// <summary>Throws the character with a velocity and takes its controls away for a while.</summary>
    public void Knockback(Vector2 velocity, float controlLockSeconds)
    {
        if (Motor is null || IsFrozen)
        {
            return;
        }
        Motor.Velocity = velocity;
        _controlLockLeft = MathF.Max(_controlLockLeft, controlLockSeconds);
    }

    /// <summary>Pauses this character alone; its motion resumes as it was on <see cref="Unfreeze"/>.</summary>
    public void Freeze()
    {
        if (_ownFreeze)
        {
            return;
        }
        _ownFreeze = true;
        if (Motor is not null)
        {
            _frozenVelocity = Motor.Velocity;
            Motor.Velocity = Vector2.Zero;
        }
    }

    public void Unfreeze()
    {
        if (!_ownFreeze)
        {
            return;
        }
        _ownFreeze = false;
        if (Motor is not null)
        {
            Motor.Velocity = _frozenVelocity;
        }
    }

    /// <summary>
    /// Puts the character at <paramref name="position"/>, at rest and idle; with <paramref name="revive"/>
    /// also alive at full health, otherwise with the health and invulnerability it has.
    /// </summary>
    public void RespawnAt(Vector2 position, bool revive = true)
    {
        if (GetComponent<Rigidbody2D>() is { IsActiveAndEnabled: true } body)
        {
            body.MovePosition(position);
        }
        else
        {
            Transform.Position = new Vector3(position.x, position.y, Transform.Position.z);
        }
        if (Motor is not null)
        {
            Motor.Velocity = Vector2.Zero;
        }
        _controlLockLeft = 0f;
        if (revive)
        {
            Health?.Revive();
        }
        foreach (var ability in _abilities)
        {
            ability.ResetAbility();
        }
        SetState(CharacterMovementState.Idle);
    }

    internal void Register(CharacterAbility ability)
    {
        if (_abilities.Contains(ability))
        {
            return;
        }
        var i = 0;
        while (i < _abilities.Count && _abilities[i].Order <= ability.Order)
        {
            i++;
        }
        _abilities.Insert(i, ability);
    }

    internal void Unregister(CharacterAbility ability) => _abilities.Remove(ability);

    public T? FindAbility<T>() where T : CharacterAbility
    {
        foreach (var a in _abilities)
        {
            if (a is T t)
            {
                return t;
            }
        }
        return null;
    }

    protected override void OnCreate()
    {
        _pause = PauseFacility.Of(Engine);
        FindParts();
        // Placed with its object (a template, a level), the character sees all its parts now. Added
        // to a live object in code, its parts may still follow; they are all there by the start step.
        if (!WasAddedToActiveObject)
        {
            ReportMissingMotor();
        }
    }

    protected override void OnStart()
    {
        FindParts();
        ReportMissingMotor();
    }

    private void ReportMissingMotor()
    {
        if (Motor is null && !_motorReported)
        {
            _motorReported = true;
            EngineLog.Error($"Character '{Transform.Path}' has no {nameof(CharacterMotor2D)}; it will not move.");
        }
    }

    private void FindParts()
    {
        Motor ??= GetComponent<CharacterMotor2D>();
        Health ??= GetComponent<Health>();
        _brain ??= GetComponent<CharacterBrain>();
        foreach (var ability in SceneObject.GetComponents<CharacterAbility>())
        {
            ability.Owner = this;
            if (ability.IsActiveAndEnabled)
            {
                Register(ability);
            }
        }
    }

    protected override void OnFixedStep()
    {
        // A disabled or destroyed motor moves nothing, as a missing one.
        if (Motor is not { IsActiveAndEnabled: true } || IsFrozen)
        {
            return;
        }
        var dt = Time.DeltaTime;
        ReadIntents(dt);
        if (_controlLockLeft > 0f)
        {
            _controlLockLeft -= dt;
        }
        for (var i = 0; i < _abilities.Count; i++)
        {
            if (_abilities[i].IsActiveAndEnabled)
            {
                _abilities[i].ProcessAbility(dt);
            }
        }
        Motor.Step(dt);
        for (var i = 0; i < _abilities.Count; i++)
        {
            if (_abilities[i].IsActiveAndEnabled)
            {
                _abilities[i].AfterMove(dt);
            }
        }
        UpdateState(dt);
    }

    private void ReadIntents(float dt)
    {
        if (IsDead)
        {
            InputHorizontal = InputVertical = 0f;
            InputJumpPressed = InputJumpHeld = InputAttackPressed = false;
            return;
        }
        if (Type == CharacterType.Player)
        {
            var input = KitInputManager.Of(Engine);
            InputHorizontal = input.Horizontal;
            InputVertical = input.Vertical;
            InputJumpPressed = input.JumpPressed;
            InputJumpHeld = input.JumpHeld;
            InputJumpFromCode = input.JumpPressIsVirtual;
            InputAttackPressed = input.ShootPressed;
        }
        else if (_brain is { IsActiveAndEnabled: true } brain)
        {
            brain.Think(this, dt);
        }
    }

    private void UpdateState(float dt)
    {
        TimeInState += dt;
        var motor = Motor!;
        CharacterMovementState next;
        if (IsDead)
        {
            next = CharacterMovementState.Dead;
        }
        else if (IsControlLocked)
        {
            next = CharacterMovementState.Hurt;
        }
        else if (ClaimedState() is { } claimed)
        {
            next = claimed;
        }
        else if (!motor.IsGrounded)
        {
            next = motor.Velocity.y > 0f ? CharacterMovementState.Jumping : CharacterMovementState.Falling;
        }
        else
        {
            next = MathF.Abs(motor.Velocity.x) > 0.05f ? CharacterMovementState.Walking : CharacterMovementState.Idle;
        }
        SetState(next);
    }

    private CharacterMovementState? ClaimedState()
    {
        for (var i = 0; i < _abilities.Count; i++)
        {
            if (_abilities[i].IsActiveAndEnabled && _abilities[i].ClaimedState is { } state)
            {
                return state;
            }
        }
        return null;
    }

    private void SetState(CharacterMovementState next)
    {
        if (next == MovementState)
        {
            return;
        }
        PreviousMovementState = MovementState;
        MovementState = next;
        TimeInState = 0f;
        MovementStateChanged?.Invoke(PreviousMovementState, next);
    }
}
