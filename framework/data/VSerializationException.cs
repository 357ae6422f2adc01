namespace Velnix;

/// <summary>
/// A binary object stream that cannot be read or an object graph that cannot be written:
/// the message names what is wrong and, for a stream, the byte where it was found.
/// </summary>
public sealed class VSerializationException : Exception
{
    public VSerializationException(string message)
        : base(message)
    {
        Offset = -1;
    }

    public VSerializationException(long offset, string message)
        : base($"Binary object stream, byte {offset}: {message}")
    {
        Offset = offset;
    }

    public VSerializationException(long offset, string message, Exception inner)
        : base($"Binary object stream, byte {offset}: {message}", inner)
    {
        Offset = offset;
    }

    /// <summary>Where in the stream the fault lies; -1 for a fault of the graph being written.</summary>
    public long Offset { get; }
}
