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
        if (SoundCardCheck.QuietWithoutCard())
        {
            EngineLog.Warning("No audio device (this machine has no sound card); the game runs without sound.");
        }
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

    /// <summary>The setting that scales all sound, from 0 to 1.</summary>
    public const string VolumeSetting = "volume";

    /// <summary>
    /// Creates the engine's <see cref="AudioSystem"/> on the desktop backend, at the master volume
    /// of the engine's settings (<see cref="VolumeSetting"/>; full volume when it is not set).
    /// </summary>
    public static AudioSystem Install(GameEngine engine) =>
        new(engine, CreateBackend()) { MasterVolume = Volume(engine.Services.Get<Settings>()) };

    /// <summary>The master volume a settings file asks for; a value that is not a number from 0 to 1 is logged and full volume used.</summary>
    public static float Volume(Settings? settings)
    {
        var text = settings?.GetString(VolumeSetting);
        if (string.IsNullOrWhiteSpace(text))
        {
            return 1f;
        }
        if (TryParseVolume(text, out var v))
        {
            return v;
        }
        EngineLog.Warning($"The setting '{VolumeSetting}' wants a number from 0 to 1, not '{text}'; sound plays at full volume.");
        return 1f;
    }

    /// <summary>A volume is a number from 0 to 1.</summary>
    public static bool TryParseVolume(string text, out float volume) =>
        float.TryParse(text, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out volume) && volume is >= 0f and <= 1f;

    private static bool IsNoDevice(Exception e) => e switch
    {
        NoAudioHardwareException or DllNotFoundException or EntryPointNotFoundException => true,
        TypeInitializationException { InnerException: { } inner } => IsNoDevice(inner),
        _ => false,
    };

    private static string Reason(Exception e) =>
        e is TypeInitializationException { InnerException: { } inner } ? Reason(inner) : e.Message;
}
