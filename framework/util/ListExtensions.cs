namespace Velnix;

public static class ListExtensions
{
    /// <summary>Appends <paramref name="element"/> unless an equal one is there; true when it was added.</summary>
    public static bool AddUnique<T>(this IList<T> list, T element)
    {
        if (list.Contains(element))
        {
            return false;
        }

        list.Add(element);
        return true;
    }

    /// <summary>Cuts the list to <paramref name="size"/> or fills it up with <paramref name="element"/>.</summary>
    public static void Resize<T>(this List<T> list, int size, T element)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(size);
        if (list.Count > size)
        {
            list.RemoveRange(size, list.Count - size);
            return;
        }

        list.EnsureCapacity(size);
        while (list.Count < size)
        {
            list.Add(element);
        }
    }
}
