namespace Wordvale.Engine.UI;

/// <summary>Editing and navigation keys pressed in one frame, as the event system sees them.</summary>
[Flags]
public enum UiKeys
{
    None = 0,
    Backspace = 1 << 0,
    Delete = 1 << 1,
    Left = 1 << 2,
    Right = 1 << 3,
    Home = 1 << 4,
    End = 1 << 5,
    Enter = 1 << 6,
    Tab = 1 << 7,
    Escape = 1 << 8,
    Up = 1 << 9,
    Down = 1 << 10,

    /// <summary>Held, not pressed: turns Tab backwards.</summary>
    Shift = 1 << 11,

    /// <summary>Space or pad A: clicks the selected control (Enter arrives as typed text).</summary>
    Submit = 1 << 12,

    /// <summary>Pad B (Esc arrives as <see cref="Escape"/>): goes back.</summary>
    Cancel = 1 << 13,
}
