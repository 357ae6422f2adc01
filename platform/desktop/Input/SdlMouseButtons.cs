using System.Runtime.InteropServices;

namespace Wordvale.Desktop.Input;

/// <summary>
/// Mouse button presses and releases as SDL queues them, so a click that goes down and up
/// between two polls (a touch-pad tap, a quick click) is not lost: MonoGame only reports the
/// button's state at the poll. SDL calls the watch while the window's events are pumped, on the
/// main thread; the lock guards the hand-over all the same.
/// </summary>
internal static class SdlMouseButtons
{
    private const uint MouseButtonDown = 0x401;
    private const uint MouseButtonUp = 0x402;

    private static readonly object Gate = new();
    private static readonly List<MouseButtonEvent> Pending = [];
    // Kept for the life of the process: SDL holds the pointer to it.
    private static EventWatch? _watch;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int EventWatch(IntPtr userData, IntPtr sdlEvent);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void AddEventWatch(EventWatch filter, IntPtr userData);

    /// <summary>Starts watching SDL's events; false (with a warning) when SDL's function is not found.</summary>
    public static bool Start()
    {
        if (_watch is not null)
        {
            return true;
        }
        if (SdlLibrary.Function<AddEventWatch>("SDL_AddEventWatch") is not { } add)
        {
            EngineLog.Warning("SDL's event watch was not found; a click shorter than a frame may be missed.");
            return false;
        }
        _watch = OnEvent;
        add(_watch, IntPtr.Zero);
        return true;
    }

    /// <summary>Moves the presses and releases seen since the last call into <paramref name="into"/>, oldest first.</summary>
    public static void Take(List<MouseButtonEvent> into)
    {
        lock (Gate)
        {
            into.AddRange(Pending);
            Pending.Clear();
        }
    }

    private static int OnEvent(IntPtr userData, IntPtr e)
    {
        // SDL_MouseButtonEvent: type, timestamp, windowID and which (32 bits each), then button,
        // state, clicks and padding (8 bits each), then x and y (32 bits each).
        var type = (uint)Marshal.ReadInt32(e);
        if (type is not (MouseButtonDown or MouseButtonUp))
        {
            return 1;
        }
        var button = Marshal.ReadByte(e, 16) switch
        {
            1 => PointerButton.Primary,
            2 => PointerButton.Middle,
            3 => PointerButton.Secondary,
            _ => (PointerButton?)null,
        };
        if (button is { } b)
        {
            var at = new Microsoft.Xna.Framework.Point(Marshal.ReadInt32(e, 20), Marshal.ReadInt32(e, 24));
            lock (Gate)
            {
                // A window left unpolled for long must not grow the list without bound.
                if (Pending.Count < 256)
                {
                    Pending.Add(new MouseButtonEvent(b, type == MouseButtonDown, at));
                }
            }
        }
        return 1;
    }
}

/// <summary>A mouse button going down or up at a point of the window, in window pixels from the top left.</summary>
public readonly record struct MouseButtonEvent(PointerButton Button, bool Down, Microsoft.Xna.Framework.Point Position);
