using Microsoft.Xna.Framework.Audio;

namespace Wordvale.Desktop.Audio;

/// <summary>Sets up the desktop's sound for an engine: MonoGame output, or silence when there is no device.</summary>
public static class DesktopAudio
{
    /// <summary>
    /// The backend to play through. Without an audio device (or without the OpenAL library) it is
    /// silent, and one log line says so.
    /// </summary>
    public static FallbackAudioBackend CreateBackend()
    {
        try
        {
            var device = new MonoGameAudioBackend();
            return new FallbackAudioBackend(device, () => device.LastVoiceId);
        }
        catch (Exception e) when (IsNoDevice(e))
        {
            EngineLog.Warning($"No audio device ({Reason(e)}); the game runs without sound.");
            return new FallbackAudioBackend();
        }
    }

    /// <summary>Creates the engine's <see cref="AudioSystem"/> on the desktop backend.</summary>
    public static AudioSystem Install(GameEngine engine, float masterVolume = 1f) =>
        new(engine, CreateBackend()) { MasterVolume = masterVolume };

    private static bool IsNoDevice(Exception e) => e switch
    {
        NoAudioHardwareException or DllNotFoundException or EntryPointNotFoundException => true,
        TypeInitializationException { InnerException: { } inner } => IsNoDevice(inner),
        _ => false,
    };

    private static string Reason(Exception e) =>
        e is TypeInitializationException { InnerException: { } inner } ? Reason(inner) : e.Message;
}
