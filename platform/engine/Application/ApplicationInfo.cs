namespace Wordvale.Engine.Application;

/// <summary>Where the application's files live and what it runs on. Hosts make one at start.</summary>
public sealed class ApplicationInfo
{
    public ApplicationInfo(string productName, string contentRoot, PlatformKind platform, string? persistentDataPath = null)
    {
        ProductName = productName;
        ContentRoot = Path.GetFullPath(contentRoot);
        Platform = platform;
        PersistentDataPath = persistentDataPath ?? DefaultPersistentDataPath(productName);
    }

    public string ProductName { get; }

    /// <summary>The folder with the executable.</summary>
    public string ApplicationPath { get; } = AppContext.BaseDirectory;

    /// <summary>The resource folder the resource loader reads.</summary>
    public string ContentRoot { get; }

    /// <summary>Files shipped beside the content that are read as plain files, not as resources.</summary>
    public string StreamingAssetsPath => Path.Combine(ContentRoot, "StreamingAssets");

    /// <summary>The user's writable data folder (settings, logs, caches); created on demand.</summary>
    public string PersistentDataPath { get; }

    public PlatformKind Platform { get; }

    public bool IsDesktop => Platform != PlatformKind.Headless;

    public static PlatformKind DesktopPlatform =>
        OperatingSystem.IsWindows() ? PlatformKind.WindowsDesktop
        : OperatingSystem.IsMacOS() ? PlatformKind.MacDesktop
        : PlatformKind.LinuxDesktop;

    /// <summary>The per-user data folder of each desktop system.</summary>
    public static string DefaultPersistentDataPath(string productName)
    {
        if (OperatingSystem.IsWindows())
        {
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), productName);
        }
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS())
        {
            return Path.Combine(home, "Library", "Application Support", productName);
        }
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var baseDir = string.IsNullOrEmpty(xdg) ? Path.Combine(home, ".local", "share") : xdg;
        return Path.Combine(baseDir, productName.ToLowerInvariant());
    }
}
