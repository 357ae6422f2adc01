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

    public required string ContentRoot { get; init; }

    public static Settings DefaultSettings() => new Settings()
        .SetDefault("scene", SceneCatalog.DefaultScene)
        .SetDefault("frames", "0")
        .SetDefault("screenshot", "")
        .SetDefault("fullscreen", "false")
        .SetDefault("width", Screen.DefaultWidth.ToString(System.Globalization.CultureInfo.InvariantCulture))
        .SetDefault("height", Screen.DefaultHeight.ToString(System.Globalization.CultureInfo.InvariantCulture))
        .SetDefault("font", "")
        .SetDefault("content", Path.Combine(AppContext.BaseDirectory, "content"));

    /// <summary>Reads the options; a bad value is an error that names the option.</summary>
    public static HostOptions From(Settings settings)
    {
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
            FullScreen = settings.GetBool("fullscreen", false),
            Width = Integer(settings, "width", 1),
            Height = Integer(settings, "height", 1),
            Font = settings.GetString("font") is { Length: > 0 } font ? font : null,
            ContentRoot = Path.GetFullPath(settings.GetString("content", "content")),
        };
    }

    private static int Integer(Settings settings, string key, int minimum)
    {
        var text = settings.GetString(key, "");
        if (!int.TryParse(text, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var value) || value < minimum)
        {
            throw new HostOptionException($"--{key} wants a whole number of at least {minimum}, not '{text}'.");
        }
        return value;
    }
}

/// <summary>A command-line or settings value the host cannot use.</summary>
internal sealed class HostOptionException(string message) : Exception(message);
