namespace Wordvale.Desktop.Input;

/// <summary>
/// Switches SDL's text input, which MonoGame leaves on: while it is on, an input method in
/// Hangul mode can swallow letter keys meant for play. It is on only while a text field has focus.
/// </summary>
internal static class SdlTextInput
{
    private static Action? _start;
    private static Action? _stop;
    private static bool _looked;

    public static bool IsOn { get; private set; } = true;

    public static void Set(bool on)
    {
        if (on == IsOn || !Resolve())
        {
            return;
        }
        (on ? _start : _stop)!();
        IsOn = on;
    }

    private static bool Resolve()
    {
        if (_looked)
        {
            return _start is not null;
        }
        _looked = true;
        _start = SdlLibrary.Function<Action>("SDL_StartTextInput");
        _stop = SdlLibrary.Function<Action>("SDL_StopTextInput");
        if (_start is null || _stop is null)
        {
            _start = null;
            EngineLog.Warning("SDL's text input functions were not found; text input stays on during play.");
            return false;
        }
        return true;
    }
}
