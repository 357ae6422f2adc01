namespace Wordvale.Engine.Core;

/// <summary>
/// Behaviours that take one kind of step. Removal leaves a hole that is compacted after the
/// pass, and additions during a pass wait for the next one, so callbacks may change the list
/// and a steady frame allocates nothing.
/// </summary>
internal sealed class StepList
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

    public void Compact(StepKind kind)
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
                case StepKind.Update:
                    b.UpdateSlot = write;
                    break;
                case StepKind.Fixed:
                    b.FixedSlot = write;
                    break;
                case StepKind.Late:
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

internal enum StepKind
{
    Update,
    Fixed,
    Late,
}
