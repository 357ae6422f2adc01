namespace Velnix;

public static class LinqExtensions
{
    public static void ForEach<T>(this IEnumerable<T> sequence, Action<T> action)
    {
        ArgumentNullException.ThrowIfNull(action);
        foreach (var item in sequence)
        {
            action(item);
        }
    }

    public static int FindIndex<T>(this IEnumerable<T> items, Func<T, bool> predicate)
    {
        ArgumentNullException.ThrowIfNull(items);
        ArgumentNullException.ThrowIfNull(predicate);
        var index = 0;
        foreach (var item in items)
        {
            if (predicate(item))
            {
                return index;
            }

            index++;
        }

        return -1;
    }

    /// <summary>The earliest element with the smallest key; the default when empty.</summary>
    public static T? MinBy<T, TKey>(this IEnumerable<T> source, Func<T, TKey> propSelector) =>
        source.OrderBy(propSelector).FirstOrDefault();

    /// <summary>The latest element with the largest key (the last of a stable ascending sort); the default when empty.</summary>
    public static T? MaxBy<T, TKey>(this IEnumerable<T> source, Func<T, TKey> propSelector) =>
        source.OrderBy(propSelector).LastOrDefault();

    public static IEnumerable<T> Except<T>(this IEnumerable<T> listA, IEnumerable<T> listB, Func<T?, T?, bool> lambda) =>
        listA.Except(listB, new LambdaComparer<T>(lambda));

    public static IEnumerable<T> Intersect<T>(this IEnumerable<T> listA, IEnumerable<T> listB, Func<T?, T?, bool> lambda) =>
        listA.Intersect(listB, new LambdaComparer<T>(lambda));
}
