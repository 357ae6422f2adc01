using Wordvale.Desktop;

// The executable players start: settings (defaults, the settings file, WORDVALE_* variables,
// then the command line), the log, the engine, and the window.
EngineLog.SetSinks(new ConsoleLogSink());
var settings = HostOptions.DefaultSettings();
HostOptions options;
try
{
    var dataFolder = ApplicationInfo.DefaultPersistentDataPath(DesktopGame.Title);
    settings.LoadFile(Path.Combine(dataFolder, "settings.json"));
    settings.LoadEnvironment("WORDVALE");
    var rest = settings.LoadCommandLine(args);
    if (rest.Count > 0)
    {
        throw new HostOptionException($"Unexpected argument '{rest[0]}'. Options: --scene NAME, --frames N, --screenshot FILE, --fullscreen, --width, --height, --font FILE, --content DIR, --click X,Y.");
    }
    options = HostOptions.From(settings);
    Directory.CreateDirectory(dataFolder);
    EngineLog.AddSink(new RollingFileLogSink(Path.Combine(dataFolder, "logs")));
}
catch (Exception e) when (e is HostOptionException or IOException or UnauthorizedAccessException or InvalidDataException or System.Text.Json.JsonException)
{
    EngineLog.Error(e.Message);
    return 2;
}

var engine = new GameEngine();
engine.Services.Set(settings);
engine.Services.Set(new ApplicationInfo(DesktopGame.Title, options.ContentRoot, ApplicationInfo.DesktopPlatform,
    ApplicationInfo.DefaultPersistentDataPath(DesktopGame.Title)));
using var input = new InputService(engine);
using var audio = Wordvale.Desktop.Audio.DesktopAudio.Install(engine);
using var game = new DesktopGame(options, engine);
game.Run();
return game.ExitCode;
