using Wordvale.Desktop;

// The executable players start: settings (defaults, the settings file, WORDVALE_* variables,
// then the command line), the log, the engine, and the window.
EngineLog.SetSinks(new ConsoleLogSink());
var settings = HostOptions.DefaultSettings();
var dataFolder = ApplicationInfo.DefaultPersistentDataPath(DesktopGame.Title);
HostOptions options;
try
{
    settings.LoadFile(Path.Combine(dataFolder, "settings.json"));
    settings.LoadEnvironment("WORDVALE");
    var known = settings.Keys.Append(Wordvale.Desktop.Audio.DesktopAudio.VolumeSetting).ToHashSet(StringComparer.Ordinal);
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
    // A mistyped switch must not start the game on defaults as if nothing were wrong.
    var unknown = settings.Keys.FirstOrDefault(k => settings.SourceOf(k) == "command line" && !known.Contains(k));
    if (rest.Count > 0 || unknown is not null)
    {
        var what = rest.Count > 0 ? $"argument '{rest[0]}'" : $"switch '--{unknown}'";
        throw new HostOptionException($"Unexpected {what}. {HostOptions.Usage}");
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

var engine = new GameEngine();
// Scene files name the kit's, the framework's and the game's components.
Velnix.Wordvale.GmGameTypes.Register(engine);
// The framework learns the engine's main thread and context before the first scene loads.
Velnix.VEngineContextUtil.Install(engine);
engine.Services.Set(settings);
engine.Services.Set(new ApplicationInfo(DesktopGame.Title, options.ContentRoot, ApplicationInfo.DesktopPlatform, dataFolder));
using var input = new InputService(engine);
using var audio = Wordvale.Desktop.Audio.DesktopAudio.Install(engine);
using var game = new DesktopGame(options, engine);
game.Run();
return game.ExitCode;
