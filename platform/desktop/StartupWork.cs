using Wordvale.Desktop.Text;

namespace Wordvale.Desktop;

/// <summary>
/// Start-up work that needs no window, begun on worker threads before the window opens so it runs
/// while the window and its graphics context are made: finding and checking the font (which may
/// ask fontconfig, a process of its own) and making the game's component types known to the
/// templates. The window waits for both before it opens the first scene.
/// </summary>
internal sealed class StartupWork
{
    private readonly Task<TextSystem> _text;
    private readonly Task _types;

    private StartupWork(Task<TextSystem> text, Task types) => (_text, _types) = (text, types);

    /// <summary>Starts the work; nothing else may touch the engine's template types until <see cref="WaitForTypes"/>.</summary>
    public static StartupWork Start(HostOptions options, GameEngine engine)
    {
        // Made here, on the main thread, so the worker only fills it.
        _ = engine.Resources.Types;
        return new StartupWork(Task.Run(() => LoadText(options)), Task.Run(() => Velnix.Wordvale.GmGameTypes.Register(engine)));
    }

    /// <summary>The same work done in place, for a window made without a head start.</summary>
    public static StartupWork Inline(HostOptions options, GameEngine engine)
    {
        Velnix.Wordvale.GmGameTypes.Register(engine);
        return new StartupWork(Task.FromResult(LoadText(options)), Task.CompletedTask);
    }

    public TextSystem WaitForText() => _text.GetAwaiter().GetResult();

    public void WaitForTypes() => _types.GetAwaiter().GetResult();

    private static TextSystem LoadText(HostOptions options)
    {
        var builtIn = string.Equals(options.Font, TextSystem.BuiltInSetting, StringComparison.OrdinalIgnoreCase);
        return new TextSystem(builtIn ? null : FontLocator.Locate(options.Font, options.ContentRoot), builtIn);
    }
}
