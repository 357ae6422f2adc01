namespace Wordvale.Engine.Rendering;

/// <summary>What a draw item is, so hosts can switch without type tests.</summary>
public enum DrawKind : byte
{
    Sprite,
    TileMap,
    Text,
    Particles,
}
