using System.Collections;
using System.Reflection;

namespace Velnix;

/// <summary>Deep copies and collection helpers.</summary>
public static partial class VUtil
{
    private const int MemsetBlock = 1024;

    // Copies nest this deep at most: a collection that holds itself is refused, not a stack overflow.
    private const int MaxCloneDepth = 256;

    private const BindingFlags InstanceFields = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    private static readonly Random random = new();

    /// <summary>
    /// A deep copy of arrays, lists and dictionaries (keys kept); objects that clone themselves do so;
    /// other objects get a new instance whose non-null fields hold the same values (references copied).
    /// </summary>
    public static T CloneProcedure<T>(T obj) => (T)Clone(obj, 0)!;

    /// <summary>Copies <paramref name="obj"/>'s non-null fields (or elements), cloned, into <paramref name="copiedObject"/>.</summary>
    public static void DataCopy(object copiedObject, object obj) => CopyInto(copiedObject, obj, 0);

    public static void DataCopy<T>(ref T copiedObject, object obj)
    {
        object boxed = copiedObject!;
        CopyInto(boxed, obj, 0);
        copiedObject = (T)boxed;
    }

    public static void Swap<T>(ref T x, ref T y) => (x, y) = (y, x);

    public static void Memset(int[] target, int value) => Memset(target, value, target.Length);

    /// <summary>Sets elements 0 to <paramref name="count"/> − 1: one block by hand, the rest by copying it forward.</summary>
    public static void Memset(int[] target, int value, int count)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(count, target.Length);
        var first = Math.Min(MemsetBlock, count);
        for (var i = 0; i < first; i++)
        {
            target[i] = value;
        }

        for (var at = first; at < count; at += MemsetBlock)
        {
            Array.Copy(target, 0, target, at, Math.Min(MemsetBlock, count - at));
        }
    }

    public static KeyValuePair<K, U> MakePair<K, U>() => new(default!, default!);

    public static KeyValuePair<K, U> MakePair<K, U>(K key, U value) => new(key, value);

    public static KeyValuePair<string, U> MakePair<U>(string key)
        where U : new() => new(key, new U());

    /// <summary>Fisher–Yates.</summary>
    public static void Shuffle<T>(List<T> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        var n = list.Count;
        while (n > 1)
        {
            var k = random.Next(n);
            n--;
            (list[k], list[n]) = (list[n], list[k]);
        }
    }

    public static void Shuffle<T>(T[] array) => Shuffle(array, array.Length, 2 * array.Length);

    public static void Shuffle<T>(T[] array, int count) => Shuffle(array, array.Length, count);

    /// <summary><paramref name="count"/> − 1 swaps of two positions drawn independently below <paramref name="arrayLen"/>.</summary>
    public static void Shuffle<T>(T[] array, int arrayLen, int count)
    {
        ArgumentNullException.ThrowIfNull(array);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(arrayLen, array.Length);
        for (var i = 1; i < count; i++)
        {
            var a = RandomRange(0, arrayLen);
            var b = RandomRange(0, arrayLen);
            (array[a], array[b]) = (array[b], array[a]);
        }
    }

    private static object? Clone(object? obj, int depth)
    {
        if (obj == null)
        {
            return null;
        }

        var type = obj.GetType();
        if (type.IsPrimitive || type.IsEnum || obj is string)
        {
            return obj;
        }

        if (++depth > MaxCloneDepth)
        {
            throw new InvalidOperationException($"The copy of {type.Name} nests deeper than {MaxCloneDepth} levels; does a collection hold itself?");
        }

        switch (obj)
        {
            case Array array:
            {
                var copy = Array.CreateInstance(type.GetElementType()!, array.Length);
                for (var i = 0; i < array.Length; i++)
                {
                    copy.SetValue(Clone(array.GetValue(i), depth), i);
                }

                return copy;
            }

            case IList list:
            {
                var copy = (IList)Activator.CreateInstance(type, nonPublic: true)!;
                foreach (var item in list)
                {
                    copy.Add(Clone(item, depth));
                }

                return copy;
            }

            case IDictionary dictionary:
            {
                var copy = (IDictionary)Activator.CreateInstance(type, nonPublic: true)!;
                foreach (DictionaryEntry entry in dictionary)
                {
                    copy.Add(entry.Key, Clone(entry.Value, depth));
                }

                return copy;
            }

            case ICloneable cloneable:
                return cloneable.Clone();
        }

        if (!type.IsClass && !type.IsValueType)
        {
            return null;
        }

        var instance = Activator.CreateInstance(type, nonPublic: true)!;
        foreach (var field in type.GetFields(InstanceFields))
        {
            if (field.GetValue(obj) is { } value)
            {
                field.SetValue(instance, value);
            }
        }

        return instance;
    }

    private static void CopyInto(object copiedObject, object? obj, int depth)
    {
        ArgumentNullException.ThrowIfNull(copiedObject);
        var target = copiedObject.GetType();
        if (obj == null || target.IsPrimitive || target.IsEnum || copiedObject is string)
        {
            return;
        }

        if (obj is Array source && copiedObject is Array destination)
        {
            if (destination.Length < source.Length)
            {
                throw new ArgumentException($"The copy holds {destination.Length} elements; {source.Length} are to be copied.", nameof(copiedObject));
            }

            for (var i = 0; i < source.Length; i++)
            {
                destination.SetValue(Clone(source.GetValue(i), depth), i);
            }

            return;
        }

        var type = obj.GetType();
        if (target != type && !target.IsSubclassOf(type))
        {
            return;
        }

        foreach (var field in type.GetFields(InstanceFields))
        {
            if (field.GetValue(obj) is { } value)
            {
                field.SetValue(copiedObject, Clone(value, depth));
            }
        }
    }
}
