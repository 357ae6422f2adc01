using System.Globalization;

namespace Velnix.Wordvale;

/// <summary>
/// The player's own settings: the volumes of music, effects and speech, full screen, the assist
/// mode and the word spoken on pickup. They are engine settings (so the settings file, WORDVALE_*
/// variables and the command line can give them), taken when the game starts, changed by the
/// settings popup and saved to the settings file in the user's data folder.
/// </summary>
public static class GmPreferences
{
    public const string MusicVolumeKey = "musicVolume";
    public const string EffectsVolumeKey = "effectsVolume";
    public const string SpeechVolumeKey = "speechVolume";
    public const string FullScreenKey = "fullscreen";
    public const string AssistKey = "assistMode";

    /// <summary>What the settings popup saves.</summary>
    public static readonly IReadOnlyList<string> SavedKeys =
        [MusicVolumeKey, EffectsVolumeKey, SpeechVolumeKey, FullScreenKey, AssistKey, GmRoot.SpeakOnPickupKey];

    /// <summary>The setting that holds the volume of a kind of sound.</summary>
    public static string VolumeKey(AudioCategory category) => category switch
    {
        AudioCategory.Music => MusicVolumeKey,
        AudioCategory.Speech => SpeechVolumeKey,
        _ => EffectsVolumeKey,
    };

    /// <summary>A volume is a number from 0 to 1.</summary>
    public static bool TryParseVolume(string? text, out float volume) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out volume) && volume is >= 0f and <= 1f;

    /// <summary>Takes the settings when the game starts: the three volumes into the mixer, and the assist mode.</summary>
    public static void Load(GameEngine engine)
    {
        if (engine.Services.Get<Settings>() is not { } settings)
        {
            return;
        }
        foreach (var category in (ReadOnlySpan<AudioCategory>)[AudioCategory.Music, AudioCategory.Effects, AudioCategory.Speech])
        {
            var text = settings.GetString(VolumeKey(category));
            if (text is null)
            {
                continue;
            }
            if (!TryParseVolume(text, out var volume))
            {
                VLogger.WriteWarning("[GmPreferences] The setting '{0}' wants a number from 0 to 1, not '{1}'; full volume.", VolumeKey(category), text);
                volume = 1f;
            }
            engine.Services.Get<AudioSystem>()?.SetCategoryVolume(category, volume);
        }
        GmAssist.IsOn = settings.GetBool(AssistKey, GmAssist.IsOn);
    }

    /// <summary>The volume of a kind of sound now, from 0 to 1.</summary>
    public static float Volume(GameEngine engine, AudioCategory category) =>
        engine.Services.Get<AudioSystem>()?.GetCategoryVolume(category) ?? 1f;

    /// <summary>Sets the volume of a kind of sound at once, rounded to hundredths, and in the settings.</summary>
    public static void SetVolume(GameEngine engine, AudioCategory category, float volume)
    {
        volume = MathF.Round(Math.Clamp(volume, 0f, 1f), 2);
        engine.Services.Get<AudioSystem>()?.SetCategoryVolume(category, volume);
        Remember(engine, VolumeKey(category), volume.ToString(CultureInfo.InvariantCulture));
    }

    public static void SetFullScreen(GameEngine engine, bool on)
    {
        Screen.Of(engine).FullScreen = on;
        Remember(engine, FullScreenKey, on ? "true" : "false");
    }

    public static void SetAssist(GameEngine engine, bool on)
    {
        GmAssist.IsOn = on;
        Remember(engine, AssistKey, on ? "true" : "false");
    }

    public static void SetSpeakOnPickup(GameEngine engine, bool on)
    {
        if (GmRoot.Instance is { } root)
        {
            root.GameSetting.SpeakOnPickup = on;
        }
        Remember(engine, GmRoot.SpeakOnPickupKey, on ? "true" : "false");
    }

    /// <summary>
    /// Writes the player's settings into the settings file of the user's data folder, keeping what
    /// else the file holds; a file that cannot be written is logged and the settings still hold
    /// for this run.
    /// </summary>
    public static void Save(GameEngine engine)
    {
        if (engine.Services.Get<Settings>() is not { } settings || engine.Services.Get<ApplicationInfo>() is not { PersistentDataPath.Length: > 0 } app)
        {
            return;
        }
        var path = Path.Combine(app.PersistentDataPath, SettingsFile.FileName);
        // Full screen may have changed by F11 since; the file keeps what the window shows now.
        settings.Set(FullScreenKey, Screen.Of(engine).FullScreen ? "true" : "false");
        try
        {
            SettingsFile.Save(settings, path, SavedKeys);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            VLogger.WriteError("[GmPreferences] The settings could not be saved to '{0}': {1}", path, e.Message);
        }
    }

    private static void Remember(GameEngine engine, string key, string value) => engine.Services.Get<Settings>()?.Set(key, value);
}
