using Wordvale.Engine;

namespace Wordvale.Kit;

/// <summary>
/// Hurts what touches this object's box and throws it back. The overlap is tested every fixed step,
/// not only when a touch begins, so a target standing in it is hurt again once its invulnerability ends.
/// </summary>
public sealed class DamageOnTouch : Behaviour
{
    private readonly List<Collider2D> _found = [];
    private readonly List<Health> _hurt = [];
    private BoxCollider2D? _box;
    private CharacterMotor2D? _motor;
    private Health? _health;
    private Character? _character;

    public int DamageCaused { get; set; } = 1;

    public int TargetMask { get; set; } = KitLayers.Mask(KitLayers.Player);

    /// <summary>Speed away from this object and up given to a hurt character.</summary>
    public Vector2 Knockback { get; set; } = new(6f, 8f);

    public float ControlLock { get; set; } = 0.25f;

    /// <summary>Raised for each target a touch hurts.</summary>
    public event Action<Health>? Hurt;

    protected override void OnCreate() => FindParts();

    // Added to a live object in code, it may come before its box or motor; they are there by the start step.
    protected override void OnStart() => FindParts();

    private void FindParts()
    {
        _box ??= GetComponent<BoxCollider2D>();
        _motor ??= GetComponent<CharacterMotor2D>();
        _health ??= GetComponent<Health>();
        _character ??= GetComponent<Character>();
    }

    protected override void OnFixedStep()
    {
        if (_health is { IsAlive: true, IsDead: true } || _character is { IsAlive: true, IsFrozen: true })
        {
            return;
        }
        var (centre, size) = Area();
        _found.Clear();
        _hurt.Clear();
        PhysicsWorld2D.Of(Engine).OverlapBox(centre, size, 0f, TargetMask, _found);
        foreach (var collider in _found)
        {
            var health = collider.GetComponentInParent<Health>();
            if (health is null || health.SceneObject == SceneObject || _hurt.Contains(health))
            {
                continue;
            }
            _hurt.Add(health);
            if (!health.Damage(DamageCaused, SceneObject))
            {
                continue;
            }
            Hurt?.Invoke(health);
            if (health.GetComponent<Character>() is { } target)
            {
                var away = MathF.Sign(target.Transform.Position.x - centre.x);
                target.Knockback(new Vector2((away == 0 ? -target.FacingSign : away) * Knockback.x, Knockback.y), ControlLock);
            }
        }
    }

    private (Vector2 Centre, Vector2 Size) Area()
    {
        if (_motor is not null)
        {
            var b = _motor.Bounds;
            return (b.Center, b.Size);
        }
        var scale = Transform.LossyScale;
        var size = _box is not null ? _box.Size : Vector2.One;
        var offset = _box?.Offset ?? Vector2.Zero;
        var s = new Vector2(MathF.Abs(scale.x), MathF.Abs(scale.y));
        return ((Vector2)Transform.Position + offset * s, size * s);
    }
}
