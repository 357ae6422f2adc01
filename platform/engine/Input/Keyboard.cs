/*
 * Gathers key reports between frames and publishes them together at Commit, which the input
 * service runs once per frame. Down and Up touch only pending state: a ButtonTrack per key for
 * held and edge flags, and an ordered list of key-down events that also keeps repeats.
 */
namespace Wordvale.Engine.Input;

/// <summary>The keyboard as the current frame sees it.</summary>
public sealed class Keyboard
{
    private readonly ButtonTrack[] _keys = new ButtonTrack[(int)Key.Count];
    private readonly List<KeyEvent> _pendingEvents = [];
    private readonly List<KeyEvent> _events = [];
    private int _heldCount;

    /// <summary>Key-down events of this frame in the order they came, repeats included (for text editing).</summary>
    public IReadOnlyList<KeyEvent> Events => _events;

    public bool AnyHeld => _heldCount > 0;

    public bool IsHeld(Key key) => IsKey(key) && _keys[(int)key].Held;

    public bool WasPressed(Key key) => IsKey(key) && _keys[(int)key].Pressed;

    public bool WasReleased(Key key) => IsKey(key) && _keys[(int)key].Released;

    /// <summary>
    /// Goes by events, so a key tapped within the frame counts even when AnyHeld is false, while
    /// repeats alone do not.
    /// </summary>
    public bool AnyPressed()
    {
        foreach (var e in _events)
        {
            if (!e.Repeat)
            {
                return true;
            }
        }
        return false;
    }

    private static bool IsKey(Key key) => key > Key.None && key < Key.Count;

    internal void Down(Key key)
    {
        if (!IsKey(key))
        {
            return;
        }
        // Down, Down without an Up between queues two events, the second with Repeat true.
        var first = _keys[(int)key].Down();
        _pendingEvents.Add(new KeyEvent(key, Repeat: !first));
    }

    internal void Up(Key key)
    {
        if (IsKey(key))
        {
            _keys[(int)key].Up();
        }
    }

    /// <summary>
    /// Up ignores keys that are not down, so no false releases arise; key-down events already
    /// queued still reach the next Commit.
    /// </summary>
    internal void ReleaseAll()
    {
        for (var i = 0; i < _keys.Length; i++)
        {
            _keys[i].Up();
        }
    }

    internal void Commit()
    {
        _heldCount = 0;
        for (var i = 0; i < _keys.Length; i++)
        {
            _keys[i].Commit();
            if (_keys[i].Held)
            {
                _heldCount++;
            }
        }
        _events.Clear();
        _events.AddRange(_pendingEvents);
        _pendingEvents.Clear();
    }
}
