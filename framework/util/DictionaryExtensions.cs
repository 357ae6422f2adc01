/*
 * Adds lookup with a fallback, overwriting, add-if-absent and removal by key or value to
 * dictionaries, changing the one passed in.
 */
namespace Velnix;

public static class DictionaryExtensions
{
    /// <summary>
    /// A key stored with a null value returns that null, not defValue.
    /// </summary>
    public static TValue GetValue<TKey, TValue>(this IDictionary<TKey, TValue> dic, TKey key, TValue defValue) =>
        dic.TryGetValue(key, out var value) ? value : defValue;

    public static void SetValue<TKey, TValue>(this IDictionary<TKey, TValue> dic, TKey key, TValue value) => dic[key] = value;

    /// <summary>
    /// An existing key keeps its old value, and the caller is not told.
    /// </summary>
    public static void TryAdd<TKey, TValue>(this IDictionary<TKey, TValue> dic, TKey key, TValue value)
    {
        if (!dic.ContainsKey(key))
        {
            dic.Add(key, value);
        }
    }

    public static void TryRemove<TKey, TValue>(this IDictionary<TKey, TValue> dic, TKey key) => dic.Remove(key);

    /// <summary>Removes every entry whose value satisfies <paramref name="predicate"/>; keys are collected first.</summary>
    public static void RemoveAll<TKey, TValue>(this IDictionary<TKey, TValue> dic, Func<TValue, bool> predicate)
    {
        ArgumentNullException.ThrowIfNull(predicate);
        // ToList ends the enumeration before the first removal, because removing entries while
        // enumerating can throw.
        var doomed = dic.Where(pair => predicate(pair.Value)).Select(pair => pair.Key).ToList();
        foreach (var key in doomed)
        {
            dic.Remove(key);
        }
    }
}
