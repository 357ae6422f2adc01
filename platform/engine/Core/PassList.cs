namespace Wordvale.Engine.Core;

/// <summary>
/// Behaviours of one execution order that take one per-frame callback. Removal leaves a hole that
/// is compacted after the pass, and additions during a pass wait for the next one, so callbacks
/// may change the list and a steady frame allocates nothing.
/// </summary>
internal sealed class PassList
{
    private Behaviour?[] _items = new Behaviour?[64];
    private int _count;
    private int _holes;

    public int Count => _count - _holes;

    public void Add(Behaviour b, ref int slot)
    {
        if (slot >= 0)
        {
            return;
        }
        if (_count == _items.Length)
        {
            Array.Resize(ref _items, _items.Length * 2);
        }
        slot = _count;
        _items[_count++] = b;
    }

    public void Remove(ref int slot)
    {
        if (slot < 0)
        {
            return;
        }
        _items[slot] = null;
        slot = -1;
        _holes++;
    }

    /// <summary>The number of slots a pass should visit: what was there when it began.</summary>
    public int PassLength => _count;

    public Behaviour? this[int index] => _items[index];

    public void Compact(PassKind kind)
    {
        if (_holes == 0)
        {
            return;
        }
        var write = 0;
        for (var read = 0; read < _count; read++)
        {
            var b = _items[read];
            if (b is null)
            {
                continue;
            }
            _items[write] = b;
            switch (kind)
            {
                case PassKind.Update:
                    b.UpdateSlot = write;
                    break;
                case PassKind.Fixed:
                    b.FixedSlot = write;
                    break;
                case PassKind.Late:
                    b.LateSlot = write;
                    break;
            }
            write++;
        }
        Array.Clear(_items, write, _count - write);
        _count = write;
        _holes = 0;
    }
}

internal enum PassKind
{
    Update,
    Fixed,
    Late,
}

/// <summary>
/// One per-frame pass (fixed, per-frame or late callbacks): a list per execution order, run from
/// the lowest order up.
/// </summary>
internal sealed class Pass(PassKind kind)
{
    private readonly List<(int Order, PassList List)> _bands = [];

    public PassKind Kind { get; } = kind;

    public int Count
    {
        get
        {
            var n = 0;
            foreach (var band in _bands)
            {
                n += band.List.Count;
            }
            return n;
        }
    }

    public int BandCount => _bands.Count;

    public PassList Band(int index) => _bands[index].List;

    public void Add(Behaviour b, ref int slot) => ListFor(ExecutionOrderAttribute.Of(b.GetType())).Add(b, ref slot);

    public void Remove(Behaviour b, ref int slot)
    {
        if (slot >= 0)
        {
            ListFor(ExecutionOrderAttribute.Of(b.GetType())).Remove(ref slot);
        }
    }

    private PassList ListFor(int order)
    {
        var i = 0;
        while (i < _bands.Count && _bands[i].Order < order)
        {
            i++;
        }
        if (i < _bands.Count && _bands[i].Order == order)
        {
            return _bands[i].List;
        }
        var list = new PassList();
        _bands.Insert(i, (order, list));
        return list;
    }
}
