using System.Runtime.InteropServices;

namespace Wordvale.Desktop.Input;

/// <summary>
/// Functions of the SDL library that MonoGame runs on, for what MonoGame does not pass on. The
/// process has loaded SDL already; this finds that same copy, once.
/// </summary>
internal static class SdlLibrary
{
    private static readonly string[] Names = ["libSDL2-2.0.so.0", "SDL2.dll", "libSDL2-2.0.0.dylib", "libSDL2.so", "SDL2"];

    private static readonly Lazy<IntPtr> Handle = new(Load);

    /// <summary>A function of SDL as a delegate, or null when SDL or the function cannot be found.</summary>
    public static T? Function<T>(string name) where T : Delegate =>
        Handle.Value != IntPtr.Zero && NativeLibrary.TryGetExport(Handle.Value, name, out var address)
            ? Marshal.GetDelegateForFunctionPointer<T>(address)
            : null;

    private static IntPtr Load()
    {
        foreach (var name in Names)
        {
            if (NativeLibrary.TryLoad(name, typeof(SdlLibrary).Assembly, null, out var handle))
            {
                return handle;
            }
        }
        return IntPtr.Zero;
    }
}
