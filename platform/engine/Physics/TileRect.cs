namespace Wordvale.Engine.Physics;

/// <summary>A rectangle of grid cells: the lower-left cell and the size in cells.</summary>
public readonly record struct TileRect(int X, int Y, int Width, int Height);
