/*
 * Keeps one track per finger between frames and turns the tracks, together with the primary
 * pointer button, into the contact list that readers see. Down, Move and Up touch only the tracks;
 * Commit rebuilds the list from them, so input arriving between commits stays invisible until the
 * next one. Commit reads the pointer's committed state, so Pointer.Commit has to run first for
 * both to describe the same frame.
 */
using Wordvale.Engine.Mathematics;

namespace Wordvale.Engine.Input;

/// <summary>
/// Every contact on the screen this frame: the primary pointer button while it is held (id 0)
/// and the fingers a host reports (ids from 1). On-screen controls read these.
/// </summary>
public sealed class TouchScreen
{
    private readonly List<Track> _tracks = [];
    private readonly List<TouchContact> _contacts = [];

    public IReadOnlyList<TouchContact> Contacts => _contacts;

    public bool TryGet(int id, out TouchContact contact)
    {
        foreach (var c in _contacts)
        {
            if (c.Id == id)
            {
                contact = c;
                return true;
            }
        }
        contact = default;
        return false;
    }

    internal void Down(int id, Vector2 position)
    {
        var i = IndexOf(id);
        if (i < 0)
        {
            _tracks.Add(new Track { Id = id, Position = position, Down = true, PressedPending = true });
            return;
        }
        var t = _tracks[i];
        t.Position = position;
        // Only a finger that was up counts as newly pressed; a repeated Down just moves it. One
        // that lifts and lands again before Commit is listed as pressed and not released.
        t.PressedPending |= !t.Down;
        t.Down = true;
        _tracks[i] = t;
    }

    internal void Move(int id, Vector2 position)
    {
        var i = IndexOf(id);
        if (i >= 0)
        {
            var t = _tracks[i];
            t.Position = position;
            _tracks[i] = t;
        }
    }

    internal void Up(int id, Vector2? position)
    {
        var i = IndexOf(id);
        if (i >= 0 && _tracks[i].Down)
        {
            var t = _tracks[i];
            t.Position = position ?? t.Position;
            // The track stays in the list until Commit, so a tap that starts and ends within one
            // frame still yields a contact, with Pressed and Released both true.
            t.Down = false;
            _tracks[i] = t;
        }
    }

    internal void ReleaseAll()
    {
        for (var i = 0; i < _tracks.Count; i++)
        {
            Up(_tracks[i].Id, null);
        }
    }

    internal void Commit(Pointer pointer)
    {
        _contacts.Clear();
        var primaryHeld = pointer.IsHeld(PointerButton.Primary);
        var primaryPressed = pointer.WasPressed(PointerButton.Primary);
        var primaryReleased = pointer.WasReleased(PointerButton.Primary);
        if (primaryHeld || primaryPressed || primaryReleased)
        {
            _contacts.Add(new TouchContact(TouchContact.PointerId, pointer.Position, primaryPressed, Released: !primaryHeld));
        }
        for (var i = 0; i < _tracks.Count; i++)
        {
            var t = _tracks[i];
            _contacts.Add(new TouchContact(t.Id, t.Position, t.PressedPending, Released: !t.Down));
            // A press is reported by one Commit only. Track is a struct, so the changed copy must
            // be stored back.
            t.PressedPending = false;
            _tracks[i] = t;
        }
        // Lifted tracks go only after they were listed, which gives each release its one frame.
        _tracks.RemoveAll(static t => !t.Down);
    }

    private int IndexOf(int id)
    {
        for (var i = 0; i < _tracks.Count; i++)
        {
            if (_tracks[i].Id == id)
            {
                return i;
            }
        }
        return -1;
    }

    private struct Track
    {
        public int Id;
        public Vector2 Position;
        public bool Down;
        public bool PressedPending;
    }
}
