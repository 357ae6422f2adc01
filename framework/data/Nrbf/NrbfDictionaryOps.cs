namespace Velnix;

/// <summary>Typed work on an Int32-keyed dictionary, so neither reading nor writing boxes its entries.</summary>
internal abstract class NrbfDictionaryOps
{
    public abstract object Create(int capacity);

    public abstract int Count(object dictionary);

    /// <summary>The map's change counter as the standard serializer records it; readers ignore it.</summary>
    public abstract int Version(object dictionary);

    /// <summary>The bucket count the standard serializer records as "HashSize" (0 for a map never filled).</summary>
    public abstract int HashSize(object dictionary);

    public abstract IEnumerable<KeyValuePair<int, object?>> Pairs(object dictionary);

    /// <summary>Adds the pairs in stream order; false with the index of the first duplicate key or misfit value.</summary>
    public abstract bool Fill(object dictionary, NrbfPairBuffer pairs, NrbfObjectBuilder builder, out int failedIndex, out bool duplicate);
}

internal sealed class NrbfDictionaryOps<TValue> : NrbfDictionaryOps
    where TValue : class
{
    public override object Create(int capacity) => new Dictionary<int, TValue>(capacity);

    // The counter is private to the map; where the runtime names it otherwise, the count of a map filled by additions alone stands in.
    private static readonly System.Reflection.FieldInfo? s_version =
        typeof(Dictionary<int, TValue>).GetField("_version", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic);

    public override int Count(object dictionary) => ((Dictionary<int, TValue>)dictionary).Count;

    public override int Version(object dictionary) =>
        s_version?.GetValue(dictionary) is int version ? version : Count(dictionary);

    // EnsureCapacity(0) reports the current capacity without changing the map.
    public override int HashSize(object dictionary) => ((Dictionary<int, TValue>)dictionary).EnsureCapacity(0);

    public override IEnumerable<KeyValuePair<int, object?>> Pairs(object dictionary)
    {
        foreach (var pair in (Dictionary<int, TValue>)dictionary)
        {
            yield return new KeyValuePair<int, object?>(pair.Key, pair.Value);
        }
    }

    public override bool Fill(object dictionary, NrbfPairBuffer pairs, NrbfObjectBuilder builder, out int failedIndex, out bool duplicate)
    {
        var map = (Dictionary<int, TValue>)dictionary;
        var keys = pairs.Keys;
        var values = pairs.Values;
        var ids = pairs.ValueIds;
        for (var i = 0; i < keys.Length; i++)
        {
            var value = ids[i] != 0 ? builder.Resolve(ids[i], pairs.Offset) : NrbfObjectBuilder.Unwrap(values?[i]);
            if ((value != null && value is not TValue) || !map.TryAdd(keys[i], (TValue)value!))
            {
                failedIndex = i;
                duplicate = value is null or TValue;
                return false;
            }
        }

        failedIndex = -1;
        duplicate = false;
        return true;
    }
}
