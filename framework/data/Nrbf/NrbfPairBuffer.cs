namespace Velnix;

/// <summary>A dictionary's pairs as read, kept until every value it refers to is known.</summary>
internal sealed class NrbfPairBuffer(NrbfType pairType, int length, long offset)
{
    public NrbfType PairType { get; } = pairType;

    public long Offset { get; } = offset;

    // Every pair's layout was checked to hold a key, so no per-pair flag is needed.
    public int[] Keys { get; } = new int[length];

    /// <summary>Ids of values not yet read when their pair was; 0 where the value is null or in <see cref="Values"/>.</summary>
    public int[] ValueIds { get; } = new int[length];

    /// <summary>Values known when their pair was read; made only when one is, since the standard writer never does this.</summary>
    public object?[]? Values { get; private set; }

    public void SetValue(int index, object? value)
    {
        if (value != null)
        {
            (Values ??= new object?[Keys.Length])[index] = value;
        }
    }
}
