using Wordvale.Engine.Core;
using Wordvale.Engine.Log;
using Wordvale.Engine.Mathematics;
using Wordvale.Engine.Resources;

namespace Wordvale.Engine.Rendering;

/// <summary>
/// A grid of tiles cut from one sheet texture, written as rows of characters (top row first, so
/// the rows read like the level looks) and a legend from characters to tiles. Cell (0, 0) is the
/// bottom-left one, with its lower-left corner at the object's origin; a cell is
/// <see cref="CellSize"/> world units square. Solid cells feed the physics colliders.
/// </summary>
public sealed class TileMap : Renderer
{
    public const char EmptySymbol = '.';

    private string[] _rows = [];
    private List<TileLegend> _legend = [];
    private int[] _tiles = [];
    private bool[] _solid = [];
    private int _width;
    private int _height;
    private bool _dirty = true;
    private float _cellSize = 1f;

    /// <summary>The sheet the tiles are cut from, in a grid of <see cref="TileWidth"/> × <see cref="TileHeight"/> pixels.</summary>
    public Texture? Sheet { get; set; }

    public int TileWidth { get; set; } = 16;

    public int TileHeight { get; set; } = 16;

    /// <summary>Pixels before the first tile, on the sheet's left and top.</summary>
    public int TileMargin { get; set; }

    /// <summary>Pixels between neighbouring tiles; sheets pad tiles with their edge pixels so tiles show no seams.</summary>
    public int TileSpacing { get; set; }

    public float CellSize
    {
        get => _cellSize;
        set => _cellSize = float.IsFinite(value) && value > 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "The cell size must be positive.");
    }

    /// <summary>The rows as authored, top first; shorter rows end in empty cells.</summary>
    public string[] Rows
    {
        get => _rows;
        set
        {
            _rows = value ?? [];
            _dirty = true;
        }
    }

    public List<TileLegend> Legend
    {
        get => _legend;
        set
        {
            _legend = value ?? [];
            _dirty = true;
        }
    }

    public int Width
    {
        get
        {
            EnsureBuilt();
            return _width;
        }
    }

    public int Height
    {
        get
        {
            EnsureBuilt();
            return _height;
        }
    }

    /// <summary>Bumped whenever the cells change, so colliders built from them know to rebuild.</summary>
    public int Version { get; private set; }

    public override DrawKind Kind => DrawKind.TileMap;

    internal override long BatchKey => Sheet?.SortKey ?? 0;

    /// <summary>Builds the grid again from <see cref="Rows"/> and <see cref="Legend"/>; call after editing the legend list in place.</summary>
    public void Refresh()
    {
        _dirty = true;
        EnsureBuilt();
    }

    private void EnsureBuilt()
    {
        if (!_dirty)
        {
            return;
        }
        _dirty = false;
        var symbols = new Dictionary<char, TileLegend>();
        foreach (var entry in _legend)
        {
            if (entry.Symbol is not { Length: 1 } s || s[0] is ' ' or EmptySymbol)
            {
                EngineLog.Warning($"Tile map '{SafeName}': legend symbol '{entry.Symbol}' must be one character other than ' ' and '{EmptySymbol}'; ignored.");
                continue;
            }
            symbols[s[0]] = entry;
        }
        _height = _rows.Length;
        _width = 0;
        foreach (var row in _rows)
        {
            _width = Math.Max(_width, row?.Length ?? 0);
        }
        _tiles = new int[_width * _height];
        _solid = new bool[_width * _height];
        Array.Fill(_tiles, -1);
        HashSet<char>? unknown = null;
        for (var r = 0; r < _height; r++)
        {
            var row = _rows[r] ?? "";
            var y = _height - 1 - r;
            for (var x = 0; x < row.Length; x++)
            {
                var ch = row[x];
                if (ch is ' ' or EmptySymbol)
                {
                    continue;
                }
                if (!symbols.TryGetValue(ch, out var entry))
                {
                    (unknown ??= []).Add(ch);
                    continue;
                }
                _tiles[y * _width + x] = entry.Tile;
                _solid[y * _width + x] = entry.Solid;
            }
        }
        if (unknown is not null)
        {
            EngineLog.Warning($"Tile map '{SafeName}': symbols not in the legend are left empty: {string.Join(" ", unknown.Select(c => $"'{c}'"))}.");
        }
        Version++;
    }

    private string SafeName => IsAttached ? Transform.Path : "(detached)";

    private bool InGrid(int x, int y) => (uint)x < (uint)_width && (uint)y < (uint)_height;

    /// <summary>The tile index at a cell, or -1 for an empty cell or one outside the grid.</summary>
    public int GetTile(int x, int y)
    {
        EnsureBuilt();
        return InGrid(x, y) ? _tiles[y * _width + x] : -1;
    }

    public bool IsSolid(int x, int y)
    {
        EnsureBuilt();
        return InGrid(x, y) && _solid[y * _width + x];
    }

    /// <summary>Changes one cell in code (a broken block); -1 empties it.</summary>
    public void SetTile(int x, int y, int tile, bool solid)
    {
        EnsureBuilt();
        if (!InGrid(x, y))
        {
            throw new ArgumentOutOfRangeException(nameof(x), $"Cell ({x}, {y}) is outside the {_width}×{_height} map.");
        }
        _tiles[y * _width + x] = tile;
        _solid[y * _width + x] = tile >= 0 && solid;
        Version++;
    }

    /// <summary>The tile's rectangle in the sheet (pixels from its top-left); false when the sheet has no such tile.</summary>
    public bool TryGetTileSource(int tile, out Rect source)
    {
        source = default;
        if (Sheet is null || tile < 0 || TileWidth <= 0 || TileHeight <= 0 || TileMargin < 0 || TileSpacing < 0)
        {
            return false;
        }
        // The last tile of a row or column needs no spacing after it.
        var columns = (Sheet.Width - TileMargin + TileSpacing) / (TileWidth + TileSpacing);
        var rows = (Sheet.Height - TileMargin + TileSpacing) / (TileHeight + TileSpacing);
        if (columns <= 0 || rows <= 0 || tile >= columns * rows)
        {
            return false;
        }
        source = new Rect(TileMargin + tile % columns * (TileWidth + TileSpacing), TileMargin + tile / columns * (TileHeight + TileSpacing), TileWidth, TileHeight);
        return true;
    }

    /// <summary>The world position of a cell's centre.</summary>
    public Vector3 CellToWorld(int x, int y) => Transform.TransformPoint(new Vector3((x + 0.5f) * _cellSize, (y + 0.5f) * _cellSize, 0f));

    /// <summary>The cell under a world point; false (with the cell it would be) when outside the grid.</summary>
    public bool WorldToCell(Vector3 world, out TileCell cell)
    {
        EnsureBuilt();
        var local = Transform.InverseTransformPoint(world);
        cell = new TileCell((int)MathF.Floor(local.x / _cellSize), (int)MathF.Floor(local.y / _cellSize));
        return InGrid(cell.X, cell.Y);
    }

    public void GetSolidCells(List<TileCell> results)
    {
        EnsureBuilt();
        for (var y = 0; y < _height; y++)
        {
            for (var x = 0; x < _width; x++)
            {
                if (_solid[y * _width + x])
                {
                    results.Add(new TileCell(x, y));
                }
            }
        }
    }

    /// <summary>
    /// The solid cells merged into few rectangles, in local space (world units before the
    /// transform): runs along each row, stacked upwards while a run of the same span continues.
    /// One box per tile would let bodies catch on the seams.
    /// </summary>
    public void GetSolidRects(List<Rect> results)
    {
        EnsureBuilt();
        // Open rectangles: (first column, end column, first row, rows so far).
        var open = new List<(int X0, int X1, int Y0, int Rows)>();
        var next = new List<(int X0, int X1, int Y0, int Rows)>();
        for (var y = 0; y <= _height; y++)
        {
            next.Clear();
            var x = 0;
            while (y < _height && x < _width)
            {
                if (!_solid[y * _width + x])
                {
                    x++;
                    continue;
                }
                var x0 = x;
                while (x < _width && _solid[y * _width + x])
                {
                    x++;
                }
                var index = open.FindIndex(o => o.X0 == x0 && o.X1 == x);
                if (index >= 0)
                {
                    var o = open[index];
                    open.RemoveAt(index);
                    next.Add((o.X0, o.X1, o.Y0, o.Rows + 1));
                }
                else
                {
                    next.Add((x0, x, y, 1));
                }
            }
            foreach (var o in open)
            {
                results.Add(new Rect(o.X0 * _cellSize, o.Y0 * _cellSize, (o.X1 - o.X0) * _cellSize, o.Rows * _cellSize));
            }
            (open, next) = (next, open);
        }
    }

    public override bool TryGetWorldBounds(out Rect bounds)
    {
        EnsureBuilt();
        if (Sheet is null || _width == 0 || _height == 0 || Color.a <= 0f)
        {
            bounds = default;
            return false;
        }
        bounds = RenderMath.TransformBounds(Transform.LocalToWorldMatrix, new Rect(0f, 0f, _width * _cellSize, _height * _cellSize));
        return true;
    }

    protected override void OnEnable()
    {
        EnsureBuilt();
        base.OnEnable();
    }
}
