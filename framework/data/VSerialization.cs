using Wordvale.Engine;

namespace Velnix;

/// <summary>The framework's binary object serializer, shared, with surrogates for the engine's value types.</summary>
public static class VSerialization
{
    private static VBinaryFormatter? s_binary_formatter;

    /// <summary>Allows objects of <paramref name="type"/> (and its base classes, as declared types) in binary object streams.</summary>
    public static void RegisterClass(Type type) => NrbfClasses.Register(type);

    public static void RegisterClass<T>()
        where T : class => NrbfClasses.Register(typeof(T));

    /// <summary>A new serializer with the five engine value-type surrogates.</summary>
    public static VBinaryFormatter MakeBinaryFormatter()
    {
        var formatter = new VBinaryFormatter();
        var context = new System.Runtime.Serialization.StreamingContext(System.Runtime.Serialization.StreamingContextStates.All);
        formatter.AddSurrogate(typeof(Vector2), context, new Vector2SerializationSurrogate());
        formatter.AddSurrogate(typeof(Vector3), context, new Vector3SerializationSurrogate());
        formatter.AddSurrogate(typeof(Quaternion), context, new QuaternionSerializationSurrogate());
        formatter.AddSurrogate(typeof(Color), context, new ColorSerializationSurrogate());
        formatter.AddSurrogate(typeof(Color32), context, new Color32SerializationSurrogate());
        return formatter;
    }

    /// <summary>The shared serializer, built on first use and kept for the process.</summary>
    public static VBinaryFormatter GetBinaryFormatter() => s_binary_formatter ??= MakeBinaryFormatter();

    public static void Serialize(Stream stream, object graph) => GetBinaryFormatter().Serialize(stream, graph);

    public static void Serialize(BinaryWriter writer, object graph)
    {
        // Whatever the writer holds back must precede the stream.
        writer.Flush();
        GetBinaryFormatter().Serialize(writer.BaseStream, graph);
    }

    public static object? Deserialize(Stream stream) => GetBinaryFormatter().Deserialize(stream);

    public static object? Deserialize(BinaryReader reader) => GetBinaryFormatter().Deserialize(reader.BaseStream);

    /// <summary>A null root stays null; a root that is not a <typeparamref name="T"/> is a cast error.</summary>
    public static T? Deserialize<T>(Stream stream) => (T?)Deserialize(stream);

    public static T? Deserialize<T>(BinaryReader reader) => (T?)Deserialize(reader);
}
