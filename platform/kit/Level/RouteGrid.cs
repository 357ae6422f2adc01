using Wordvale.Engine;

namespace Wordvale.Kit;

/// <summary>What fills one unit cell of a level, for route searches.</summary>
public enum RouteCell : byte
{
    Empty,
    Solid,
    OneWay,
}

/// <summary>
/// A level's ground as unit cells: the solid cells of its tile maps and the one-way planks (static
/// boxes on the one-way layer) and the tracks of moving platforms, which hold from above like
/// planks. Cell (0, 0) has its bottom-left corner at <see cref="Origin"/>.
/// </summary>
public sealed class RouteGrid
{
    private readonly RouteCell[] _cells;

    public RouteGrid(int width, int height, Vector2 origin)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
        Origin = origin;
        _cells = new RouteCell[width * height];
    }

    public int Width { get; }

    public int Height { get; }

    public Vector2 Origin { get; }

    /// <summary>Outside the grid is empty: off its sides and below it a character falls.</summary>
    public RouteCell this[int x, int y]
    {
        get => (uint)x < (uint)Width && (uint)y < (uint)Height ? _cells[y * Width + x] : RouteCell.Empty;
        set
        {
            if ((uint)x < (uint)Width && (uint)y < (uint)Height)
            {
                _cells[y * Width + x] = value;
            }
        }
    }

    public bool IsSolid(int x, int y) => this[x, y] == RouteCell.Solid;

    public (int X, int Y) CellOf(Vector2 world) =>
        ((int)MathF.Floor(world.x - Origin.x), (int)MathF.Floor(world.y - Origin.y));

    /// <summary>The world point at the middle of a cell's floor, where a character standing in it has its feet.</summary>
    public Vector2 FeetOf(int x, int y) => new(Origin.x + x + 0.5f, Origin.y + y);

    /// <summary>
    /// The grid of the level below <paramref name="root"/>: its first tile map with a collider sets
    /// the size and origin (one-unit cells); one-way boxes that do not move are written in.
    /// </summary>
    public static RouteGrid? FromLevel(SceneObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        var map = root.GetComponentsInChildren<TileMap>().FirstOrDefault(m => m.GetComponent<TileMapCollider2D>() is not null);
        if (map is null || map.Width == 0 || map.Height == 0)
        {
            return null;
        }
        var corner = map.CellToWorld(0, 0);
        var grid = new RouteGrid(map.Width, map.Height, new Vector2(corner.x - 0.5f, corner.y - 0.5f));
        for (var y = 0; y < map.Height; y++)
        {
            for (var x = 0; x < map.Width; x++)
            {
                if (map.IsSolid(x, y))
                {
                    grid[x, y] = RouteCell.Solid;
                }
            }
        }
        foreach (var box in root.GetComponentsInChildren<BoxCollider2D>())
        {
            if (box.IsTrigger)
            {
                continue;
            }
            var c = (Vector2)box.Transform.Position + box.Offset;
            if (box.GetComponent<MovingPlatform>() is { } lift)
            {
                // A rider can stand anywhere along a lift's path and be carried: its track is ground
                // that holds from above, cell by cell along each leg.
                for (var i = 0; i + 1 < lift.Waypoints.Count; i++)
                {
                    // Only the part of a leg over the grid can mark it, so a leg of any length costs at most the grid's size.
                    if (!grid.Clip(c + lift.Waypoints[i], c + lift.Waypoints[i + 1], box.Size, out var a, out var b))
                    {
                        continue;
                    }
                    var steps = (int)MathF.Ceiling((b - a).Magnitude * 2f) + 1;
                    for (var s = 0; s <= steps; s++)
                    {
                        grid.MarkTop(a + (b - a) * (s / (float)steps), box.Size);
                    }
                }
            }
            else if (box.SceneObject.Layer == KitLayers.OneWayPlatform)
            {
                grid.MarkTop(c, box.Size);
            }
        }
        return grid;
    }

    // The cells whose tops a box's top lies on become one-way ground; a box wider than the grid marks only the grid.
    private void MarkTop(Vector2 centre, Vector2 size)
    {
        var top = centre.y + size.y * 0.5f;
        var (x0, row) = CellOf(new Vector2(centre.x - size.x * 0.5f + 0.01f, MathF.Round(top) - 0.01f));
        var (x1, _) = CellOf(new Vector2(centre.x + size.x * 0.5f - 0.01f, MathF.Round(top) - 0.01f));
        if ((uint)row >= (uint)Height || !float.IsFinite(centre.x) || !float.IsFinite(size.x))
        {
            return;
        }
        x0 = Math.Max(x0, 0);
        x1 = Math.Min(x1, Width - 1);
        for (var x = x0; x <= x1; x++)
        {
            if (this[x, row] == RouteCell.Empty)
            {
                this[x, row] = RouteCell.OneWay;
            }
        }
    }

    /// <summary>
    /// The part of the segment a–b that lies over the grid widened by <paramref name="margin"/>
    /// (a box's size, so a box centred just off the grid still reaches it); false when none does.
    /// </summary>
    private bool Clip(Vector2 a, Vector2 b, Vector2 margin, out Vector2 from, out Vector2 to)
    {
        from = a;
        to = b;
        if (!float.IsFinite(a.x) || !float.IsFinite(a.y) || !float.IsFinite(b.x) || !float.IsFinite(b.y))
        {
            return false;
        }
        // In doubles: the difference of two large floats may not fit a float.
        double mx = float.IsFinite(margin.x) ? Math.Min(Math.Abs(margin.x), Width) : Width;
        double my = float.IsFinite(margin.y) ? Math.Min(Math.Abs(margin.y), Height) : Height;
        double dx = (double)b.x - a.x, dy = (double)b.y - a.y;
        double t0 = 0, t1 = 1;
        // Each side of the rectangle cuts the segment's range of parameters.
        if (!(Cut(-dx, a.x - (Origin.x - mx), ref t0, ref t1) && Cut(dx, Origin.x + Width + mx - a.x, ref t0, ref t1)
            && Cut(-dy, a.y - (Origin.y - my), ref t0, ref t1) && Cut(dy, Origin.y + Height + my - a.y, ref t0, ref t1)))
        {
            return false;
        }
        from = new Vector2((float)(a.x + dx * t0), (float)(a.y + dy * t0));
        to = new Vector2((float)(a.x + dx * t1), (float)(a.y + dy * t1));
        return true;
    }

    private static bool Cut(double p, double q, ref double t0, ref double t1)
    {
        if (p == 0)
        {
            return q >= 0;
        }
        var r = q / p;
        if (p < 0)
        {
            if (r > t1)
            {
                return false;
            }
            t0 = Math.Max(t0, r);
        }
        else
        {
            if (r < t0)
            {
                return false;
            }
            t1 = Math.Min(t1, r);
        }
        return true;
    }
}
