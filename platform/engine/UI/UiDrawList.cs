namespace Wordvale.Engine.UI;

/// <summary>
/// The user interface of one frame as draw commands, back to front: canvases by sort order,
/// each canvas in tree order (a parent before its children, siblings in sibling order). The
/// storage is reused, so a steady frame fills it without allocating. Hosts draw it as it
/// stands after the engine's frame; see <see cref="UiDrawCommand"/> for the meaning of each.
/// </summary>
public sealed class UiDrawList
{
    private UiDrawCommand[] _items = new UiDrawCommand[256];
    private int _count;

    public int Count => _count;

    public ReadOnlySpan<UiDrawCommand> Commands => _items.AsSpan(0, _count);

    public UiDrawCommand this[int index] =>
        (uint)index < (uint)_count ? _items[index] : throw new ArgumentOutOfRangeException(nameof(index));

    internal void Clear()
    {
        // Drop references to sprites, strings and objects that a shorter list no longer holds.
        Array.Clear(_items, 0, _count);
        _count = 0;
    }

    internal void Add(in UiDrawCommand command)
    {
        if (_count == _items.Length)
        {
            Array.Resize(ref _items, _items.Length * 2);
        }
        _items[_count++] = command;
    }
}
