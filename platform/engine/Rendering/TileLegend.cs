namespace Wordvale.Engine.Rendering;

/// <summary>
/// One symbol of a tile map's rows: which tile of the sheet it draws and whether it is solid
/// ground. Tiles are counted left to right, then top to bottom across the sheet, from 0.
/// </summary>
public sealed class TileLegend
{
    public TileLegend()
    {
    }

    public TileLegend(string symbol, int tile, bool solid = true)
    {
        Symbol = symbol;
        Tile = tile;
        Solid = solid;
    }

    /// <summary>A single character; ' ' and '.' are always empty and cannot be defined.</summary>
    public string Symbol { get; set; } = "#";

    public int Tile { get; set; }

    public bool Solid { get; set; } = true;
}

/// <summary>A cell of a tile map: column <see cref="X"/> from the left, row <see cref="Y"/> from the bottom.</summary>
public readonly record struct TileCell(int X, int Y);
