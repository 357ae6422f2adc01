using System.Runtime.Serialization;

namespace Velnix;

/// <summary>An allowed type as the stream records it.</summary>
internal sealed class NrbfType
{
    public required NrbfKind Kind { get; init; }

    public required Type ClrType { get; init; }

    /// <summary>The recorded class name, without a library (generic arguments carry theirs).</summary>
    public required string Name { get; init; }

    /// <summary>The library a class is recorded under; null for the standard library's classes.</summary>
    public string? Library { get; init; }

    public NrbfPrimitive Primitive { get; init; }

    public NrbfContract? Contract { get; init; }

    public ISerializationSurrogate? Surrogate { get; init; }

    /// <summary>Element of an array; value of a dictionary or pair (keys are always Int32).</summary>
    public NrbfType? Element { get; init; }

    public NrbfDictionaryOps? DictionaryOps { get; init; }

    public string QualifiedName => Name + ", " + (Library ?? NrbfTypeTable.CoreLibrary);

    public bool IsSystem => Library == null;
}
