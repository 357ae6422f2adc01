using Keys = Microsoft.Xna.Framework.Input.Keys;

namespace Wordvale.Desktop.Input;

/// <summary>MonoGame key codes to the engine's keys; keys the engine does not name map to none.</summary>
internal static class KeyMap
{
    private static readonly Key[] Table = Build();

    public static Key ToEngine(Keys key) => (uint)key < (uint)Table.Length ? Table[(int)key] : Key.None;

    private static Key[] Build()
    {
        var t = new Key[256];
        for (var i = 0; i < 26; i++)
        {
            t[(int)Keys.A + i] = Key.A + i;
        }
        for (var i = 0; i < 10; i++)
        {
            t[(int)Keys.D0 + i] = Key.D0 + i;
            t[(int)Keys.NumPad0 + i] = Key.NumPad0 + i;
        }
        for (var i = 0; i < 12; i++)
        {
            t[(int)Keys.F1 + i] = Key.F1 + i;
        }
        (Keys From, Key To)[] named =
        [
            (Keys.Space, Key.Space), (Keys.Enter, Key.Enter), (Keys.Escape, Key.Escape), (Keys.Back, Key.Backspace),
            (Keys.Tab, Key.Tab), (Keys.Delete, Key.Delete), (Keys.Insert, Key.Insert), (Keys.Home, Key.Home),
            (Keys.End, Key.End), (Keys.PageUp, Key.PageUp), (Keys.PageDown, Key.PageDown),
            (Keys.Left, Key.Left), (Keys.Right, Key.Right), (Keys.Up, Key.Up), (Keys.Down, Key.Down),
            (Keys.LeftShift, Key.LeftShift), (Keys.RightShift, Key.RightShift), (Keys.LeftControl, Key.LeftControl),
            (Keys.RightControl, Key.RightControl), (Keys.LeftAlt, Key.LeftAlt), (Keys.RightAlt, Key.RightAlt),
            (Keys.OemMinus, Key.Minus), (Keys.OemPlus, Key.Equals), (Keys.OemComma, Key.Comma), (Keys.OemPeriod, Key.Period),
            (Keys.OemQuestion, Key.Slash), (Keys.OemSemicolon, Key.Semicolon), (Keys.OemQuotes, Key.Quote),
            (Keys.OemOpenBrackets, Key.LeftBracket), (Keys.OemCloseBrackets, Key.RightBracket), (Keys.OemPipe, Key.Backslash),
            (Keys.OemTilde, Key.Grave), (Keys.CapsLock, Key.CapsLock), (Keys.PrintScreen, Key.PrintScreen), (Keys.Pause, Key.Pause),
        ];
        foreach (var (from, to) in named)
        {
            t[(int)from] = to;
        }
        return t;
    }
}
