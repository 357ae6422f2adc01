/*
 * Gives five engine value types a serialized form made of named members.
 * VBinaryFormatter.AddSurrogate pairs such a surrogate with its type; GetObjectData then writes
 * each component under a short key, and SetObjectData builds a value from the same keys. The two
 * methods of a class must agree on names and number types, since stored data is matched by them:
 * renaming a key makes existing streams unreadable. The classes hold no state, so one instance can
 * serve many values.
 */
using System.Runtime.Serialization;
using Wordvale.Engine;

namespace Velnix;

/// <summary>Stores a <see cref="Vector2"/> as "x", "y".</summary>
public sealed class Vector2SerializationSurrogate : ISerializationSurrogate
{
    public void GetObjectData(object obj, SerializationInfo info, StreamingContext context)
    {
        // The cast unboxes, so obj must be exactly a Vector2; another struct type raises
        // InvalidCastException.
        var v = (Vector2)obj;
        info.AddValue("x", v.x);
        info.AddValue("y", v.y);
    }

    /// <summary>
    /// The result is a new value and obj is left untouched, so the caller must use what is
    /// returned. A missing key raises SerializationException instead of defaulting to 0.
    /// </summary>
    public object SetObjectData(object obj, SerializationInfo info, StreamingContext context, ISurrogateSelector? selector) =>
        new Vector2(info.GetSingle("x"), info.GetSingle("y"));
}

/// <summary>Stores a <see cref="Vector3"/> as "x", "y", "z".</summary>
public sealed class Vector3SerializationSurrogate : ISerializationSurrogate
{
    public void GetObjectData(object obj, SerializationInfo info, StreamingContext context)
    {
        var v = (Vector3)obj;
        info.AddValue("x", v.x);
        info.AddValue("y", v.y);
        info.AddValue("z", v.z);
    }

    /// <summary>
    /// Values are found by name, so the order of the AddValue calls does not matter here, but the
    /// constructor's argument order does.
    /// </summary>
    public object SetObjectData(object obj, SerializationInfo info, StreamingContext context, ISurrogateSelector? selector) =>
        new Vector3(info.GetSingle("x"), info.GetSingle("y"), info.GetSingle("z"));
}

/// <summary>Stores a <see cref="Quaternion"/> as "x", "y", "z", "w".</summary>
public sealed class QuaternionSerializationSurrogate : ISerializationSurrogate
{
    public void GetObjectData(object obj, SerializationInfo info, StreamingContext context)
    {
        var q = (Quaternion)obj;
        info.AddValue("x", q.x);
        info.AddValue("y", q.y);
        info.AddValue("z", q.z);
        info.AddValue("w", q.w);
    }

    /// <summary>
    /// The four components are passed on as stored, with no normalization here.
    /// </summary>
    public object SetObjectData(object obj, SerializationInfo info, StreamingContext context, ISurrogateSelector? selector) =>
        new Quaternion(info.GetSingle("x"), info.GetSingle("y"), info.GetSingle("z"), info.GetSingle("w"));
}

/// <summary>Stores a <see cref="Color"/> as "r", "g", "b", "a".</summary>
public sealed class ColorSerializationSurrogate : ISerializationSurrogate
{
    public void GetObjectData(object obj, SerializationInfo info, StreamingContext context)
    {
        var c = (Color)obj;
        info.AddValue("r", c.r);
        info.AddValue("g", c.g);
        info.AddValue("b", c.b);
        info.AddValue("a", c.a);
    }

    public object SetObjectData(object obj, SerializationInfo info, StreamingContext context, ISurrogateSelector? selector) =>
        new Color(info.GetSingle("r"), info.GetSingle("g"), info.GetSingle("b"), info.GetSingle("a"));
}

/// <summary>Stores a <see cref="Color32"/> as "r", "g", "b", "a", one byte each.</summary>
public sealed class Color32SerializationSurrogate : ISerializationSurrogate
{
    public void GetObjectData(object obj, SerializationInfo info, StreamingContext context)
    {
        var c = (Color32)obj;
        info.AddValue("r", c.r);
        info.AddValue("g", c.g);
        info.AddValue("b", c.b);
        info.AddValue("a", c.a);
    }

    /// <summary>
    /// Shares its key names with the Color surrogate but reads bytes, not floats, so the two stored
    /// forms are not interchangeable.
    /// </summary>
    public object SetObjectData(object obj, SerializationInfo info, StreamingContext context, ISurrogateSelector? selector) =>
        new Color32(info.GetByte("r"), info.GetByte("g"), info.GetByte("b"), info.GetByte("a"));
}
