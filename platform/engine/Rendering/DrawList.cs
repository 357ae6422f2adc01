namespace Wordvale.Engine.Rendering;

/// <summary>
/// A camera's renderers for one frame, back to front. The storage is reused from frame to frame,
/// so a steady scene builds and sorts it without allocating.
/// </summary>
public sealed class DrawList
{
    private static readonly Comparison<DrawItem> Order = DrawItem.Compare;

    private DrawItem[] _items = new DrawItem[64];
    private int _count;

    public int Count => _count;

    public DrawItem this[int index] => (uint)index < (uint)_count ? _items[index] : throw new ArgumentOutOfRangeException(nameof(index));

    public ReadOnlySpan<DrawItem> Items => _items.AsSpan(0, _count);

    internal void Clear() => _count = 0;

    /// <summary>Empties the list and lets go of every renderer it held.</summary>
    internal void Reset()
    {
        Array.Clear(_items, 0, _count);
        _count = 0;
    }

    internal void Add(in DrawItem item)
    {
        if (_count == _items.Length)
        {
            Array.Resize(ref _items, _items.Length * 2);
        }
        _items[_count++] = item;
    }

    internal void RemoveAll(Renderer renderer)
    {
        var kept = 0;
        for (var i = 0; i < _count; i++)
        {
            if (!ReferenceEquals(_items[i].Renderer, renderer))
            {
                _items[kept++] = _items[i];
            }
        }
        if (kept < _count)
        {
            Array.Clear(_items, kept, _count - kept);
            _count = kept;
        }
    }

    /// <summary>Sorts and drops references left over from a longer list, so destroyed renderers can be collected.</summary>
    internal void Finish(int previousCount)
    {
        _items.AsSpan(0, _count).Sort(Order);
        if (previousCount > _count)
        {
            Array.Clear(_items, _count, previousCount - _count);
        }
    }
}
