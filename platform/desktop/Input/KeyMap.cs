/*
 * Translates a key code from MonoGame's keyboard enum into the engine's own, through one stateless
 * switch expression that takes runs of neighbouring keys by range and the remaining keys one by
 * one.
 */
using XnaKeys = Microsoft.Xna.Framework.Input.Keys;

namespace Wordvale.Desktop.Input;

/// <summary>MonoGame's key codes as engine keys; keys the engine does not name map to <see cref="Key.None"/>.</summary>
public static class KeyMap
{
    /// <summary>
    /// Letters, digits, number pad digits and F1 to F12 keep their distance from the start of their
    /// run: XnaKeys.D3 is 3 past D0, so it gives Key.D0 + 3. This holds only while Key lists each
    /// run without gaps and in the same order; a member inserted between Key.A and Key.Z would
    /// shift the letters after it. The other keys are matched by name, so their order in Key does
    /// not matter.
    /// </summary>
    public static Key ToEngine(XnaKeys key) => key switch
    {
        >= XnaKeys.A and <= XnaKeys.Z => Key.A + (key - XnaKeys.A),
        >= XnaKeys.D0 and <= XnaKeys.D9 => Key.D0 + (key - XnaKeys.D0),
        >= XnaKeys.NumPad0 and <= XnaKeys.NumPad9 => Key.NumPad0 + (key - XnaKeys.NumPad0),
        >= XnaKeys.F1 and <= XnaKeys.F12 => Key.F1 + (key - XnaKeys.F1),
        XnaKeys.Space => Key.Space,
        XnaKeys.Enter => Key.Enter,
        XnaKeys.Escape => Key.Escape,
        XnaKeys.Back => Key.Backspace,
        XnaKeys.Tab => Key.Tab,
        XnaKeys.Delete => Key.Delete,
        XnaKeys.Insert => Key.Insert,
        XnaKeys.Home => Key.Home,
        XnaKeys.End => Key.End,
        XnaKeys.PageUp => Key.PageUp,
        XnaKeys.PageDown => Key.PageDown,
        XnaKeys.Left => Key.Left,
        XnaKeys.Right => Key.Right,
        XnaKeys.Up => Key.Up,
        XnaKeys.Down => Key.Down,
        XnaKeys.LeftShift => Key.LeftShift,
        XnaKeys.RightShift => Key.RightShift,
        XnaKeys.LeftControl => Key.LeftControl,
        XnaKeys.RightControl => Key.RightControl,
        XnaKeys.LeftAlt => Key.LeftAlt,
        XnaKeys.RightAlt => Key.RightAlt,
        XnaKeys.OemMinus => Key.Minus,
        XnaKeys.OemPlus => Key.Equals,
        XnaKeys.OemComma => Key.Comma,
        XnaKeys.OemPeriod => Key.Period,
        XnaKeys.OemQuestion => Key.Slash,
        XnaKeys.OemSemicolon => Key.Semicolon,
        XnaKeys.OemQuotes => Key.Quote,
        XnaKeys.OemOpenBrackets => Key.LeftBracket,
        XnaKeys.OemCloseBrackets => Key.RightBracket,
        XnaKeys.OemPipe => Key.Backslash,
        XnaKeys.OemTilde => Key.Grave,
        XnaKeys.CapsLock => Key.CapsLock,
        XnaKeys.PrintScreen => Key.PrintScreen,
        XnaKeys.Pause => Key.Pause,
        _ => Key.None,
    };
}
