using Wordvale.Engine;

namespace Wordvale.Kit;

/// <summary>
/// Plays the clip of a character's movement state on a sprite animator and turns the picture to
/// the way the character faces (the art faces right). Each swing starts the attack clip afresh and
/// plays it to its end, so every swing shows in full. Every hit that lands starts the hurt clip
/// afresh at once, the death blow included, so the hurt clip's first-frame events (a hit effect)
/// fire for each hit even when the object is gone before its state changes. A state whose clip the animator lacks shows <see cref="IdleClip"/>,
/// so a slime with only walk, hurt and dead clips needs nothing else.
/// </summary>
public sealed class CharacterAnimation : Behaviour
{
    private Character? _character;
    private CharacterMeleeAttack? _attack;
    private CharacterHorizontalMovement? _walk;
    private Health? _health;
    private bool _restartAttack;
    private bool _attackShowing;

    /// <summary>The character shown; the one on this object or above it unless set.</summary>
    public Character? Character { get; set; }

    /// <summary>The animator driven; the first one on this object or below it unless set.</summary>
    public SpriteAnimator? Animator { get; set; }

    public string IdleClip { get; set; } = "idle";

    public string WalkClip { get; set; } = "walk";

    public string JumpClip { get; set; } = "jump";

    public string FallClip { get; set; } = "fall";

    public string AttackClip { get; set; } = "attack";

    public string HurtClip { get; set; } = "hurt";

    public string DeadClip { get; set; } = "dead";

    /// <summary>Walk frames follow the speed (half speed steps half as fast), so feet do not slide.</summary>
    public bool WalkRateFollowsSpeed { get; set; } = true;

    /// <summary>The clip asked for by the last state shown, after the fall-back to idle.</summary>
    public string ShownClip { get; private set; } = "";

    protected override void OnEnable() => Connect();

    // Parts below this object may not be active yet while a template is being placed, so what is
    // missing is looked for again on the next step.
    private void Connect()
    {
        _character = Character ??= GetComponentInParent<Character>();
        Animator ??= GetComponentInChildren<SpriteAnimator>();
        _walk ??= _character?.GetComponent<CharacterHorizontalMovement>();
        if (_attack is null && _character?.GetComponent<CharacterMeleeAttack>() is { } attack)
        {
            _attack = attack;
            _attack.Swung += OnSwung;
        }
        if (_health is null && _character?.GetComponent<Health>() is { } health)
        {
            _health = health;
            _health.OnHit += OnHit;
        }
    }

    protected override void OnDisable()
    {
        if (_attack is not null)
        {
            _attack.Swung -= OnSwung;
            _attack = null;
        }
        if (_health is not null)
        {
            _health.OnHit -= OnHit;
            _health = null;
        }
    }

    // After the characters' fixed steps and before the animator's next frame step reads its clip.
    protected override void OnUpdate()
    {
        if (_character is null || Animator is null)
        {
            Connect();
        }
        if (_character is not { IsAlive: true } character || Animator is not { IsAlive: true } animator)
        {
            return;
        }
        var state = character.MovementState;
        // A swing's pictures outlast its hit box: the attack clip plays to its end unless the
        // character is hurt or dies, and every new swing starts it again.
        var restart = _restartAttack;
        _restartAttack = false;
        if (restart)
        {
            _attackShowing = true;
        }
        else if (_attackShowing && (ShownClip != AttackClip || !animator.IsPlaying))
        {
            _attackShowing = false;
        }
        if (state is CharacterMovementState.Hurt or CharacterMovementState.Dead)
        {
            _attackShowing = false;
        }
        var clip = _attackShowing ? AttackClip : ClipFor(state);
        if (animator.FindClip(clip) is null)
        {
            clip = IdleClip;
        }
        if (animator.FindClip(clip) is not null)
        {
            animator.Play(clip, restart && clip == AttackClip);
            ShownClip = clip;
        }
        animator.Speed = WalkRateFollowsSpeed && state == CharacterMovementState.Walking && character.Motor is { } motor && _walk is { WalkSpeed: > 0f } walk
            ? FloatMath.Clamp(MathF.Abs(motor.Velocity.x) / walk.WalkSpeed, 0.4f, 1.5f)
            : 1f;
        if (animator.Target is { } renderer)
        {
            renderer.FlipX = !character.IsFacingRight;
        }
    }

    private void OnSwung() => _restartAttack = true;

    private void OnHit()
    {
        if (Animator is { IsAlive: true } animator && animator.FindClip(HurtClip) is not null)
        {
            _attackShowing = false;
            _restartAttack = false;
            animator.Play(HurtClip, restart: true);
            ShownClip = HurtClip;
        }
    }

    private string ClipFor(CharacterMovementState state) => state switch
    {
        CharacterMovementState.Walking => WalkClip,
        CharacterMovementState.Jumping => JumpClip,
        CharacterMovementState.Falling => FallClip,
        CharacterMovementState.Attacking => AttackClip,
        CharacterMovementState.Hurt => HurtClip,
        CharacterMovementState.Dead => DeadClip,
        _ => IdleClip,
    };
}
