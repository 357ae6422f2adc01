namespace Velnix;

/// <summary>Identifiers and hashing.</summary>
public static partial class VUtil
{
    private const long UniqueIndexStart = 1000;
    private const int StringHashModulus = 1000000009;

    private static long s_uniqueIndex = UniqueIndexStart;
    private static int s_uniqueIndex32 = (int)UniqueIndexStart;

    /// <summary>The next process-wide 64-bit id; the first one of a run is 1001.</summary>
    public static long CreateUniqueId() => Interlocked.Increment(ref s_uniqueIndex);

    /// <summary><paramref name="startIndex"/> plus the next id; the shared counter advances.</summary>
    public static long CreateUniqueId(long startIndex) => startIndex + CreateUniqueId();

    public static int CreateUniqueId32() => Interlocked.Increment(ref s_uniqueIndex32);

    /// <summary>Moves the 64-bit counter so the next id is <paramref name="value"/> + 1.</summary>
    public static long SetUniqueIndex(int value)
    {
        Interlocked.Exchange(ref s_uniqueIndex, value);
        return value;
    }

    /// <summary>
    /// A polynomial hash over UTF-16 units. Products and sums wrap at 32 bits before the
    /// remainder, so the result can be negative; stored hashes depend on exactly this.
    /// </summary>
    public static int StringHash(string str)
    {
        int h = 0, p = 1;
        foreach (var c in str)
        {
            unchecked
            {
                h = (h + p * (c - 96)) % StringHashModulus;
                p = p * 31 % StringHashModulus;
            }
        }
        return h;
    }

    /// <summary>Puts both id counters back to their start; for tests.</summary>
    public static void ResetUniqueIdsForTests()
    {
        Interlocked.Exchange(ref s_uniqueIndex, UniqueIndexStart);
        Interlocked.Exchange(ref s_uniqueIndex32, (int)UniqueIndexStart);
    }
}
