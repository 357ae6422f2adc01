namespace Velnix;

/// <summary>A class or array record being read: what it builds and which member or element comes next.</summary>
internal sealed class NrbfFrame
{
    public bool IsArray;
    public int Offset;
    public int Id;
    public NrbfLayout? Layout;

    /// <summary>The object, array, pair buffer, dictionary builder or surrogate values being filled.</summary>
    public object? Target;

    /// <summary>For a pair: its place in the dictionary's pair buffer.</summary>
    public int PairIndex;

    /// <summary>The next member or element.</summary>
    public int Index;
    public int Count;
    public NrbfType? ElementType;
}
