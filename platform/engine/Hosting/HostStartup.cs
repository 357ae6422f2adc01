using Wordvale.Engine.Core;

namespace Wordvale.Engine.Hosting;

/// <summary>
/// Start-up code of the layers above the engine (the framework records its main-thread
/// context here). Every host calls <see cref="Run"/> once when it starts, on the main thread,
/// before the first scene loads; hooks then run with the engine's main-thread context current.
/// A layer whose code loads after its host started registers late: its hook runs at once on
/// the main thread, or is posted there from any other thread.
/// </summary>
public static class HostStartup
{
    private static readonly Lock Gate = new();
    private static Action[] _hooks = [];
    private static GameEngine? _started;

    /// <summary>Adds a hook once; registering the same hook again does nothing.</summary>
    public static void Register(Action hook)
    {
        ArgumentNullException.ThrowIfNull(hook);
        GameEngine? started;
        lock (Gate)
        {
            if (Array.IndexOf(_hooks, hook) >= 0)
            {
                return;
            }
            _hooks = [.. _hooks, hook];
            started = _started;
        }
        if (started is null || started.IsQuitting)
        {
            return;
        }
        if (started.IsMainThread)
        {
            RunInContext(started, hook);
        }
        else
        {
            started.RunOnMainThread(hook);
        }
    }

    public static bool Unregister(Action hook)
    {
        lock (Gate)
        {
            var before = _hooks.Length;
            _hooks = Array.FindAll(_hooks, h => !h.Equals(hook));
            return _hooks.Length != before;
        }
    }

    /// <summary>Runs every hook for a host that is starting; call it on the engine's main thread.</summary>
    public static void Run(GameEngine engine)
    {
        Action[] hooks;
        lock (Gate)
        {
            _started = engine;
            hooks = _hooks;
        }
        foreach (var hook in hooks)
        {
            RunInContext(engine, hook);
        }
    }

    private static void RunInContext(GameEngine engine, Action hook)
    {
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(engine.MainThread);
        try
        {
            hook();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }
}
