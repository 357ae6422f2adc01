using Wordvale.Desktop;

// The executable players start: settings (defaults, the settings file, WORDVALE_* variables,
// then the command line), the log, the engine, and the window.
EngineLog.SetSinks(new ConsoleLogSink());
var settings = HostOptions.DefaultSettings();
var dataFolder = ApplicationInfo.DefaultPersistentDataPath(DesktopGame.Title);
HostOptions options;
try
{
    settings.LoadFile(Path.Combine(dataFolder, SettingsFile.FileName));
    settings.LoadEnvironment("WORDVALE");
    var known = settings.Keys.Concat(HostOptions.Flags).ToHashSet(StringComparer.OrdinalIgnoreCase);
    // A mistyped switch must not start the game on defaults as if nothing were wrong; it is looked
    // for before the values are read, so a mistyped last switch is not taken for one missing its value.
    var unknown = args.Where(a => a.Length > 2 && a.StartsWith("--", StringComparison.Ordinal))
        .Select(a => a[2..].Split('=')[0])
        .FirstOrDefault(name => !known.Contains(name));
    if (unknown is not null)
    {
        throw new HostOptionException($"Unexpected switch '--{unknown}'. {HostOptions.Usage}");
    }
    var rest = settings.LoadCommandLine(args, HostOptions.Flags);
    // A desktop file association starts the game with the link as its one argument.
    if (rest.Count == 1 && GameServerLink.IsLink(rest[0]) && settings.GetString("link", "").Length == 0)
    {
        settings.Set("link", rest[0], "command line");
        rest = [];
    }
    if (settings.Has("help"))
    {
        Console.WriteLine($"Wordvale. {HostOptions.Usage}");
        return 0;
    }
    if (rest.Count > 0)
    {
        throw new HostOptionException($"Unexpected argument '{rest[0]}'. {HostOptions.Usage}");
    }
    options = HostOptions.From(settings);
    WebRequest.DefaultMaxBodyBytes = (long)options.WebMaxBodyMiB << 20;
    Directory.CreateDirectory(dataFolder);
    EngineLog.AddSink(new RollingFileLogSink(Path.Combine(dataFolder, "logs")));
}
catch (Exception e) when (e is HostOptionException or FormatException or IOException or UnauthorizedAccessException or InvalidDataException or System.Text.Json.JsonException)
{
    EngineLog.Error(e.Message);
    return 2;
}

// Before anything that may take the process's signals (the game's own server runs in a host that leaves them alone).
using var signals = new QuitSignals();
var engine = new GameEngine();
// Scene files name the kit's, the framework's and the game's components: they are registered, and
// the font found, while the window opens.
var startup = StartupWork.Start(options, engine);
// The framework learns the engine's main thread and context before the first scene loads.
Velnix.VEngineContextUtil.Install(engine);
engine.Services.Set(settings);
engine.Services.Set(new ApplicationInfo(DesktopGame.Title, options.ContentRoot, ApplicationInfo.DesktopPlatform, dataFolder));
using var input = new InputService(engine);
using var audio = Wordvale.Desktop.Audio.DesktopAudio.Install(engine);
using var game = new DesktopGame(options, engine, signals, startup);
game.Run();
return game.ExitCode;
