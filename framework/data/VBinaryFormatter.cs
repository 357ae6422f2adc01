using System.Runtime.Serialization;

namespace Velnix;

/// <summary>
/// The framework's binary object serializer: writes and reads MS-NRBF streams of the allowed
/// types (see <see cref="VSerialization.RegisterClass(Type)"/>) with our own hardened codec.
/// It is not the runtime's BinaryFormatter and never loads a type named by a stream.
/// </summary>
public sealed class VBinaryFormatter
{
    private readonly Dictionary<Type, ISerializationSurrogate> _surrogates = [];
    private NrbfTypeTable _types;

    public VBinaryFormatter()
    {
        _types = new NrbfTypeTable(_surrogates);
    }

    public StreamingContext Context { get; set; } = new(StreamingContextStates.All);

    /// <summary>Stores values of the value type <paramref name="type"/> as the surrogate's named members.</summary>
    public void AddSurrogate(Type type, StreamingContext context, ISerializationSurrogate surrogate)
    {
        ArgumentNullException.ThrowIfNull(type);
        ArgumentNullException.ThrowIfNull(surrogate);
        if (!type.IsValueType || type.IsPrimitive || type.IsEnum)
        {
            throw new ArgumentException($"Surrogates serve struct types only, not {type}.", nameof(type));
        }

        Context = context;
        _surrogates[type] = surrogate;

        // Described types may depend on the surrogates: start afresh.
        _types = new NrbfTypeTable(_surrogates);
    }

    public void Serialize(Stream serializationStream, object graph)
    {
        ArgumentNullException.ThrowIfNull(serializationStream);
        ArgumentNullException.ThrowIfNull(graph);
        NrbfEncoder.Encode(serializationStream, graph, _types, Context);
    }

    public object? Deserialize(Stream serializationStream) => Deserialize(serializationStream, null);

    /// <summary>
    /// Reads one stream from the stream's position and leaves the position after its end record
    /// when the stream can seek. With <paramref name="rootType"/>, a root of another type is refused
    /// before the rest of the stream is built.
    /// </summary>
    public object? Deserialize(Stream serializationStream, Type? rootType)
    {
        ArgumentNullException.ThrowIfNull(serializationStream);
        byte[] data;
        int start;
        int end;
        if (serializationStream is MemoryStream memory && memory.TryGetBuffer(out var segment))
        {
            data = segment.Array!;
            start = segment.Offset + (int)memory.Position;
            end = segment.Offset + segment.Count;
        }
        else
        {
            using var copy = new MemoryStream();
            var origin = serializationStream.CanSeek ? serializationStream.Position : 0;
            serializationStream.CopyTo(copy);
            data = copy.GetBuffer();
            start = 0;
            end = (int)copy.Length;
            if (serializationStream.CanSeek)
            {
                serializationStream.Position = origin;
            }
        }

        var root = NrbfDecoder.Decode(data, start, end, _types, Context, rootType, out var consumed);
        if (serializationStream.CanSeek)
        {
            serializationStream.Position += consumed;
        }

        return root;
    }
}
