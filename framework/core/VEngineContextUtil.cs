namespace Velnix;

/// <summary>
/// Which synchronization context and thread are the engine's main ones, read by the scheduler to
/// decide whether a call can run at once or must be posted. The host that runs the framework
/// records them once at start-up, before the first scene loads (<see cref="Install(GameEngine)"/>).
/// </summary>
public static class VEngineContextUtil
{
    public static int EngineThreadId { get; set; }

    public static SynchronizationContext? EngineSynchronizationContext { get; set; }

    /// <summary>Records the calling thread and its context. Repeating it on the same thread changes nothing.</summary>
    public static void Install()
    {
        EngineSynchronizationContext = SynchronizationContext.Current;
        EngineThreadId = Environment.CurrentManagedThreadId;
    }

    /// <summary>Records the main thread and context of <paramref name="engine"/>; hosts call it as they start.</summary>
    public static void Install(GameEngine engine)
    {
        EngineSynchronizationContext = engine.MainThread;
        EngineThreadId = engine.MainThread.MainThreadId;
    }

    /// <summary>Forgets what was recorded; for tests.</summary>
    public static void ResetForTests()
    {
        EngineSynchronizationContext = null;
        EngineThreadId = 0;
    }
}
