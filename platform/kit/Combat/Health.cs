using Wordvale.Engine;

namespace Wordvale.Kit;

/// <summary>
/// Current and maximum health. Every hit that lands raises <see cref="OnHit"/>; after a hit the
/// object is invulnerable for a while; at zero it dies (a player's death goes on the kit's event
/// channel) and may be destroyed; <see cref="Revive"/> brings it back at full health.
/// </summary>
public sealed class Health : Behaviour
{
    private double _invulnerableUntil = double.NegativeInfinity;
    private int _current = -1;
    private int _maximum = 3;

    /// <summary>Lowering it below the current health lowers that too, so a display never reads "5/3".</summary>
    public int MaximumHealth
    {
        get => _maximum;
        set
        {
            _maximum = value;
            if (_current > value)
            {
                _current = Math.Max(0, value);
            }
        }
    }

    /// <summary>Health at creation; 0 or less means the maximum.</summary>
    public int InitialHealth { get; set; }

    public int CurrentHealth
    {
        get => _current < 0 ? StartingHealth : _current;
        private set => _current = value;
    }

    /// <summary>Seconds of game time after a hit in which further hits do nothing.</summary>
    public float InvulnerabilityDuration { get; set; } = 1f;

    /// <summary>Hits do nothing while set, whatever the timer says.</summary>
    public bool Invulnerable { get; set; }

    public bool IsInvulnerable => Invulnerable || IsAlive && SceneObject.IsAlive && Time.Time < _invulnerableUntil;

    public bool IsDead { get; private set; }

    public bool DestroyOnDeath { get; set; }

    public float DelayBeforeDestruction { get; set; }

    /// <summary>The object that dealt the last hit that landed.</summary>
    public SceneObject? LastInstigator { get; private set; }

    public int LastDamage { get; private set; }

    /// <summary>After every hit that lands, the death blow included.</summary>
    public event Action? OnHit;

    public event Action? OnDeath;

    public event Action? OnRevive;

    private int StartingHealth => InitialHealth > 0 ? Math.Min(InitialHealth, MaximumHealth) : MaximumHealth;

    protected override void OnCreate() => _current = StartingHealth;

    /// <summary>
    /// Takes <paramref name="amount"/> of health unless dead or invulnerable; returns whether the hit
    /// landed. <paramref name="invulnerability"/> below 0 uses <see cref="InvulnerabilityDuration"/>.
    /// With <paramref name="evenIfInvulnerable"/> the hit lands during a window too (a fall into a
    /// pit costs its heart whatever came before) and starts a new window.
    /// </summary>
    public bool Damage(int amount, SceneObject? instigator = null, float invulnerability = -1f, bool evenIfInvulnerable = false)
    {
        if (amount <= 0 || IsDead || Invulnerable || IsInvulnerable && !evenIfInvulnerable)
        {
            return false;
        }
        CurrentHealth = Math.Max(0, CurrentHealth - amount);
        LastDamage = amount;
        LastInstigator = instigator;
        var window = invulnerability < 0f ? InvulnerabilityDuration : invulnerability;
        _invulnerableUntil = Time.Time + window;
        OnHit?.Invoke();
        if (CurrentHealth == 0)
        {
            Die();
        }
        return true;
    }

    public void Heal(int amount)
    {
        if (amount > 0 && !IsDead)
        {
            CurrentHealth = Math.Min(MaximumHealth, CurrentHealth + amount);
        }
    }

    /// <summary>Ends the object's life now, whatever its health.</summary>
    public void Kill()
    {
        if (IsDead)
        {
            return;
        }
        CurrentHealth = 0;
        Die();
    }

    public void Revive()
    {
        var wasDead = IsDead;
        IsDead = false;
        CurrentHealth = MaximumHealth;
        _invulnerableUntil = double.NegativeInfinity;
        if (wasDead)
        {
            OnRevive?.Invoke();
        }
    }

    private void Die()
    {
        IsDead = true;
        OnDeath?.Invoke();
        if (GetComponent<Character>() is { Type: CharacterType.Player } character)
        {
            KitEventChannel.Of(Engine).Trigger(new KitEvent(KitEventType.PlayerDeath, character));
        }
        if (DestroyOnDeath)
        {
            SceneObject.Destroy(SceneObject, DelayBeforeDestruction);
        }
    }
}
