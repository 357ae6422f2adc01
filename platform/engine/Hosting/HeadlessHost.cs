using System.Diagnostics;
using Wordvale.Engine.Application;
using Wordvale.Engine.Audio;
using Wordvale.Engine.Core;
using Wordvale.Engine.Input;
using Wordvale.Engine.Templates;

namespace Wordvale.Engine.Hosting;

/// <summary>
/// Runs an engine without a window: fixed frame steps, no sleeping, and input injected through
/// <see cref="Input"/> (or in <see cref="BeforeFrame"/>). Tests and tools build one per case.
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
        Input = new InputService(Engine);
        Audio = new AudioSystem(Engine, AudioRecorder = new RecordingAudioBackend(Engine.Time));
    }

    public GameEngine Engine { get; }

    public ApplicationInfo Application { get; }

    /// <summary>The engine's input; report keys, pointer, touches, pads and text through its <see cref="InputService.Feed"/>.</summary>
    public InputService Input { get; }

    public AudioSystem Audio { get; }

    /// <summary>The audio backend: everything the engine played, with volumes and times.</summary>
    public RecordingAudioBackend AudioRecorder { get; }

    /// <summary>The real time each frame is said to take.</summary>
    public float FrameSeconds { get; set; }

    /// <summary>Runs before every frame this host steps; the place to feed input.</summary>
    public event Action<GameEngine>? BeforeFrame;

    /// <summary>Loads the scene file at a resource path as the active scene.</summary>
    public Scene LoadScene(string path) =>
        Engine.Scenes.Load(Engine.Resources.Load<Template>(path) ?? throw new FileNotFoundException($"No scene file at resource path '{path}'.", path));

    /// <summary>Instantiates the template at a resource path under <paramref name="parent"/> or at the root.</summary>
    public SceneObject Instantiate(string path, Transform? parent = null) =>
        (Engine.Resources.Load<Template>(path) ?? throw new FileNotFoundException($"No template at resource path '{path}'.", path)).Instantiate(Engine, parent);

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
    /// then returns its result (or throws its error). A task that waits on work outside the engine
    /// (files, sockets, the thread pool) can outlast any number of fast frames on a busy machine,
    /// so the frame limit only counts once <paramref name="outsideWorkGrace"/> of real time has passed too.
    /// </summary>
    public T Run<T>(Func<Task<T>> start, int maxFrames = 10_000, TimeSpan? outsideWorkGrace = null)
    {
        var grace = outsideWorkGrace ?? TimeSpan.FromSeconds(10);
        Task<T>? task = null;
        Engine.RunOnMainThread(() => task = start());
        var clock = Stopwatch.StartNew();
        for (var frames = 0; task is not { IsCompleted: true }; frames++)
        {
            if (frames >= maxFrames && clock.Elapsed >= grace)
            {
                throw new TimeoutException($"The task did not finish within {maxFrames} frames and {grace.TotalSeconds:0.#} s.");
            }
            Step();
        }
        return task.GetAwaiter().GetResult();
    }

    public void Run(Func<Task> start, int maxFrames = 10_000, TimeSpan? outsideWorkGrace = null) => Run(async () =>
    {
        await start();
        return true;
    }, maxFrames, outsideWorkGrace);

    public void Dispose()
    {
        Engine.Shutdown();
        Audio.Dispose();
        if (_ownedDataFolder is not null && Directory.Exists(_ownedDataFolder))
        {
            Directory.Delete(_ownedDataFolder, recursive: true);
        }
    }
}
