using System.Runtime.InteropServices;

namespace Wordvale.Desktop.Input;

/// <summary>
/// Switches SDL's text input, which MonoGame leaves on: while it is on, an input method in
/// Hangul mode can swallow letter keys meant for play. It is on only while a text field has focus.
/// </summary>
internal static class SdlTextInput
{
    private static readonly string[] LibraryNames = ["libSDL2-2.0.so.0", "SDL2.dll", "libSDL2-2.0.0.dylib", "libSDL2.so", "SDL2"];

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
        foreach (var name in LibraryNames)
        {
            // The process has SDL loaded already (MonoGame's); this finds that same copy.
            if (NativeLibrary.TryLoad(name, typeof(SdlTextInput).Assembly, null, out var handle)
                && NativeLibrary.TryGetExport(handle, "SDL_StartTextInput", out var start)
                && NativeLibrary.TryGetExport(handle, "SDL_StopTextInput", out var stop))
            {
                _start = Marshal.GetDelegateForFunctionPointer<Action>(start);
                _stop = Marshal.GetDelegateForFunctionPointer<Action>(stop);
                return true;
            }
        }
        EngineLog.Warning("SDL's text input functions were not found; text input stays on during play.");
        return false;
    }
}
