using Wordvale.Engine;

namespace Velnix;

/// <summary>
/// Runs delayed and repeated calls in game time. It lives on a scene object of its own that
/// survives scene changes; its per-frame step is the pass that advances every playing event by
/// the frame's scaled step. Removals (pausing, firing, stopping, cancelling) are queued and
/// carried out at the start of the next pass, so nothing leaves a list while a pass walks it.
/// Main thread only, except <see cref="RunOnEngineScheduler"/>.
/// </summary>
[ExecutionOrder(VExecutionOrder.Scheduler)]
public sealed partial class VScheduler : Behaviour
{
    private static readonly object _syncobj = new();
    private static VScheduler? _instance;

    private static readonly Predicate<VScheduledEvent> TakeMarked = static e =>
    {
        if (!e.MarkedForRemoval)
        {
            return false;
        }
        e.MarkedForRemoval = false;
        e.InActiveList = false;
        return true;
    };

    private readonly List<VScheduledEvent> _active_events = [];
    private readonly List<VScheduledEvent> _remove_events = [];
    private readonly List<Action> _updateObjects = [];
    private readonly List<Action> _removeObjects = [];
    private float _delta_time;

    /// <summary>The scheduler: the one standing in the loaded scenes, or a new one on its own object.</summary>
    public static VScheduler Instance
    {
        get
        {
            lock (_syncobj)
            {
                if (_instance is null || !_instance.IsAlive)
                {
                    var engine = GameEngine.Current;
                    if (!engine.IsMainThread)
                    {
                        // Finding or creating scene objects is main-thread work; a worker would race the frame.
                        throw new InvalidOperationException("VScheduler.Instance must first be reached on the engine's main thread.");
                    }
                    _instance = engine.FindObjectOfType<VScheduler>()
                        ?? new SceneObject(nameof(VScheduler)).AddComponent<VScheduler>();
                    _instance.SceneObject.MarkPersistent();
                }
                return _instance;
            }
        }
    }

    public IReadOnlyList<VScheduledEvent> ActiveEvents => _active_events;

    public IReadOnlyList<VScheduledEvent> RemoveEvents => _remove_events;

    public float DeltaTime => _delta_time;

    /// <summary>Stops the event for good and clears the caller's reference. It still reads as playing.</summary>
    public static void Cancel<TEvent>(ref TEvent? scheduledEvent)
        where TEvent : VScheduledEvent
    {
        if (scheduledEvent is not null)
        {
            var scheduler = Instance;
            if (scheduledEvent.InActiveList && ReferenceEquals(scheduledEvent._scheduler, scheduler))
            {
                scheduler.QueueRemoval(scheduledEvent);
            }
        }
        scheduledEvent = null;
    }

    public void AddUpdatable(Action callback) => _updateObjects.Add(callback);

    /// <summary>The callback leaves the per-frame list during the next pass.</summary>
    public void CancelUpdatable(Action callback) => _removeObjects.Add(callback);

    public void AddMainThreadCommand(Action fun) => RunOnEngineScheduler(fun);

    /// <summary>Runs <paramref name="action"/> now on the main thread, or posts it there from any other thread.</summary>
    public static void RunOnEngineScheduler(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        var main = VEngineContextUtil.EngineSynchronizationContext
            ?? throw new InvalidOperationException("The engine's main-thread context is not recorded: no engine host has started.");
        if (ReferenceEquals(SynchronizationContext.Current, main))
        {
            action();
        }
        else
        {
            main.Post(static state => ((Action)state!)(), action);
        }
    }

    public WaitForMainThread Wait(float duration) => new(duration);

    public WaitForMainThread WaitMainThread()
    {
        _ = Instance;
        return new WaitForMainThread();
    }

    /// <summary>Forgets the scheduler; for tests.</summary>
    public static void ResetForTests()
    {
        lock (_syncobj)
        {
            _instance = null;
        }
    }

    protected override void OnUpdate() => RunPass(Time.DeltaTime);

    /// <summary>One pass: removals, events newest first, per-frame callbacks newest first.</summary>
    internal void RunPass(float deltaTime)
    {
        _delta_time = deltaTime;
        if (_remove_events.Count > 0)
        {
            foreach (var e in _remove_events)
            {
                e.RemoveQueued = 0;
                if (e.InActiveList && ReferenceEquals(e._scheduler, this))
                {
                    e.MarkedForRemoval = true;
                }
            }
            _active_events.RemoveAll(TakeMarked);
            _remove_events.Clear();
        }

        // Events added by the calls go to the end of the list and wait for the next pass.
        for (var i = _active_events.Count - 1; i >= 0; i--)
        {
            _active_events[i].Update(_delta_time);
        }

        if (_removeObjects.Count > 0)
        {
            foreach (var callback in _removeObjects)
            {
                _updateObjects.Remove(callback);
            }
            _removeObjects.Clear();
        }
        for (var i = _updateObjects.Count - 1; i >= 0; i--)
        {
            _updateObjects[i]();
        }
    }

    internal void QueueRemoval(VScheduledEvent e)
    {
        _remove_events.Add(e);
        e.RemoveQueued++;
    }

    internal void Activate(VScheduledEvent e)
    {
        if (e.RemoveQueued > 0)
        {
            _remove_events.Remove(e);
            e.RemoveQueued--;
        }
        if (e.InActiveList)
        {
            return;
        }
        _active_events.Add(e);
        e.InActiveList = true;
    }

    private TEvent StartOnce<TEvent>(TEvent e)
        where TEvent : VScheduledEvent
    {
        e.Play();
        return e;
    }

    private TEvent? StartRepeating<TEvent>(TEvent e)
        where TEvent : VScheduledEvent
    {
        if (e.Duration <= 0f)
        {
            VLogger.WriteWarning("[Warning] Repeat Delay is Zero. Function Call Just Once.");
            e.Execute();
            return null;
        }
        e.Repeat();
        return e;
    }
}
