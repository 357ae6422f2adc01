namespace Velnix;

public static class EngineExtensions
{
    /// <summary>Whether the layer mask has bit (<paramref name="layer"/> &amp; 31) set.</summary>
    public static bool Contains(this int mask, int layer) => (mask & (1 << (layer & 31))) != 0;
}
