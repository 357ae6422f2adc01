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
                    var a = c + lift.Waypoints[i];
                    var b = c + lift.Waypoints[i + 1];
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

    // The cells whose tops a box's top lies on become one-way ground.
    private void MarkTop(Vector2 centre, Vector2 size)
    {
        var top = centre.y + size.y * 0.5f;
        var (x0, row) = CellOf(new Vector2(centre.x - size.x * 0.5f + 0.01f, MathF.Round(top) - 0.01f));
        var (x1, _) = CellOf(new Vector2(centre.x + size.x * 0.5f - 0.01f, MathF.Round(top) - 0.01f));
        for (var x = x0; x <= x1; x++)
        {
            if (this[x, row] == RouteCell.Empty)
            {
                this[x, row] = RouteCell.OneWay;
            }
        }
    }
}
