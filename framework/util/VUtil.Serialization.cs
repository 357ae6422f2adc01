using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Velnix;

/// <summary>The framework's static utility class; its families live in partial files by subject.</summary>
public static partial class VUtil
{
    private const int SerializableStreamCapacity = 1048576;

    // The engine's JSON utility form: public instance fields only, compact, no properties.
    private static readonly JsonSerializerOptions s_jsonOptions = new()
    {
        IncludeFields = true,
        TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { KeepSerializableFieldsOnly } },
    };

    public static string ToJson(object obj) => JsonSerializer.Serialize(obj, obj.GetType(), s_jsonOptions);

    public static T? FromJson<T>(string json) => JsonSerializer.Deserialize<T>(json, s_jsonOptions);

    public static object? FromJson(string json, Type type) => JsonSerializer.Deserialize(json, type, s_jsonOptions);

    /// <summary>Writes <paramref name="graph"/> into the file (created or emptied) with the shared serializer.</summary>
    public static bool SerializeBinary(string filename, object graph)
    {
        // Encode first: a graph that cannot be written must not empty the file it would replace.
        using var encoded = new MemoryStream();
        VSerialization.Serialize(encoded, graph);
        using var file = VFile.OpenBinary(filename, false)!;
        file.Stream!.Write(encoded.GetBuffer(), 0, (int)encoded.Length);
        return true;
    }

    /// <summary>The default when the file does not exist; a root that is not a <typeparamref name="T"/> is a cast error.</summary>
    public static T? DeserializeBinary<T>(string filename)
    {
        using var file = VFile.OpenBinary(filename, true);
        return file == null ? default : VSerialization.Deserialize<T>(file.BinaryReader!);
    }

    public static T? DeserializeBinary<T>(byte[] data)
    {
        using var stream = new MemoryStream(data, 0, data.Length, writable: false, publiclyVisible: true);
        return VSerialization.Deserialize<T>(stream);
    }

    /// <summary>The whole internal buffer of a 1 MiB memory stream after <paramref name="fun"/> wrote to it, not trimmed.</summary>
    public static byte[] MakeSerializableStream(Action<MemoryStream> fun)
    {
        using var stream = new MemoryStream(SerializableStreamCapacity);
        fun(stream);
        return stream.GetBuffer();
    }

    public static byte[] MakeSerializableWriter(Action<BinaryWriter> fun)
    {
        using var stream = new MemoryStream(SerializableStreamCapacity);
        using (var writer = new BinaryWriter(stream, System.Text.Encoding.UTF8, leaveOpen: true))
        {
            fun(writer);
        }

        return stream.GetBuffer();
    }

    public static void MakeDeserializableStream(byte[] buffer, Action<MemoryStream> fun)
    {
        using var stream = new MemoryStream(buffer, 0, buffer.Length, writable: false, publiclyVisible: true);
        fun(stream);
    }

    public static void MakeDeserializableReader(byte[] buffer, Action<BinaryReader> fun)
    {
        using var stream = new MemoryStream(buffer, 0, buffer.Length, writable: false, publiclyVisible: true);
        using var reader = new BinaryReader(stream);
        fun(reader);
    }

    /// <summary>Writes the registry whole as one binary object stream into the file.</summary>
    public static void WriteAllBinaryDataInfos(string filename, object dataInfoManager) =>
        VFile.WriteAllBinaryDatas(filename, (formatter, stream) => formatter.Serialize(stream, dataInfoManager));

    public static object? ReadAllBinaryDataInfos(string filename)
    {
        object? result = null;
        VFile.ReadAllBinaryDatas(filename, (formatter, stream) => result = formatter.Deserialize(stream));
        return result;
    }

    private static void KeepSerializableFieldsOnly(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object)
        {
            return;
        }

        for (var i = info.Properties.Count - 1; i >= 0; i--)
        {
            if (info.Properties[i].AttributeProvider is not FieldInfo { IsPublic: true, IsStatic: false, IsNotSerialized: false })
            {
                info.Properties.RemoveAt(i);
            }
        }
    }
}
