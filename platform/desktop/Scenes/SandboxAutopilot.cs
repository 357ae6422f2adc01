using Wordvale.Kit;

namespace Wordvale.Desktop;

/// <summary>
/// Plays the sandbox by itself for screenshots and demonstrations: it runs right, jumps, and
/// swings at the enemy coming the other way, through the kit's input manager as a player would.
/// </summary>
internal sealed class SandboxAutopilot : Behaviour
{
    private float _clock;
    private bool _jumped;
    private float _nextSwing = 1.9f;

    protected override void OnUpdate()
    {
        if (_clock == 0f && GetComponent<LevelManager>()?.FirstPlayer?.GetComponent<CharacterMeleeAttack>() is { } attack)
        {
            // Back-to-back swings, so a screenshot taken any time after the first shows one.
            attack.ActiveDuration = attack.Cooldown;
        }
        _clock += Time.DeltaTime;
        var input = KitInputManager.Of(Engine);
        input.SetVirtualAxes(_clock is > 0.3f and < 1.7f ? 1f : 0f, 0f);
        if (!_jumped && _clock > 0.95f)
        {
            _jumped = true;
            input.HoldJump();
        }
        if (_jumped && _clock > 1.35f)
        {
            input.ReleaseJump();
        }
        if (_clock >= _nextSwing)
        {
            input.PressShoot();
            _nextSwing += 0.3f;
        }
    }
}
