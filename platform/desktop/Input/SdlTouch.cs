using System.Runtime.InteropServices;

namespace Wordvale.Desktop.Input;

/// <summary>
/// The fingers on touch screens, read from SDL (the library MonoGame runs on), which MonoGame's
/// desktop build does not pass on. Only screens count: a touch pad's fingers are not points on
/// the window.
/// </summary>
internal static class SdlTouch
{
    private const int DirectDevice = 1;

    private static GetNumTouchDevices? _deviceCount;
    private static GetTouchDevice? _device;
    private static GetTouchDeviceType? _deviceType;
    private static GetNumTouchFingers? _fingerCount;
    private static GetTouchFinger? _finger;
    private static bool _looked;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int GetNumTouchDevices();

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate long GetTouchDevice(int index);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int GetTouchDeviceType(long touchId);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int GetNumTouchFingers(long touchId);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr GetTouchFinger(long touchId, int index);

    /// <summary>Whether SDL's touch functions were found.</summary>
    public static bool IsAvailable => Resolve();

    /// <summary>Adds the fingers down now to <paramref name="fingers"/>; none when SDL cannot be reached.</summary>
    public static void Read(List<TouchFinger> fingers)
    {
        if (!Resolve())
        {
            return;
        }
        var devices = _deviceCount!();
        for (var d = 0; d < devices; d++)
        {
            var device = _device!(d);
            if (device == 0 || _deviceType!(device) != DirectDevice)
            {
                continue;
            }
            var count = _fingerCount!(device);
            for (var f = 0; f < count; f++)
            {
                var finger = _finger!(device, f);
                if (finger == IntPtr.Zero)
                {
                    continue;
                }
                // SDL_Finger: a 64-bit id, then x and y as floats.
                fingers.Add(new TouchFinger(
                    Marshal.ReadInt64(finger),
                    BitConverter.Int32BitsToSingle(Marshal.ReadInt32(finger, 8)),
                    BitConverter.Int32BitsToSingle(Marshal.ReadInt32(finger, 12))));
            }
        }
    }

    private static bool Resolve()
    {
        if (_looked)
        {
            return _finger is not null;
        }
        _looked = true;
        _deviceCount = SdlLibrary.Function<GetNumTouchDevices>("SDL_GetNumTouchDevices");
        _device = SdlLibrary.Function<GetTouchDevice>("SDL_GetTouchDevice");
        _deviceType = SdlLibrary.Function<GetTouchDeviceType>("SDL_GetTouchDeviceType");
        _fingerCount = SdlLibrary.Function<GetNumTouchFingers>("SDL_GetNumTouchFingers");
        _finger = SdlLibrary.Function<GetTouchFinger>("SDL_GetTouchFinger");
        if (_deviceCount is null || _device is null || _deviceType is null || _fingerCount is null || _finger is null)
        {
            _finger = null;
            EngineLog.Warning("SDL's touch functions were not found; a touch screen works as a mouse, one finger at a time.");
            return false;
        }
        return true;
    }
}
