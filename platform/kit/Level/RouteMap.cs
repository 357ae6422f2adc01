using Wordvale.Engine;

namespace Wordvale.Kit;

/// <summary>How a route goes from one standing place to the next.</summary>
public enum RouteStep : byte
{
    Walk,
    Jump,
    /// <summary>Walk off an edge and fall.</summary>
    Fall,
    /// <summary>Down and jump on a one-way plank: drop through it.</summary>
    DropThrough,
}

public readonly record struct RouteEdge(int From, int To, RouteStep Step, float Seconds);

/// <summary>
/// The places a character can stand in a level and the moves between them, found by flying each
/// candidate jump and fall through the grid with the kit's own movement numbers (stepped like the
/// motor, at 60 steps a second). A place is a cell with room for the body whose cell below is
/// solid or a one-way plank. Built once per level; searches then cost nothing to allocate.
/// </summary>
public sealed class RouteMap
{
    private const float Dt = 1f / 60f;
    private const int MaxReachX = 7;

    private readonly RouteGrid _grid;
    private readonly RouteMoves _moves;
    private readonly int[] _nodeAt;
    private readonly List<(int X, int Y)> _nodes = [];
    private readonly List<RouteEdge> _edges = [];
    private int[] _firstEdge = [];
    private readonly int _bodyCells;
    private readonly PriorityQueue<int, float> _queue = new();
    private float[]? _cost;
    private int[]? _via;

    public RouteMap(RouteGrid grid, RouteMoves moves)
    {
        _grid = grid ?? throw new ArgumentNullException(nameof(grid));
        _moves = moves;
        // A body taller than the grid needs the grid's height free, whatever its numbers say.
        _bodyCells = Math.Clamp(float.IsFinite(moves.BodyHeight) ? (int)MathF.Ceiling(moves.BodyHeight) : grid.Height, 1, grid.Height + 1);
        _nodeAt = new int[grid.Width * grid.Height];
        Array.Fill(_nodeAt, -1);
        FindPlaces();
        FindMoves();
    }

    public RouteGrid Grid => _grid;

    public int PlaceCount => _nodes.Count;

    public (int X, int Y) Place(int node) => _nodes[node];

    public IReadOnlyList<RouteEdge> Edges => _edges;

    /// <summary>The place at a cell, or -1.</summary>
    public int PlaceAt(int x, int y) => (uint)x < (uint)_grid.Width && (uint)y < (uint)_grid.Height ? _nodeAt[y * _grid.Width + x] : -1;

    /// <summary>
    /// The place a character with its feet at <paramref name="feet"/> stands in: its own cell, or
    /// the nearest place below it within <paramref name="depth"/> cells (a character in the air or on a
    /// ledge's rim), or -1.
    /// </summary>
    public int PlaceUnder(Vector2 feet, int depth = 3)
    {
        var (x, y) = _grid.CellOf(feet + new Vector2(0f, 0.05f));
        for (var d = 0; d <= depth; d++)
        {
            if (PlaceAt(x, y - d) is var n and >= 0)
            {
                return n;
            }
        }
        return -1;
    }

    /// <summary>The moves out of a place.</summary>
    public ReadOnlySpan<RouteEdge> MovesFrom(int node)
    {
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_edges);
        return span[_firstEdge[node].._firstEdge[node + 1]];
    }

    /// <summary>Every place reachable from <paramref name="start"/>, marked in <paramref name="reached"/> (length <see cref="PlaceCount"/>).</summary>
    public void Reach(int start, bool[] reached)
    {
        Array.Clear(reached);
        var stack = new Stack<int>();
        stack.Push(start);
        reached[start] = true;
        while (stack.Count > 0)
        {
            foreach (var e in MovesFrom(stack.Pop()))
            {
                if (!reached[e.To])
                {
                    reached[e.To] = true;
                    stack.Push(e.To);
                }
            }
        }
    }

    /// <summary>
    /// The quickest route from one place to another, its moves in order in <paramref name="route"/>;
    /// false (and the route empty) when there is none.
    /// </summary>
    public bool FindRoute(int from, int to, List<RouteEdge> route)
    {
        route.Clear();
        if (from < 0 || to < 0)
        {
            return false;
        }
        if (from == to)
        {
            return true;
        }
        _cost ??= new float[_nodes.Count];
        _via ??= new int[_nodes.Count];
        Array.Fill(_cost, float.MaxValue);
        _queue.Clear();
        _cost[from] = 0f;
        _queue.Enqueue(from, 0f);
        while (_queue.TryDequeue(out var n, out var c))
        {
            if (n == to)
            {
                break;
            }
            if (c > _cost[n])
            {
                continue;
            }
            var first = _firstEdge[n];
            foreach (var e in MovesFrom(n))
            {
                var next = c + e.Seconds;
                if (next < _cost[e.To])
                {
                    _cost[e.To] = next;
                    _via[e.To] = first;
                    _queue.Enqueue(e.To, next);
                }
                first++;
            }
        }
        if (_cost[to] == float.MaxValue)
        {
            return false;
        }
        for (var n = to; n != from; n = _edges[_via[n]].From)
        {
            route.Add(_edges[_via[n]]);
        }
        route.Reverse();
        return true;
    }

    private bool Free(int x, int y)
    {
        for (var i = 0; i < _bodyCells; i++)
        {
            if (_grid.IsSolid(x, y + i))
            {
                return false;
            }
        }
        return true;
    }

    private void FindPlaces()
    {
        for (var y = 0; y < _grid.Height; y++)
        {
            for (var x = 0; x < _grid.Width; x++)
            {
                if (Free(x, y) && _grid[x, y - 1] != RouteCell.Empty)
                {
                    _nodeAt[y * _grid.Width + x] = _nodes.Count;
                    _nodes.Add((x, y));
                }
            }
        }
    }

    private void FindMoves()
    {
        _firstEdge = new int[_nodes.Count + 1];
        for (var n = 0; n < _nodes.Count; n++)
        {
            _firstEdge[n] = _edges.Count;
            var (x, y) = _nodes[n];
            var walkSeconds = 1f / _moves.WalkSpeed;
            foreach (var dx in (ReadOnlySpan<int>)[-1, 1])
            {
                if (PlaceAt(x + dx, y) is var side and >= 0)
                {
                    _edges.Add(new RouteEdge(n, side, RouteStep.Walk, walkSeconds));
                }
                else if (Free(x + dx, y) && Fly(x, y, x + dx, jump: false, dropThrough: false, out var fell, out var t))
                {
                    _edges.Add(new RouteEdge(n, fell, RouteStep.Fall, t));
                }
            }
            if (_grid[x, y - 1] == RouteCell.OneWay && Fly(x, y, x, jump: false, dropThrough: true, out var below, out var dt))
            {
                _edges.Add(new RouteEdge(n, below, RouteStep.DropThrough, dt + 0.2f));
            }
            if (_moves.JumpHeight <= 0f)
            {
                continue;
            }
            for (var tx = x - MaxReachX; tx <= x + MaxReachX; tx++)
            {
                // One jump per target column: where it lands is where the flight ends.
                if (Fly(x, y, tx, jump: true, dropThrough: false, out var landed, out var seconds) && landed != n)
                {
                    var (lx, ly) = _nodes[landed];
                    // A hop to the next place on the same floor is a walk, not a jump.
                    if (ly != y || Math.Abs(lx - x) > 1)
                    {
                        _edges.Add(new RouteEdge(n, landed, RouteStep.Jump, seconds + 0.1f));
                    }
                }
            }
        }
        _firstEdge[_nodes.Count] = _edges.Count;
    }

    /// <summary>
    /// Flies a character from standing at the middle of (x, y) toward the middle of column tx, with a
    /// full jump or none, steering as <see cref="RouteMoves.Steer"/> does and sliding along walls and
    /// ceilings; true when it comes down in column tx on a place.
    /// </summary>
    private bool Fly(int x, int y, int tx, bool jump, bool dropThrough, out int landed, out float seconds)
    {
        landed = -1;
        seconds = 0f;
        var g = _moves.Gravity;
        var px = x + 0.5f;
        var py = (float)y;
        var targetX = tx + 0.5f;
        var vx = tx == x ? 0f : MathF.Sign(tx - x) * _moves.WalkSpeed;
        var vy = jump ? MathF.Sqrt(2f * g * _moves.JumpHeight) : 0f;
        var half = _moves.BodyWidth * 0.5f;
        var passThrough = dropThrough ? 0.25f : 0f;
        for (var step = 0; step < 600; step++)
        {
            seconds += Dt;
            passThrough -= Dt;
            var input = _moves.Steer(px, vx, targetX, grounded: false);
            var rate = (MathF.Abs(input) < 0.01f ? _moves.Deceleration : _moves.Acceleration) * _moves.AirControl;
            vx = FloatMath.MoveTowards(vx, input * _moves.WalkSpeed, rate * Dt);
            vy = MathF.Max(vy - g * (vy < 0f ? _moves.FallGravityMultiplier : 1f) * Dt, -_moves.MaxFallSpeed);
            // Walls and ceilings stop the motion along their axis only, as the motor does.
            var nx = px + vx * Dt;
            if (Blocked(nx - half, nx + half, py, py + _moves.BodyHeight))
            {
                vx = 0f;
            }
            else
            {
                px = nx;
            }
            var ny = py + vy * Dt;
            if (vy > 0f)
            {
                if (Blocked(px - half, px + half, ny, ny + _moves.BodyHeight))
                {
                    vy = 0f;
                }
                else
                {
                    py = ny;
                }
                continue;
            }
            // Falling: the first floor top crossed under the body ends the flight.
            // Floors lie only on rows 1 to the grid's height, however far one step falls.
            var top = Math.Min((int)MathF.Floor(py + 0.0001f), _grid.Height);
            var bottom = Math.Max((int)MathF.Floor(ny), 0);
            for (var row = top; row > bottom; row--)
            {
                if (Floor(px - half, px + half, row - 1, oneWay: passThrough <= 0f))
                {
                    var (cx, _) = ((int)MathF.Floor(px), row);
                    landed = PlaceAt(cx, row);
                    return cx == tx && landed >= 0 && MathF.Abs(px - targetX) < 0.35f;
                }
            }
            py = ny;
            if (py < -2f)
            {
                return false;
            }
        }
        return false;
    }

    // Only cells of the grid can be solid, so the loops keep to it whatever size the body claims.
    private bool Blocked(float x0, float x1, float y0, float y1)
    {
        var cyEnd = Math.Min((int)MathF.Floor(y1 - 0.001f), _grid.Height - 1);
        var cxEnd = Math.Min((int)MathF.Floor(x1), _grid.Width - 1);
        for (var cy = Math.Max((int)MathF.Floor(y0 + 0.001f), 0); cy <= cyEnd; cy++)
        {
            for (var cx = Math.Max((int)MathF.Floor(x0), 0); cx <= cxEnd; cx++)
            {
                if (_grid.IsSolid(cx, cy))
                {
                    return true;
                }
            }
        }
        return false;
    }

    private bool Floor(float x0, float x1, int row, bool oneWay)
    {
        var cxEnd = Math.Min((int)MathF.Floor(x1), _grid.Width - 1);
        for (var cx = Math.Max((int)MathF.Floor(x0), 0); cx <= cxEnd; cx++)
        {
            var c = _grid[cx, row];
            if (c == RouteCell.Solid || oneWay && c == RouteCell.OneWay)
            {
                return true;
            }
        }
        return false;
    }
}
