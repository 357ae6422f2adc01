using Wordvale.Engine;

namespace Wordvale.Kit;

/// <summary>
/// A melee swing: on an attack press, when the cooldown allows, a hit box in front of the
/// character is live for a short while and hurts each target with health once per swing.
/// </summary>
public sealed class CharacterMeleeAttack : CharacterAbility
{
    private readonly List<Collider2D> _found = [];
    private readonly List<Health> _hitThisSwing = [];
    private float _activeLeft;
    private float _cooldownLeft;

    public override int Order => 30;

    public Vector2 HitBoxSize { get; set; } = new(1f, 0.8f);

    /// <summary>Centre of the hit box from the character's origin, for a character facing right.</summary>
    public Vector2 HitBoxOffset { get; set; } = new(0.85f, 0.7f);

    public float ActiveDuration { get; set; } = 0.1f;

    /// <summary>Seconds from the start of one swing to the earliest next one.</summary>
    public float Cooldown { get; set; } = 0.3f;

    public int Damage { get; set; } = 1;

    public int TargetMask { get; set; } = KitLayers.Mask(KitLayers.Enemy);

    /// <summary>Velocity given to a character that is hit, away from the attacker.</summary>
    public Vector2 Knockback { get; set; } = new(3f, 4f);

    public float KnockbackControlLock { get; set; } = 0.15f;

    public bool IsAttacking => _activeLeft > 0f;

    public override CharacterMovementState? ClaimedState => IsAttacking ? CharacterMovementState.Attacking : null;

    /// <summary>Raised when a swing starts.</summary>
    public event Action? Swung;

    /// <summary>Raised for each target a swing hurts.</summary>
    public event Action<Health>? Hit;

    /// <summary>The hit box of the current facing in world space.</summary>
    public Rect HitBox
    {
        get
        {
            var facing = Owner?.FacingSign ?? 1f;
            var centre = (Vector2)Transform.Position + new Vector2(HitBoxOffset.x * facing, HitBoxOffset.y);
            return new Rect(centre.x - HitBoxSize.x * 0.5f, centre.y - HitBoxSize.y * 0.5f, HitBoxSize.x, HitBoxSize.y);
        }
    }

    public override void ProcessAbility(float dt)
    {
        if (_cooldownLeft > 0f)
        {
            _cooldownLeft -= dt;
        }
        if (Owner is null)
        {
            return;
        }
        if (Owner.InputAttackPressed && _cooldownLeft <= 0f && CanAct)
        {
            _activeLeft = ActiveDuration;
            _cooldownLeft = Cooldown;
            _hitThisSwing.Clear();
            Swung?.Invoke();
        }
        if (_activeLeft <= 0f)
        {
            return;
        }
        _activeLeft -= dt;
        if (!CanAct)
        {
            _activeLeft = 0f;
            return;
        }
        Strike();
    }

    public override void ResetAbility()
    {
        _activeLeft = 0f;
        _cooldownLeft = 0f;
        _hitThisSwing.Clear();
    }

    private void Strike()
    {
        var box = HitBox;
        _found.Clear();
        PhysicsWorld2D.Of(Engine).OverlapBox(box.Center, HitBoxSize, 0f, TargetMask, _found);
        foreach (var collider in _found)
        {
            var health = collider.GetComponentInParent<Health>();
            if (health is null || health.SceneObject == SceneObject || health.IsDead || _hitThisSwing.Contains(health))
            {
                continue;
            }
            _hitThisSwing.Add(health);
            if (!health.Damage(Damage, SceneObject))
            {
                continue;
            }
            Hit?.Invoke(health);
            if (health.GetComponent<Character>() is { } target)
            {
                var away = MathF.Sign(target.Transform.Position.x - Transform.Position.x);
                target.Knockback(new Vector2((away == 0 ? Owner!.FacingSign : away) * Knockback.x, Knockback.y), KnockbackControlLock);
            }
        }
    }
}
