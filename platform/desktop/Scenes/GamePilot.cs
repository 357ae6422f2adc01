using Velnix.Wordvale;
using Wordvale.Kit;

namespace Wordvale.Desktop;

/// <summary>What a pilot wants from the controls in one frame.</summary>
internal readonly record struct PilotIntent(float Move, bool Down, bool JumpHeld, bool JumpStarted, bool Attack);

/// <summary>
/// Plays a level of the game as a pupil would: walks to the nearest animal, swings at it once it
/// is in reach and faced, and when every animal is gone walks over the dropped items. It jumps to
/// reach higher ground and when a wall stops it. Used by the self-playing demonstration and by
/// the end-to-end tests, which send its wishes as key presses.
/// </summary>
internal sealed class GamePilot
{
    private const float Reach = 1.35f;
    private const float JumpHoldSeconds = 0.3f;

    private float _jumpLeft;
    private float _stuckFor;
    private float _lastX = float.NaN;
    private bool _attackedLastFrame;

    public PilotIntent Decide(GmStageGameLevel level, float dt)
    {
        if (level.KitLevelManager?.FirstPlayer is not { IsAlive: true, IsDead: false } player)
        {
            return default;
        }
        var p = player.Transform.Position;
        var move = 0f;
        var attack = false;
        var wantsUp = false;
        var wantsDown = false;
        if (NearestEnemy(level, p) is { } enemy)
        {
            var d = enemy.Transform.Position - p;
            if (MathF.Abs(d.y) < 1f && MathF.Abs(d.x) < Reach)
            {
                if (MathF.Sign(d.x) != 0 && MathF.Sign(d.x) != MathF.Sign(player.FacingSign))
                {
                    move = MathF.Sign(d.x);
                }
                else
                {
                    // A press is an edge: every other frame.
                    attack = !_attackedLastFrame;
                }
            }
            else
            {
                move = MathF.Sign(d.x);
                wantsUp = d.y > 0.6f && MathF.Abs(d.x) < 4f;
            }
        }
        else if (NearestItem(level, p) is { } item)
        {
            var d = item.Transform.Position - p;
            move = MathF.Abs(d.x) > 0.25f ? MathF.Sign(d.x) : 0f;
            wantsUp = d.y > 0.6f && MathF.Abs(d.x) < 3f;
            // Below a plank: down and jump drop through it.
            wantsDown = d.y < -0.6f && MathF.Abs(d.x) < 1.5f;
        }
        _attackedLastFrame = attack;
        var grounded = player.Motor is { IsGrounded: true };
        _stuckFor = move != 0f && MathF.Abs(p.x - _lastX) < 0.01f ? _stuckFor + dt : 0f;
        _lastX = p.x;
        var start = false;
        if (_jumpLeft <= 0f && grounded && (wantsUp || wantsDown || _stuckFor > 0.15f))
        {
            _jumpLeft = JumpHoldSeconds;
            _stuckFor = 0f;
            start = true;
        }
        var held = _jumpLeft > 0f;
        _jumpLeft -= dt;
        return new PilotIntent(move, wantsDown, held, start, attack);
    }

    private static GmStageActor? NearestEnemy(GmStageGameLevel level, Vector3 p)
    {
        GmStageActor? best = null;
        var bestCost = float.MaxValue;
        if (level.GameSetting.EnemyRoot is not { IsAlive: true } root)
        {
            return null;
        }
        foreach (var enemy in root.GetComponentsInChildren<GmStageActor>())
        {
            if (enemy.IsDestroyPending || enemy.GetComponent<Health>() is { IsDead: true })
            {
                continue;
            }
            var d = enemy.Transform.Position - p;
            var cost = MathF.Abs(d.x) + 3f * MathF.Abs(d.y);
            if (cost < bestCost)
            {
                (best, bestCost) = (enemy, cost);
            }
        }
        return best;
    }

    private static GmStageItem? NearestItem(GmStageGameLevel level, Vector3 p)
    {
        GmStageItem? best = null;
        var bestCost = float.MaxValue;
        foreach (var obj in level.StageObj)
        {
            if (obj is not { IsAlive: true, IsDestroyPending: false } || obj.GetComponent<GmStageItem>() is not { } item)
            {
                continue;
            }
            var d = obj.Transform.Position - p;
            var cost = MathF.Abs(d.x) + 3f * MathF.Abs(d.y);
            if (cost < bestCost)
            {
                (best, bestCost) = (item, cost);
            }
        }
        return best;
    }
}

/// <summary>Drives the game's character by itself through the kit's input, for demonstrations and screenshots.</summary>
internal sealed class GameAutopilot : Behaviour
{
    private readonly GamePilot _pilot = new();

    protected override void OnUpdate()
    {
        if (GmStageGameLevel.Instance is not { IsAlive: true } level || GmNetDataCenter.GameState != eGameState.Playing)
        {
            return;
        }
        var intent = _pilot.Decide(level, Time.DeltaTime);
        var input = KitInputManager.Of(Engine);
        input.SetVirtualAxes(intent.Move, intent.Down ? -1f : 0f);
        if (intent.JumpStarted)
        {
            input.HoldJump();
        }
        else if (!intent.JumpHeld)
        {
            input.ReleaseJump();
        }
        if (intent.Attack)
        {
            input.PressShoot();
        }
    }
}
