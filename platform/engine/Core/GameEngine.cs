using System.Runtime.CompilerServices;
using Wordvale.Engine.Async;
using Wordvale.Engine.Log;

namespace Wordvale.Engine.Core;

/// <summary>
/// One engine instance: its scenes, clocks, lifecycle and frame loop. Hosts (desktop, headless
/// tests) call <see cref="Step"/> once per frame on the main thread. The frame runs the systems
/// of its <see cref="FrameSlot"/>s in their declared order.
/// </summary>
public sealed class GameEngine
{
    [ThreadStatic]
    private static GameEngine? _threadCurrent;

    private static GameEngine? _lastCreated;

    private static readonly int PhaseCount = Enum.GetValues<FramePhase>().Length;

    // Indexed by the slot's id; slots declared later (a layer's first use) get their list then.
    private List<SystemEntry>[] _slots = [];
    private int _orderVersion = -1;

    // Each phase's systems flattened in slot order, so a frame walks one array per phase; made
    // again when a system is plugged in or out (unplugged ones leave at the next phase's start).
    private readonly SystemEntry[][] _phases = new SystemEntry[PhaseCount][];
    private bool _systemsChanged = true;
    private readonly List<EngineObject> _destroyQueue = [];
    private readonly List<(EngineObject Target, double Due)> _delayedDestroys = [];
    private readonly FrameAwaiters _awaiters = new();
    private bool _inFrame;

    public GameEngine()
    {
        Time = new EngineTime();
        Scenes = new SceneList(this);
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineRunner(this);
        MainThread = new MainThreadContext(Environment.CurrentManagedThreadId);
        Services = new EngineServices();
        // The engine's own slots, called directly in the frame (no delegate) as they run every frame.
        foreach (var slot in (ReadOnlySpan<FrameSlot>)[FrameSlot.FixedBehaviours, FrameSlot.Updates, FrameSlot.Routines, FrameSlot.Async, FrameSlot.LateUpdates, FrameSlot.Destroys])
        {
            ListOf(slot).Add(new SystemEntry(slot, null));
        }
        MakeCurrent();
    }

    /// <summary>
    /// The engine of the calling thread (the one it was created or last stepped on), or else the
    /// most recently created engine.
    /// </summary>
    public static GameEngine Current =>
        _threadCurrent ?? _lastCreated ?? throw new InvalidOperationException("No engine has been created.");

    public static GameEngine? CurrentOrNull => _threadCurrent ?? _lastCreated;

    public EngineTime Time { get; }

    public SceneList Scenes { get; }

    public MainThreadContext MainThread { get; }

    /// <summary>Engine subsystems (resources, input, audio, physics ...) registered by type.</summary>
    public EngineServices Services { get; }

    internal Lifecycle Lifecycle { get; }

    internal RoutineRunner Routines { get; }

    public bool IsMainThread => MainThread.IsMainThread;

    public bool QuitRequested { get; private set; }

    public bool IsQuitting { get; private set; }

    /// <summary>Raised once when <see cref="Quit"/> is first called; hosts end their loop on it.</summary>
    public event Action? QuitRequestedEvent;

    public int UpdateBehaviourCount => Lifecycle.UpdateCount;

    public int RoutineCount => Routines.Count;

    public void MakeCurrent()
    {
        _threadCurrent = this;
        _lastCreated = this;
        MainThread.MainThreadId = Environment.CurrentManagedThreadId;
    }

    /// <summary>
    /// Plugs a system into its slot of the frame; dispose the result to unplug it. One plugged in
    /// while the frame runs joins at its slot (this frame, if the slot is still to come or running);
    /// one unplugged then is skipped from then on.
    /// </summary>
    public IDisposable AddSystem(FrameSlot slot, Action run)
    {
        ArgumentNullException.ThrowIfNull(slot);
        ArgumentNullException.ThrowIfNull(run);
        var entry = new SystemEntry(slot, run);
        ListOf(slot).Add(entry);
        _systemsChanged = true;
        // Only marked here: a system may unplug itself or another while its phase runs.
        return new Unplug(() =>
        {
            entry.Unplugged = true;
            _systemsChanged = true;
        });
    }

    /// <summary>How many systems are plugged into a slot (the engine's own included).</summary>
    public int SystemCount(FrameSlot slot) => slot.Id < _slots.Length ? _slots[slot.Id].Count(static e => !e.Unplugged) : 0;

    private List<SystemEntry> ListOf(FrameSlot slot)
    {
        if (slot.Id >= _slots.Length)
        {
            var grown = new List<SystemEntry>[FrameOrder.Version];
            _slots.CopyTo(grown, 0);
            for (var i = _slots.Length; i < grown.Length; i++)
            {
                grown[i] = [];
            }
            _slots = grown;
        }
        return _slots[slot.Id];
    }

    /// <summary>A plugged-in system, or with no <see cref="Run"/> the engine's own work for its slot (which guards its own calls into game code).</summary>
    private sealed class SystemEntry(FrameSlot slot, Action? run)
    {
        public readonly FrameSlot Slot = slot;
        public readonly Action? Run = run;
        public bool Unplugged;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void RunOwn(FrameSlot slot)
    {
        if (ReferenceEquals(slot, FrameSlot.FixedBehaviours))
        {
            Lifecycle.RunFixedSteps();
        }
        else if (ReferenceEquals(slot, FrameSlot.Updates))
        {
            Lifecycle.RunUpdates();
        }
        else if (ReferenceEquals(slot, FrameSlot.Routines))
        {
            Routines.ResumeAll();
        }
        else if (ReferenceEquals(slot, FrameSlot.Async))
        {
            _awaiters.Complete(Time.FrameCount, Time.Time + Wait.TimeTolerance);
            MainThread.Pump();
        }
        else if (ReferenceEquals(slot, FrameSlot.LateUpdates))
        {
            Lifecycle.RunLateUpdates();
        }
        else if (ReferenceEquals(slot, FrameSlot.Destroys))
        {
            CarryOutDestroys();
        }
    }

    private sealed class Unplug(Action undo) : IDisposable
    {
        private Action? _undo = undo;

        public void Dispose()
        {
            _undo?.Invoke();
            _undo = null;
        }
    }

    /// <summary>Runs one frame that took <paramref name="realDeltaSeconds"/> of real time.</summary>
    public void Step(double realDeltaSeconds)
    {
        if (_inFrame)
        {
            throw new InvalidOperationException("A frame is already running.");
        }
        // A clock that took NaN or infinity once would stay broken for every wait after it.
        if (!double.IsFinite(realDeltaSeconds))
        {
            throw new ArgumentOutOfRangeException(nameof(realDeltaSeconds), realDeltaSeconds, "A frame's length must be a finite number of seconds.");
        }
        _inFrame = true;
        var previousContext = SynchronizationContext.Current;
        MakeCurrent();
        SynchronizationContext.SetSynchronizationContext(MainThread);
        try
        {
            Time.BeginFrame(realDeltaSeconds);
            RunPhase(FramePhase.Input);

            Lifecycle.RunPendingStarts();
            var fixedSteps = Time.TakeFixedSteps();
            for (var i = 0; i < fixedSteps; i++)
            {
                Time.EnterFixedStep();
                try
                {
                    RunPhase(FramePhase.FixedStep);
                }
                finally
                {
                    Time.ExitFixedStep();
                }
            }

            Lifecycle.RunPendingStarts();
            RunPhase(FramePhase.Update);
            RunPhase(FramePhase.Render);
            RunPhase(FramePhase.End);
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previousContext);
            _inFrame = false;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void RunPhase(FramePhase phase)
    {
        if (_systemsChanged || _orderVersion != FrameOrder.Version)
        {
            foreach (var slot in _slots)
            {
                slot.RemoveAll(static e => e.Unplugged);
            }
            Flatten();
        }
        var systems = _phases[(int)phase];
        for (var i = 0; i < systems.Length; i++)
        {
            var entry = systems[i];
            if (entry.Run is null)
            {
                RunOwn(entry.Slot);
            }
            else if (!entry.Unplugged)
            {
                Run(entry);
            }
            if (_systemsChanged)
            {
                // One plugged in just now joins this run if its slot is still to come (unplugged ones stay listed, skipped, until the next phase).
                Flatten();
                systems = _phases[(int)phase];
                i = Array.IndexOf(systems, entry);
            }
        }
    }

    private void Run(SystemEntry entry)
    {
        try
        {
            entry.Run!();
        }
        catch (Exception e)
        {
            EngineLog.Error($"Engine system in slot {entry.Slot} threw {e.GetType().Name}: {e.Message}", e);
        }
    }

    private void Flatten()
    {
        _systemsChanged = false;
        _orderVersion = FrameOrder.Version;
        var order = FrameOrder.Slots;
        for (var p = 0; p < PhaseCount; p++)
        {
            var count = 0;
            foreach (var slot in order)
            {
                if ((int)slot.Phase == p && slot.Id < _slots.Length)
                {
                    count += _slots[slot.Id].Count;
                }
            }
            var flat = new SystemEntry[count];
            var at = 0;
            foreach (var slot in order)
            {
                if ((int)slot.Phase == p && slot.Id < _slots.Length)
                {
                    _slots[slot.Id].CopyTo(flat, at);
                    at += _slots[slot.Id].Count;
                }
            }
            _phases[p] = flat;
        }
    }

    /// <summary>
    /// Destroys an object or component at the end of the current frame (or after
    /// <paramref name="delaySeconds"/> of game time). Until then it is still alive.
    /// </summary>
    public void Destroy(EngineObject target, float delaySeconds = 0f)
    {
        if (!target.IsAlive || target.IsDestroyPending)
        {
            return;
        }
        if (delaySeconds > 0f)
        {
            _delayedDestroys.Add((target, Time.Time + delaySeconds));
            return;
        }
        target.IsDestroyPending = true;
        _destroyQueue.Add(target);
    }

    private void CarryOutDestroys()
    {
        // Due ones join the queue in the order they were asked for, like destroys without a delay.
        var kept = 0;
        for (var i = 0; i < _delayedDestroys.Count; i++)
        {
            var entry = _delayedDestroys[i];
            if (Time.Time >= entry.Due - Wait.TimeTolerance)
            {
                Destroy(entry.Target);
            }
            else
            {
                _delayedDestroys[kept++] = entry;
            }
        }
        _delayedDestroys.RemoveRange(kept, _delayedDestroys.Count - kept);
        // Destroy steps may destroy more; those go in this same pass.
        for (var i = 0; i < _destroyQueue.Count; i++)
        {
            DestroyImmediate(_destroyQueue[i]);
        }
        _destroyQueue.Clear();
    }

    /// <summary>Destroys at once, outside the frame's order; for builders and tests.</summary>
    public void DestroyImmediate(EngineObject target)
    {
        switch (target)
        {
            case SceneObject o:
                Lifecycle.DestroyNow(o);
                break;
            case Component c:
                Lifecycle.DestroyNow(c);
                break;
        }
    }

    /// <summary>A task that completes in the next frame's async phase, on the main thread.</summary>
    public Task NextFrame() => _awaiters.NextFrame(Time.FrameCount);

    /// <summary>A task that completes once <paramref name="seconds"/> of game time have passed.</summary>
    public Task Delay(float seconds, CancellationToken cancellation = default) =>
        _awaiters.Delay(Time.Time + Math.Max(0f, seconds), cancellation);

    /// <summary>Runs <paramref name="action"/> on the main thread during the next async phase.</summary>
    public void RunOnMainThread(Action action) => MainThread.Post(static s => ((Action)s!)(), action);

    /// <summary>Creates an object that is in no scene yet: no lifecycle runs until it is placed.</summary>
    public SceneObject CreateDetached(string name, bool rect = false) => new(this, name, rect, attach: false);

    /// <summary>Places a detached object under a parent or at the root of the active scene; its callbacks run now.</summary>
    public void Place(SceneObject detached, Transform? parent, bool worldPositionStays = false)
    {
        if (!detached.IsAlive)
        {
            throw new InvalidOperationException($"'{detached.Name}' has been destroyed and cannot be placed.");
        }
        if (detached.Scene is not null || detached.Transform.Parent is not null)
        {
            throw new InvalidOperationException($"'{detached.Name}' is already placed.");
        }
        if (parent is null)
        {
            Scenes.Active.AddRoot(detached);
            Lifecycle.RefreshActivity(detached);
        }
        else
        {
            detached.Transform.SetParent(parent, worldPositionStays);
        }
    }

    /// <summary>All live objects of the loaded scenes, in tree order.</summary>
    public IEnumerable<SceneObject> AllObjects(bool includeInactive = false)
    {
        foreach (var scene in Scenes.Loaded)
        {
            foreach (var root in scene.RootTransforms.ToArray())
            {
                foreach (var o in Walk(root.SceneObject, includeInactive))
                {
                    yield return o;
                }
            }
        }
    }

    private static IEnumerable<SceneObject> Walk(SceneObject obj, bool includeInactive)
    {
        if (!obj.IsAlive || !includeInactive && !obj.ActiveInHierarchy)
        {
            yield break;
        }
        yield return obj;
        foreach (var child in obj.Transform.Children.ToArray())
        {
            foreach (var o in Walk(child.SceneObject, includeInactive))
            {
                yield return o;
            }
        }
    }

    /// <summary>Components of a type on active objects across the loaded scenes (enabled or not).</summary>
    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var found = new List<T>();
        FindObjectsOfType(found, includeInactive);
        return found;
    }

    /// <summary>
    /// Adds to <paramref name="results"/> the components of a type on active objects across the
    /// loaded scenes (enabled or not), in tree order; allocates nothing beyond the list's growth.
    /// </summary>
    public void FindObjectsOfType<T>(List<T> results, bool includeInactive = false) where T : class
    {
        ArgumentNullException.ThrowIfNull(results);
        var loaded = Scenes.Loaded;
        for (var s = 0; s < loaded.Count; s++)
        {
            var roots = loaded[s].RootTransforms;
            for (var r = 0; r < roots.Count; r++)
            {
                Collect(roots[r].SceneObject, results, includeInactive);
            }
        }
    }

    private static void Collect<T>(SceneObject obj, List<T> results, bool includeInactive) where T : class
    {
        if (!obj.IsAlive || !includeInactive && !obj.ActiveInHierarchy)
        {
            return;
        }
        obj.GetComponents(results);
        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Collect(children[i].SceneObject, results, includeInactive);
        }
    }

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        var loaded = Scenes.Loaded;
        for (var s = 0; s < loaded.Count; s++)
        {
            var roots = loaded[s].RootTransforms;
            for (var r = 0; r < roots.Count; r++)
            {
                if (FindFirst<T>(roots[r].SceneObject, includeInactive) is { } found)
                {
                    return found;
                }
            }
        }
        return null;
    }

    private static T? FindFirst<T>(SceneObject obj, bool includeInactive) where T : class
    {
        if (!obj.IsAlive || !includeInactive && !obj.ActiveInHierarchy)
        {
            return null;
        }
        if (obj.GetComponent<T>() is { } own)
        {
            return own;
        }
        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (FindFirst<T>(children[i].SceneObject, includeInactive) is { } found)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>
    /// An active object by name, or by a path from a root ("Level/Enemies"), across the loaded scenes.
    /// </summary>
    public SceneObject? FindObject(string nameOrPath)
    {
        if (nameOrPath.Length == 0)
        {
            return null;
        }
        var slash = nameOrPath.IndexOf('/', 1);
        if (slash < 0)
        {
            var name = nameOrPath.TrimStart('/');
            return AllObjects().FirstOrDefault(o => o.Name == name);
        }
        var rootName = nameOrPath[..slash].TrimStart('/');
        var rest = nameOrPath[(slash + 1)..];
        foreach (var scene in Scenes.Loaded)
        {
            foreach (var root in scene.RootTransforms)
            {
                if (root.SceneObject.Name == rootName && root.SceneObject.ActiveInHierarchy)
                {
                    var hit = root.Find(rest);
                    if (hit is not null && hit.SceneObject.ActiveInHierarchy)
                    {
                        return hit.SceneObject;
                    }
                }
            }
        }
        return null;
    }

    /// <summary>Asks the host to end the application after this frame.</summary>
    public void Quit()
    {
        if (QuitRequested)
        {
            return;
        }
        QuitRequested = true;
        QuitRequestedEvent?.Invoke();
    }

    /// <summary>Runs the quit callbacks, then destroys every object. Hosts call it once, last.</summary>
    public void Shutdown()
    {
        if (IsQuitting)
        {
            return;
        }
        IsQuitting = true;
        MakeCurrent();
        Lifecycle.RunQuit(Scenes.Loaded);
        foreach (var scene in Scenes.Loaded.ToArray())
        {
            Scenes.Close(scene);
        }
    }
}
