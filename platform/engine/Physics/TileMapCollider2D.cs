using nkast.Aether.Physics2D.Dynamics;
using Wordvale.Engine.Mathematics;
using Wordvale.Engine.Rendering;

namespace Wordvale.Engine.Physics;

/// <summary>
/// The solid cells of a grid as boxes. Cell (0, 0) has its lower-left corner at the offset; rows go
/// up. Solid cells are merged into as few rectangles as a greedy pass finds, because one box per
/// cell lets bodies catch on the seams between cells. Given a <see cref="TileMap"/> as its source
/// (by default the one on its object), it takes that map's solid cells and follows its edits.
/// </summary>
public sealed class TileMapCollider2D : Collider2D
{
    private bool[] _solid = [];
    private int _columns;
    private int _rows;
    private Vector2 _cellSize = Vector2.One;
    private readonly List<TileRect> _rectangles = [];
    private TileMap? _source;
    private int _sourceVersion = -1;

    /// <summary>The drawn map whose solid cells this collider copies; null when the grid is set in code.</summary>
    public TileMap? Source
    {
        get => _source;
        set
        {
            _source = value;
            _sourceVersion = -1;
            CopySource();
        }
    }

    public int Columns => _columns;

    public int Rows => _rows;

    public Vector2 CellSize
    {
        get => _cellSize;
        set
        {
            if (!(value.x > 0f && value.y > 0f))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "Cells need a positive width and height.");
            }
            _cellSize = value;
            Rebuild();
        }
    }

    /// <summary>The merged rectangles in cells: x, y of the lower-left cell, width and height.</summary>
    public IReadOnlyList<TileRect> Rectangles => _rectangles;

    public bool IsSolid(int column, int row) =>
        (uint)column < (uint)_columns && (uint)row < (uint)_rows && _solid[row * _columns + column];

    /// <summary>Replaces the grid: <paramref name="solid"/> holds rows bottom to top, each left to right.</summary>
    public void SetTiles(int columns, int rows, ReadOnlySpan<bool> solid)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(columns);
        ArgumentOutOfRangeException.ThrowIfNegative(rows);
        if (solid.Length != columns * rows)
        {
            throw new ArgumentException($"A {columns} × {rows} grid needs {columns * rows} cells, not {solid.Length}.", nameof(solid));
        }
        _columns = columns;
        _rows = rows;
        _solid = solid.ToArray();
        Merge();
        Rebuild();
    }

    /// <summary>
    /// Replaces the grid from text rows given top to bottom, as a level is drawn: any character
    /// other than a space or '.' is solid. Shorter rows are padded with empty cells.
    /// </summary>
    public void SetTiles(IReadOnlyList<string> rowsTopDown)
    {
        var columns = 0;
        foreach (var r in rowsTopDown)
        {
            columns = Math.Max(columns, r.Length);
        }
        var rows = rowsTopDown.Count;
        var cells = new bool[columns * rows];
        for (var i = 0; i < rows; i++)
        {
            var line = rowsTopDown[i];
            var row = rows - 1 - i;
            for (var c = 0; c < line.Length; c++)
            {
                cells[row * columns + c] = line[c] is not ' ' and not '.';
            }
        }
        SetTiles(columns, rows, cells);
    }

    protected override void OnEnable()
    {
        if (_source is null && _columns == 0 && GetComponent<TileMap>() is { } map)
        {
            _source = map;
        }
        CopySource();
        base.OnEnable();
    }

    // Maps change rarely (a broken block); a version check per step is all it costs.
    protected override void OnFixedStep() => CopySource();

    private void CopySource()
    {
        if (_source is null || !_source.IsAlive)
        {
            return;
        }
        // Reading the size first builds a map whose rows changed, which bumps its version.
        var columns = _source.Width;
        if (_source.Version == _sourceVersion)
        {
            return;
        }
        var rows = _source.Height;
        var cells = new bool[columns * rows];
        for (var y = 0; y < rows; y++)
        {
            for (var x = 0; x < columns; x++)
            {
                cells[y * columns + x] = _source.IsSolid(x, y);
            }
        }
        _sourceVersion = _source.Version;
        _cellSize = new Vector2(_source.CellSize, _source.CellSize);
        SetTiles(columns, rows, cells);
    }

    private void Merge()
    {
        _rectangles.Clear();
        var used = new bool[_solid.Length];
        for (var row = 0; row < _rows; row++)
        {
            for (var col = 0; col < _columns; col++)
            {
                if (!_solid[row * _columns + col] || used[row * _columns + col])
                {
                    continue;
                }
                var width = 1;
                while (col + width < _columns && Free(col + width, row))
                {
                    width++;
                }
                var height = 1;
                while (row + height < _rows && RowFree(col, row + height, width))
                {
                    height++;
                }
                for (var r = row; r < row + height; r++)
                {
                    for (var c = col; c < col + width; c++)
                    {
                        used[r * _columns + c] = true;
                    }
                }
                _rectangles.Add(new TileRect(col, row, width, height));
            }
        }

        bool Free(int c, int r) => _solid[r * _columns + c] && !used[r * _columns + c];

        bool RowFree(int c, int r, int w)
        {
            for (var i = c; i < c + w; i++)
            {
                if (!Free(i, r))
                {
                    return false;
                }
            }
            return true;
        }
    }

    internal override void CreateShapes(Body body, in ShapePlacement toBody, List<Fixture> created)
    {
        var o = Offset;
        foreach (var r in _rectangles)
        {
            var min = new Vector2(o.x + r.X * _cellSize.x, o.y + r.Y * _cellSize.y);
            var max = new Vector2(min.x + r.Width * _cellSize.x, min.y + r.Height * _cellSize.y);
            created.Add(body.CreateFixture(toBody.Rectangle(min, max)));
        }
    }
}
