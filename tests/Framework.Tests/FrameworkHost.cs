using Wordvale.Engine;

namespace Velnix.Tests;

/// <summary>
/// A headless engine with the framework's process-wide state reset before and after, and the
/// engine log captured. Tests using it belong to the <see cref="FrameworkStatics"/> collection.
/// </summary>
public sealed class FrameworkHost : IDisposable
{
    public FrameworkHost(string? contentRoot = null)
    {
        ResetStatics();
        EngineLog.SetSinks(Log);
        Host = new HeadlessHost(contentRoot);
        // What the game's host does as it starts: the framework learns the engine's main thread.
        VEngineContextUtil.Install(Engine);
        // Long test frames are meant as they are written.
        Engine.Time.MaximumDeltaTime = 100f;
    }

    public HeadlessHost Host { get; }

    public GameEngine Engine => Host.Engine;

    public MemoryLogSink Log { get; } = new();

    public void Step(int frames = 1) => Host.Step(frames);

    public void Step(int frames, float seconds) => Host.Step(frames, seconds);

    public void Dispose()
    {
        Host.Dispose();
        EngineLog.SetSinks();
        ResetStatics();
    }

    private static void ResetStatics() => VStatics.Reset();
}
