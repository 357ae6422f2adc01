// The standard serializer, for checking our codec against it in tests only.
#pragma warning disable SYSLIB0011, SYSLIB0050

using System.Runtime.Serialization;
using System.Runtime.Serialization.Formatters.Binary;
using Velnix;
using Wordvale.Engine;

namespace Wordvale.Testing;

internal static class StandardSerializer
{
    /// <summary>With <paramref name="library"/>, our classes are recorded under that library name, as other tools did.</summary>
    public static byte[] Serialize(object graph, string? library = null)
    {
        using var stream = new MemoryStream();
        var formatter = Make();
        // Without a library name no binder is set, and the formatter records each type's real
        // assembly.
        if (library != null)
        {
            formatter.Binder = new RenamingBinder(library);
        }

        formatter.Serialize(stream, graph);
        return stream.ToArray();
    }

    public static object Deserialize(byte[] bytes)
    {
        using var stream = new MemoryStream(bytes);
        return Make().Deserialize(stream);
    }

    // With the framework's own surrogates, as the framework's serializer is configured.
    private static BinaryFormatter Make()
    {
        // Surrogates are looked up by type and context together, so the same context is given to
        // the selector and to the formatter. Serialize and Deserialize both come through here,
        // which keeps the two directions on the same surrogates.
        var context = new StreamingContext(StreamingContextStates.All);
        var selector = new SurrogateSelector();
        selector.AddSurrogate(typeof(Vector2), context, new Vector2SerializationSurrogate());
        selector.AddSurrogate(typeof(Vector3), context, new Vector3SerializationSurrogate());
        selector.AddSurrogate(typeof(Quaternion), context, new QuaternionSerializationSurrogate());
        selector.AddSurrogate(typeof(Color), context, new ColorSerializationSurrogate());
        selector.AddSurrogate(typeof(Color32), context, new Color32SerializationSurrogate());
        return new BinaryFormatter { SurrogateSelector = selector, Context = context };
    }

    private sealed class RenamingBinder(string library) : SerializationBinder
    {
        public override void BindToName(Type serializedType, out string? assemblyName, out string? typeName)
        {
            // With library "Lib", a class from one of these three assemblies is recorded as coming
            // from "Lib". For other types the null name leaves the formatter's default in place,
            // as the null type name does for every type.
            var ours = serializedType.Assembly.GetName().Name is "Wordvale.Game" or "Velnix.Framework" or "Wordvale.Engine";
            assemblyName = ours ? library : null;
            typeName = null;
        }

        /// <summary>
        /// Null means the default lookup. Deserialize sets no binder, so a recorded library name is
        /// resolved as it stands.
        /// </summary>
        public override Type? BindToType(string assemblyName, string typeName) => null;
    }
}
