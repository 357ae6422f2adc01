namespace Wordvale.Tools.Art;

/// <summary>A fixed integer hash standing in for randomness, so speckles land in the same place every run.</summary>
internal static class Noise
{
    public static uint Hash(int x, int y, int seed)
    {
        var h = (uint)x * 374761393u + (uint)y * 668265263u + (uint)seed * 2654435761u;
        h = (h ^ (h >> 13)) * 1274126177u;
        return h ^ (h >> 16);
    }

    /// <summary>True for about one pixel in <paramref name="oneIn"/>.</summary>
    public static bool Chance(int x, int y, int seed, int oneIn) => Hash(x, y, seed) % (uint)oneIn == 0;
}
