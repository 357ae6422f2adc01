namespace Velnix;

/// <summary>A reference to fill in once the stream is read.</summary>
internal readonly record struct NrbfFixup(int Id, int Offset, object Target, int Index, NrbfMember? Member, NrbfType? ElementType)
{
    /// <summary>Set when the value is a dictionary that is built only at the end.</summary>
    public object? Value { get; init; }
}
