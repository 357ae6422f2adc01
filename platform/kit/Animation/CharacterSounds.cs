using Wordvale.Engine;

namespace Wordvale.Kit;

/// <summary>
/// Plays a character's sounds on the events that make them: a jump, a swing that lands on a
/// target, and a hit the character takes. Any clip may be left out.
/// </summary>
public sealed class CharacterSounds : Behaviour
{
    private CharacterJump? _jump;
    private CharacterMeleeAttack? _attack;
    private Health? _health;

    /// <summary>The channel that plays; the one on this object unless set.</summary>
    public AudioChannel? Channel { get; set; }

    public AudioClip? JumpSound { get; set; }

    /// <summary>When this character's swing hurts something.</summary>
    public AudioClip? HitSound { get; set; }

    /// <summary>When this character is hurt.</summary>
    public AudioClip? HurtSound { get; set; }

    protected override void OnEnable()
    {
        Channel ??= GetComponent<AudioChannel>();
        _jump = GetComponent<CharacterJump>();
        _attack = GetComponent<CharacterMeleeAttack>();
        _health = GetComponent<Health>();
        if (_jump is not null)
        {
            _jump.Jumped += OnJumped;
        }
        if (_attack is not null)
        {
            _attack.Hit += OnHitTarget;
        }
        if (_health is not null)
        {
            _health.OnHit += OnHurt;
        }
    }

    protected override void OnDisable()
    {
        if (_jump is not null)
        {
            _jump.Jumped -= OnJumped;
        }
        if (_attack is not null)
        {
            _attack.Hit -= OnHitTarget;
        }
        if (_health is not null)
        {
            _health.OnHit -= OnHurt;
        }
        _jump = null;
        _attack = null;
        _health = null;
    }

    private void OnJumped() => Play(JumpSound);

    private void OnHitTarget(Health target) => Play(HitSound);

    private void OnHurt() => Play(HurtSound);

    private void Play(AudioClip? clip)
    {
        if (clip is not null && Channel is { IsAlive: true } channel)
        {
            channel.PlayOneShot(clip);
        }
    }
}
