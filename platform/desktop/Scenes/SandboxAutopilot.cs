using Wordvale.Kit;

namespace Wordvale.Desktop;

/// <summary>
/// Plays the sandbox by itself for screenshots and demonstrations, through the kit's input manager
/// as a player would: it runs right, swings at an enemy in reach in front of it, jumps where the
/// ground ends ahead, stops just past the level's first checkpoint flag, and after a rest there starts
/// again from the start point. It allocates nothing per frame, so it can be measured as a frame.
/// </summary>
internal sealed class SandboxAutopilot : Behaviour
{
    private const float Reach = 1.5f;

    // The gap probe looks this far ahead of the feet; the jump (3 tiles high, 6 tiles a second)
    // clears a pit of three tiles from there.
    private const float GapProbeAhead = 1.2f;
    private const float JumpHoldSeconds = 0.45f;
    private const float RestAtFlagSeconds = 1.5f;
    private const float StartDelaySeconds = 0.3f;

    // It stops a little past the flag, so the raised flag shows beside it.
    private const float PastFlag = 1.5f;

    private readonly List<Character> _characters = [];
    private LevelManager? _manager;
    private float _clock;
    private float _jumpHeldFor = -1f;
    private float _restedFor = -1f;

    /// <summary>How many times it has reached the flag.</summary>
    public int Laps { get; private set; }

    protected override void OnUpdate()
    {
        var dt = Time.DeltaTime;
        _clock += dt;
        _manager ??= GetComponent<LevelManager>();
        var input = KitInputManager.Of(Engine);
        if (_manager?.FirstPlayer is not { IsDead: false } player || _clock < StartDelaySeconds)
        {
            input.SetVirtualAxes(0f, 0f);
            return;
        }
        if (_restedFor >= 0f)
        {
            Rest(player, input, dt);
            return;
        }
        var x = player.Transform.Position.x;
        if (Flag() is { } flag && x >= flag.Transform.Position.x + PastFlag && player.Motor is { IsGrounded: true })
        {
            Laps++;
            _restedFor = 0f;
            input.SetVirtualAxes(0f, 0f);
            return;
        }
        var enemy = EnemyInReach(player);
        input.SetVirtualAxes(enemy is null ? 1f : 0f, 0f);
        if (enemy is not null)
        {
            // The swing's cooldown paces the presses.
            input.PressShoot();
        }
        Jump(player, input, dt);
    }

    private void Jump(Character player, KitInputManager input, float dt)
    {
        if (_jumpHeldFor >= 0f)
        {
            _jumpHeldFor += dt;
            if (_jumpHeldFor >= JumpHoldSeconds)
            {
                input.ReleaseJump();
                _jumpHeldFor = -1f;
            }
            return;
        }
        if (player.Motor is { IsGrounded: true } && !GroundAhead(player))
        {
            input.HoldJump();
            _jumpHeldFor = 0f;
        }
    }

    private void Rest(Character player, KitInputManager input, float dt)
    {
        input.SetVirtualAxes(0f, 0f);
        _restedFor += dt;
        if (_restedFor < RestAtFlagSeconds || _manager is null)
        {
            return;
        }
        _restedFor = -1f;
        var start = _manager.StartPoint is { } point ? (Vector2)point.Position : Vector2.Zero;
        player.RespawnAt(start);
        player.SceneCamera?.SnapToTarget();
    }

    private Checkpoint? Flag() => _manager is { Checkpoints.Count: > 0 } m ? m.Checkpoints[0] : null;

    private bool GroundAhead(Character player)
    {
        var motor = player.Motor!;
        var feet = (Vector2)player.Transform.Position;
        var origin = new Vector2(feet.x + player.FacingSign * GapProbeAhead, feet.y + 0.1f);
        return PhysicsWorld2D.Of(Engine).Raycast(origin, Vector2.Down, 1f, motor.CollisionMask | motor.OneWayMask, out _, includeTriggers: false);
    }

    private Character? EnemyInReach(Character player)
    {
        var p = player.Transform.Position;
        _characters.Clear();
        Engine.FindObjectsOfType(_characters);
        foreach (var c in _characters)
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
