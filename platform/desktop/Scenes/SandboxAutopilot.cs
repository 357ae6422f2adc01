using Wordvale.Kit;

namespace Wordvale.Desktop;

/// <summary>
/// Plays the sandbox by itself for screenshots and demonstrations, through the kit's input manager
/// as a player would: it runs right, jumps, and stops to swing at an enemy in reach in front of it.
/// </summary>
internal sealed class SandboxAutopilot : Behaviour
{
    private const float Reach = 1.5f;
    private const float StopAt = 18f;

    private float _clock;
    private bool _jumped;
    private LevelManager? _manager;

    protected override void OnUpdate()
    {
        _clock += Time.DeltaTime;
        _manager ??= GetComponent<LevelManager>();
        if (_manager?.FirstPlayer is not { } player)
        {
            return;
        }
        var input = KitInputManager.Of(Engine);
        var enemy = EnemyInReach(player);
        var running = _clock > 0.3f && enemy is null && player.Transform.Position.x < StopAt;
        input.SetVirtualAxes(running ? 1f : 0f, 0f);
        if (!_jumped && _clock > 0.45f)
        {
            _jumped = true;
            input.HoldJump();
        }
        if (_jumped && _clock > 0.9f)
        {
            input.ReleaseJump();
        }
        if (enemy is not null)
        {
            // The swing's cooldown paces the presses.
            input.PressShoot();
        }
    }

    private Character? EnemyInReach(Character player)
    {
        var p = player.Transform.Position;
        foreach (var c in Engine.FindObjectsOfType<Character>())
        {
            if (c.Type != CharacterType.AI || c.IsDead)
            {
                continue;
            }
            var d = c.Transform.Position - p;
            if (d.x * player.FacingSign is > 0f and < Reach && MathF.Abs(d.y) < 1f)
            {
                return c;
            }
        }
        return null;
    }
}
