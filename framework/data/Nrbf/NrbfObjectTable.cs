namespace Velnix;

/// <summary>
/// Objects by id. The standard writer hands out small positive ids, so they live in pages made on
/// demand (small enough never to reach the large-object heap); other ids go to a map.
/// </summary>
internal sealed class NrbfObjectTable(int streamLength)
{
    private const int PageBits = 10;
    private const int PageSize = 1 << PageBits;

    // Every object takes at least one byte of the stream, so no dense id exceeds its length.
    private readonly int _denseLimit = Math.Max(streamLength, PageSize);
    private object?[]?[] _pages = new object?[]?[Math.Min((Math.Max(streamLength, PageSize) >> PageBits) + 1, 64)];
    private Dictionary<int, object>? _sparse;

    public object? Get(int id)
    {
        if (id > 0 && id < _denseLimit)
        {
            var page = id >> PageBits;
            return page < _pages.Length ? _pages[page]?[id & (PageSize - 1)] : null;
        }

        return _sparse?.GetValueOrDefault(id);
    }

    public bool TryAdd(int id, object value)
    {
        if (id > 0 && id < _denseLimit)
        {
            var page = id >> PageBits;
            if (page >= _pages.Length)
            {
                Array.Resize(ref _pages, Math.Max(_pages.Length * 2, page + 1));
            }

            var slots = _pages[page] ??= new object?[PageSize];
            ref var slot = ref slots[id & (PageSize - 1)];
            if (slot != null)
            {
                return false;
            }

            slot = value;
            return true;
        }

        _sparse ??= [];
        return _sparse.TryAdd(id, value);
    }
}
