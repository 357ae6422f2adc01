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

    protected override void OnEnable() => Connect();

    // Added to a live object in code, the sounds may come before the parts they listen to; those are
    // there by the start step.
    protected override void OnStart() => Connect();

    private void Connect()
    {
        Channel ??= GetComponent<AudioChannel>();
        if (_jump is null && GetComponent<CharacterJump>() is { } jump)
        {
            _jump = jump;
            jump.Jumped += OnJumped;
        }
        if (_attack is null && GetComponent<CharacterMeleeAttack>() is { } attack)
        {
            _attack = attack;
            attack.Hit += OnHitTarget;
        }
        if (_health is null && GetComponent<Health>() is { } health)
        {
            _health = health;
            health.OnHit += OnHurt;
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
