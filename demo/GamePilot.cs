using Velnix.Wordvale;
using Wordvale.Kit;

namespace Wordvale.Demo;

/// <summary>What a pilot wants from the controls in one frame.</summary>
internal readonly record struct PilotIntent(float Move, bool Down, bool JumpHeld, bool JumpStarted, bool Attack);

/// <summary>
/// Plays a level of the game as a pupil would: picks the nearest animal (when none is left, the
/// nearest dropped item), goes there along the kit's route map of the level (walks, jumps, falls
/// and drops through planks, each move as the map flew it), and swings at an animal once it is in
/// reach and faced. Used by the self-playing demonstration, the end-to-end tests and the level
/// bot's tests, which send its wishes as key presses.
/// </summary>
internal sealed class GamePilot
{
    // The swing's box reaches a body's width past the character's front.
    private const float Reach = 1.6f;
    // Where a jump must start, around the middle of its place, for the flight the map made.
    private const float Launch = 0.2f;
    private const float MaxWait = 2f;

    private readonly List<RouteEdge> _route = [];
    private GmStageGameLevel? _mapped;
    private RouteMap? _map;
    private RouteMoves _moves;
    private RouteEdge? _flight;
    private bool _attackedLastFrame;
    private bool _jumpedLastFrame;
    private float _waited;

    public PilotIntent Decide(GmStageGameLevel level, float dt)
    {
        if (level.KitLevelManager?.FirstPlayer is not { IsAlive: true, IsDead: false } player || player.Motor is not { } motor)
        {
            return default;
        }
        var map = MapOf(level, player);
        var p = player.Transform.Position;
        var grounded = motor.IsGrounded;
        if (grounded && motor.Velocity.y <= 0f)
        {
            _flight = null;
        }

        Vector3 target;
        var waitFor = -1f;
        if (NearestEnemy(level, p) is { } enemy)
        {
            target = enemy.Transform.Position;
            var d = target - p;
            if (grounded && MathF.Abs(d.y) < 1f && MathF.Abs(d.x) < Reach)
            {
                if (MathF.Sign(d.x) != 0 && MathF.Sign(d.x) != MathF.Sign(player.FacingSign))
                {
                    return Intent(MathF.Sign(d.x), attack: false);
                }
                // A press is an edge: every other frame.
                return Intent(0f, attack: !_attackedLastFrame);
            }
            // Not onto the animal but beside it, on its floor on this side: it walks into the swing.
            var (ex, ey) = map.Grid.CellOf((Vector2)target + new Vector2(0f, 0.1f));
            var side = p.x < target.x ? -1 : 1;
            var beside = 0;
            while (beside < 2 && map.PlaceAt(ex + side * (beside + 1), ey) >= 0)
            {
                beside++;
            }
            if (beside > 0)
            {
                target = (Vector3)map.Grid.FeetOf(ex + side * beside, ey);
                waitFor = enemy.Transform.Position.x;
            }
        }
        else if (NearestItem(level, p) is { } item)
        {
            target = item.Transform.Position;
        }
        else
        {
            return Intent(0f, attack: false);
        }

        if (_flight is { } flying)
        {
            // In the air: steer for the place the jump or fall was flown to, holding a jump to its top.
            var to = map.Grid.FeetOf(map.Place(flying.To).X, map.Place(flying.To).Y);
            var move = _moves.Steer(p.x, motor.Velocity.x, to.x, grounded: false);
            return Intent(move, attack: false, held: flying.Step == RouteStep.Jump && motor.Velocity.y > 0f);
        }
        var here = map.PlaceUnder((Vector2)p, depth: 1);
        var goal = map.PlaceUnder((Vector2)target + new Vector2(0f, 0.1f));
        if (grounded && here == goal && waitFor >= 0f)
        {
            // Beside the animal: face it and let it come.
            var face = MathF.Sign(waitFor - p.x);
            return Intent(face != MathF.Sign(player.FacingSign) ? face : 0f, attack: false);
        }
        if (!grounded || here < 0 || goal < 0 || here == goal || !map.FindRoute(here, goal, _route))
        {
            // Off the map's places (knocked back, on a lift) or already there: straight at it.
            return Intent(MathF.Abs(target.x - p.x) > 0.25f ? MathF.Sign(target.x - p.x) : 0f, attack: false);
        }
        var step = _route[0];
        var from = map.Grid.FeetOf(map.Place(step.From).X, map.Place(step.From).Y);
        var next = map.Grid.FeetOf(map.Place(step.To).X, map.Place(step.To).Y);
        switch (step.Step)
        {
            case RouteStep.Walk:
                // Along a run of walks toward its end, so the character keeps its speed.
                var last = 0;
                while (last + 1 < _route.Count && _route[last + 1].Step == RouteStep.Walk)
                {
                    last++;
                }
                var end = map.Grid.FeetOf(map.Place(_route[last].To).X, map.Place(_route[last].To).Y);
                return Intent(_moves.Steer(p.x, motor.Velocity.x, end.x, grounded: true), attack: false);
            case RouteStep.Fall:
                if (Wait(level, next, dt))
                {
                    return Intent(0f, attack: false);
                }
                _flight = step;
                return Intent(MathF.Sign(next.x - p.x), attack: false);
            case RouteStep.DropThrough:
                if (_jumpedLastFrame)
                {
                    return Intent(0f, attack: false, down: true);
                }
                _flight = step;
                return Intent(0f, attack: false, down: true, jump: true);
            default:
                if (MathF.Abs(p.x - from.x) > Launch)
                {
                    return Intent(_moves.Steer(p.x, motor.Velocity.x, from.x, grounded: true), attack: false);
                }
                if (_jumpedLastFrame || Wait(level, next, dt))
                {
                    return Intent(0f, attack: false);
                }
                _flight = step;
                return Intent(MathF.Sign(next.x - p.x), attack: false, held: true, jump: true);
        }
    }

    // An animal where a jump or fall would land: wait a while for its patrol to take it away, but
    // not for ever (one that paces a short floor never leaves).
    private bool Wait(GmStageGameLevel level, Vector2 landing, float dt)
    {
        if (!Crowded(level, landing) || _waited > MaxWait)
        {
            _waited = 0f;
            return false;
        }
        _waited += dt;
        return true;
    }

    private static bool Crowded(GmStageGameLevel level, Vector2 landing)
    {
        if (level.GameSetting.EnemyRoot is not { IsAlive: true } root)
        {
            return false;
        }
        foreach (var enemy in root.GetComponentsInChildren<GmStageActor>())
        {
            var d = (Vector2)enemy.Transform.Position - landing;
            if (!enemy.IsDestroyPending && MathF.Abs(d.x) < 2.2f && MathF.Abs(d.y) < 1.5f)
            {
                return true;
            }
        }
        return false;
    }

    private PilotIntent Intent(float move, bool attack, bool held = false, bool jump = false, bool down = false)
    {
        _attackedLastFrame = attack;
        _jumpedLastFrame = jump;
        return new PilotIntent(move, down, held || jump, jump, attack);
    }

    private RouteMap MapOf(GmStageGameLevel level, Character player)
    {
        if (_map is null || !ReferenceEquals(_mapped, level))
        {
            _mapped = level;
            _moves = RouteMoves.Of(player);
            var grid = RouteGrid.FromLevel(level.SceneObject) ?? new RouteGrid(1, 1, Vector2.Zero);
            _map = new RouteMap(grid, _moves.Careful);
            _flight = null;
        }
        return _map;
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
        // It plays by itself: the help book and the tutorial are left as soon as they show.
        if (GmWindow_MainGame.Instance is { } window && window.TutorialWindow.WindowRoot is { ActiveInHierarchy: true })
        {
            window.OnClick_CloseHelpPopup();
            window.OnClick_TutorialPopup();
        }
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
