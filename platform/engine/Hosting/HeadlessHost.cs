namespace Wordvale.Engine;

/// <summary>
/// Runs an engine without a window: fixed frame steps, no sleeping, and a hook before each
/// frame where tests inject input. Tests and tools build one per case.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly string? _ownedDataFolder;

    public HeadlessHost(string? contentRoot = null, float frameSeconds = 1f / 60f, string? persistentDataPath = null)
    {
        Engine = new GameEngine();
        FrameSeconds = frameSeconds;
        if (persistentDataPath is null)
        {
            _ownedDataFolder = Directory.CreateTempSubdirectory("wordvale-data-").FullName;
            persistentDataPath = _ownedDataFolder;
        }
        Application = new ApplicationInfo("Wordvale", contentRoot ?? AppContext.BaseDirectory, PlatformKind.Headless, persistentDataPath);
        Engine.Services.Set(Application);
        HostStartup.Run(Engine);
    }

    public GameEngine Engine { get; }

    public ApplicationInfo Application { get; }

    /// <summary>The real time each frame is said to take.</summary>
    public float FrameSeconds { get; set; }

    /// <summary>Runs before every frame this host steps; the place to feed input.</summary>
    public event Action<GameEngine>? BeforeFrame;

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            BeforeFrame?.Invoke(Engine);
            Engine.Step(FrameSeconds);
        }
    }

    /// <summary>Steps frames of the given length.</summary>
    public void Step(int frames, float frameSeconds)
    {
        var previous = FrameSeconds;
        FrameSeconds = frameSeconds;
        try
        {
            Step(frames);
        }
        finally
        {
            FrameSeconds = previous;
        }
    }

    /// <summary>Steps until <paramref name="condition"/> holds; false if it did not within the limit.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 10_000)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }
            Step();
        }
        return condition();
    }

    /// <summary>
    /// Starts <paramref name="start"/> on the engine's main thread and steps frames until its task ends,
    /// then returns its result (or throws its error).
    /// </summary>
    public T Run<T>(Func<Task<T>> start, int maxFrames = 10_000)
    {
        Task<T>? task = null;
        Engine.RunOnMainThread(() => task = start());
        if (!RunUntil(() => task is { IsCompleted: true }, maxFrames))
        {
            throw new TimeoutException($"The task did not finish within {maxFrames} frames.");
        }
        return task!.GetAwaiter().GetResult();
    }

    public void Run(Func<Task> start, int maxFrames = 10_000) => Run(async () =>
    {
        await start();
        return true;
    }, maxFrames);

    public void Dispose()
    {
        Engine.Shutdown();
        if (_ownedDataFolder is not null && Directory.Exists(_ownedDataFolder))
        {
            Directory.Delete(_ownedDataFolder, recursive: true);
        }
    }
}
