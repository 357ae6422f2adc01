namespace Wordvale.Desktop;

/// <summary>What the host was asked to do, from settings, the environment and the command line.</summary>
internal sealed record HostOptions
{
    public string Scene { get; init; } = SceneCatalog.DefaultScene;

    /// <summary>Quit after this many frames; 0 runs until the window closes.</summary>
    public int Frames { get; init; }

    /// <summary>Save the back buffer here as PNG after <see cref="Frames"/> frames.</summary>
    public string? Screenshot { get; init; }

    public bool FullScreen { get; init; }

    public int Width { get; init; } = Screen.DefaultWidth;

    public int Height { get; init; } = Screen.DefaultHeight;

    public string? Font { get; init; }

    /// <summary>The largest web reply body taken, in MiB, unless a request sets its own.</summary>
    public int WebMaxBodyMiB { get; init; } = 64;

    /// <summary>A primary click at this screen point (pixels from the window's bottom-left corner, as the engine's pointer counts) after <see cref="ClickFrame"/> frames; for tests and demonstrations.</summary>
    public Vector2? Click { get; init; }

    public const int ClickFrame = 10;

    /// <summary>The level the game scene opens straight away, skipping the lobby; null starts in the lobby.</summary>
    public (int Stage, int Level)? Level { get; init; }

    /// <summary>The game starts in the lobby; a level given here opens at once instead.</summary>
    public const string DefaultLevel = "lobby";

    /// <summary>An app link to hand to the game (its login token), from --link or a plain argument.</summary>
    public string? Link { get; init; }

    public const string Usage = "Options: --scene NAME, --frames N, --screenshot FILE, --fullscreen, --width N, --height N, --font FILE, --content DIR, --click X,Y (pixels from the window's bottom-left corner), --level STAGE-LEVEL or lobby, --volume 0..1, --musicVolume, --effectsVolume and --speechVolume 0..1, --assistMode, --webMaxBodyMiB N, --serverUrl URL or embedded, --link URL (or the link alone), --help.";

    /// <summary>The switches that stand alone; every other one wants a value.</summary>
    public static readonly IReadOnlySet<string> Flags = new HashSet<string>(StringComparer.OrdinalIgnoreCase) { "fullscreen", "help", Velnix.Wordvale.GmPreferences.AssistKey };

    public required string ContentRoot { get; init; }

    public static Settings DefaultSettings() => GameServerSettings.AddDefaults(new Settings())
        .SetDefault("link", "")
        .SetDefault("scene", SceneCatalog.DefaultScene)
        .SetDefault("frames", "0")
        .SetDefault("screenshot", "")
        .SetDefault("fullscreen", "false")
        .SetDefault("width", Screen.DefaultWidth.ToString(System.Globalization.CultureInfo.InvariantCulture))
        .SetDefault("height", Screen.DefaultHeight.ToString(System.Globalization.CultureInfo.InvariantCulture))
        .SetDefault("font", "")
        .SetDefault("click", "")
        .SetDefault("webMaxBodyMiB", "64")
        // With a default it is a known key, so a WORDVALE_VOLUME variable is read like the others.
        .SetDefault(Audio.DesktopAudio.VolumeSetting, "1")
        .SetDefault(Velnix.Wordvale.GmPreferences.MusicVolumeKey, "1")
        .SetDefault(Velnix.Wordvale.GmPreferences.EffectsVolumeKey, "1")
        .SetDefault(Velnix.Wordvale.GmPreferences.SpeechVolumeKey, "1")
        .SetDefault(Velnix.Wordvale.GmPreferences.AssistKey, "false")
        .SetDefault("level", DefaultLevel)
        .SetDefault(Velnix.Wordvale.GmRoot.SpeakOnPickupKey, "true")
        .SetDefault("content", Path.Combine(AppContext.BaseDirectory, "content"));

    /// <summary>Reads the options; a bad value is an error that names it as it was given: switch, variable or settings file.</summary>
    public static HostOptions From(Settings settings)
    {
        // The audio reads the volume when it starts; a bad one must stop the host here, as any switch's.
        foreach (var key in (ReadOnlySpan<string>)[Audio.DesktopAudio.VolumeSetting, Velnix.Wordvale.GmPreferences.MusicVolumeKey,
            Velnix.Wordvale.GmPreferences.EffectsVolumeKey, Velnix.Wordvale.GmPreferences.SpeechVolumeKey])
        {
            CheckVolume(settings, key);
        }
        Flag(settings, Velnix.Wordvale.GmPreferences.AssistKey);
        var frames = Integer(settings, "frames", 0);
        var screenshot = settings.GetString("screenshot", "");
        if (screenshot.Length > 0 && frames == 0)
        {
            frames = 1;
        }
        return new HostOptions
        {
            Scene = settings.GetString("scene", SceneCatalog.DefaultScene),
            Frames = frames,
            Screenshot = screenshot.Length > 0 ? Path.GetFullPath(screenshot) : null,
            FullScreen = Flag(settings, "fullscreen"),
            Width = Integer(settings, "width", 1),
            Height = Integer(settings, "height", 1),
            Font = settings.GetString("font") is { Length: > 0 } font ? font : null,
            Click = Point(settings, "click"),
            WebMaxBodyMiB = Integer(settings, "webMaxBodyMiB", 1),
            Level = LevelOf(settings),
            ContentRoot = ContentOf(settings),
            Link = LinkOf(settings),
        };
    }

    private static bool Flag(Settings settings, string key)
    {
        // A text that is no yes or no reads as either fallback; such a one is often a link or
        // argument the switch took as its value, which would otherwise be lost without a word.
        var value = settings.GetBool(key, false);
        if (value != settings.GetBool(key, true))
        {
            throw new HostOptionException($"{Origin(settings, key)} stands alone or takes true or false, not '{settings.GetString(key)}'.");
        }
        return value;
    }

    private static string ContentOf(Settings settings)
    {
        var folder = Path.GetFullPath(settings.GetString("content", "content"));
        // Every scene loads from it, the built-in ones too: without it the host would only say a scene is missing.
        if (!Directory.Exists(folder))
        {
            throw new HostOptionException($"{Origin(settings, "content")} wants the game's content folder, and '{folder}' is not a folder.");
        }
        return folder;
    }

    private static string? LinkOf(Settings settings)
    {
        var text = settings.GetString("link", "");
        if (text.Length == 0)
        {
            return null;
        }
        if (!GameServerLink.IsLink(text))
        {
            throw new HostOptionException($"{Origin(settings, "link")} wants an absolute address such as wordvale://open?uuid=..., not the text given.");
        }
        return text;
    }

    private static Vector2? Point(Settings settings, string key)
    {
        var text = settings.GetString(key, "");
        if (text.Length == 0)
        {
            return null;
        }
        var parts = text.Split(',');
        var style = System.Globalization.NumberStyles.Float;
        var culture = System.Globalization.CultureInfo.InvariantCulture;
        if (parts.Length == 2 && float.TryParse(parts[0], style, culture, out var x) && float.TryParse(parts[1], style, culture, out var y)
            && float.IsFinite(x) && float.IsFinite(y))
        {
            return new Vector2(x, y);
        }
        throw new HostOptionException($"{Origin(settings, key)} wants a screen point as X,Y, not '{text}'.");
    }

    private static void CheckVolume(Settings settings, string key)
    {
        var text = settings.GetString(key);
        if (!string.IsNullOrWhiteSpace(text) && !Audio.DesktopAudio.TryParseVolume(text, out _))
        {
            throw new HostOptionException($"{Origin(settings, key)} wants a number from 0 to 1, not '{text}'.");
        }
    }

    private static (int, int)? LevelOf(Settings settings)
    {
        var text = settings.GetString("level", DefaultLevel);
        if (text.Length == 0 || text == DefaultLevel)
        {
            return null;
        }
        var parts = text.Split('-');
        var culture = System.Globalization.CultureInfo.InvariantCulture;
        if (parts.Length == 2 && int.TryParse(parts[0], System.Globalization.NumberStyles.None, culture, out var stage)
            && int.TryParse(parts[1], System.Globalization.NumberStyles.None, culture, out var level) && stage >= 1 && level >= 1)
        {
            return (stage, level);
        }
        throw new HostOptionException($"{Origin(settings, "level")} wants a stage and level as STAGE-LEVEL (like 1-3) or \"lobby\", not '{text}'.");
    }

    // Where a bad value came from, so the user mends it there: a switch, a variable or the settings file.
    private static string Origin(Settings settings, string key) => settings.SourceOf(key) switch
    {
        { } source when source.StartsWith(Settings.EnvironmentSource, StringComparison.Ordinal) => source[Settings.EnvironmentSource.Length..],
        null or "default" or "code" or "command line" => "--" + key,
        var file => $"'{key}' in {file}",
    };

    private static int Integer(Settings settings, string key, int minimum)
    {
        var text = settings.GetString(key, "");
        if (!int.TryParse(text, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var value) || value < minimum)
        {
            throw new HostOptionException($"{Origin(settings, key)} wants a whole number of at least {minimum}, not '{text}'.");
        }
        return value;
    }
}

/// <summary>A command-line or settings value the host cannot use.</summary>
internal sealed class HostOptionException(string message) : Exception(message);
