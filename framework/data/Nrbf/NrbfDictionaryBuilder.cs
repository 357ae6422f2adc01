namespace Velnix;

/// <summary>A dictionary record as read; the map is built once every pair and value is known.</summary>
internal sealed class NrbfDictionaryBuilder(NrbfType type, long offset)
{
    public NrbfType Type { get; } = type;

    public long Offset { get; } = offset;

    public int PairsId { get; set; }

    public NrbfPairBuffer? Pairs { get; set; }

    public object? Dictionary { get; set; }
}
