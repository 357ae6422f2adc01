using System.Collections;

namespace Wordvale.Engine.Core;

/// <summary>
/// A component with a lifecycle (<see cref="LifecycleState"/>; the states and the callback on each move are
/// drawn on <see cref="LifecycleState"/>). The callbacks, in the order the engine calls them:
/// <list type="number">
/// <item><see cref="OnCreate"/>: once, when the object is first effectively active (inside
///   <c>AddComponent</c>, <c>SetActive</c> or instantiation), even if the behaviour is disabled;</item>
/// <item><see cref="OnEnable"/>: each time the behaviour becomes enabled on an effectively active object;</item>
/// <item><see cref="OnStart"/>: once, before its first fixed or per-frame callback, on an enabled behaviour;</item>
/// <item><see cref="OnFixedStep"/>, <see cref="OnUpdate"/>, <see cref="OnLateUpdate"/>: in every fixed
///   step / frame while it runs, only for behaviours that override them, in the passes of the
///   frame; <see cref="ExecutionOrderAttribute"/> moves a type ahead of others or behind them;</item>
/// <item><see cref="OnDisable"/>: whenever it stops being enabled and effectively active, including
///   before destruction;</item>
/// <item><see cref="OnDestroy"/>: once, at the end of the frame of destruction, if it was created;</item>
/// <item><see cref="OnApplicationQuit"/>: when the application quits, before everything is destroyed.</item>
/// </list>
/// Routines started here end when the object is deactivated or destroyed.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    /// <summary>In the engine's list of starts to run (list membership, not a state: a behaviour disabled before its start stays listed until the list runs).</summary>
    internal bool StartQueued;
    internal int RoutineCount;

    /// <summary>Places in the engine's pass lists; -1 when not listed.</summary>
    internal int UpdateSlot = -1;
    internal int FixedSlot = -1;
    internal int LateSlot = -1;

    /// <summary>Where the behaviour is in its life; only the engine moves it.</summary>
    public LifecycleState LifecycleState { get; internal set; }

    internal bool IsCreated => LifecycleState is not LifecycleState.New;

    internal bool IsStarted => LifecycleState is LifecycleState.Running or LifecycleState.Disabled;

    internal bool IsBeingRemoved => LifecycleState is LifecycleState.Removing or LifecycleState.Destroyed;

    /// <summary>
    /// Set when the behaviour was added to an object that was already active, so its create callback
    /// ran inside <c>AddComponent</c> while code may still be adding the object's other components.
    /// Behaviours placed with their object (a template, a placed tree, an activation) were created
    /// with every component of the object already there.
    /// </summary>
    protected internal bool WasAddedToActiveObject { get; internal set; }

    /// <summary>True between the enable callback and the matching disable callback.</summary>
    public bool IsActiveAndEnabled => LifecycleState is LifecycleState.Starting or LifecycleState.Running;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }
            _enabled = value;
            if (IsAttached && IsAlive)
            {
                Engine.Lifecycle.OnEnabledChanged(this);
            }
        }
    }

    protected virtual void OnCreate()
    {
    }

    protected virtual void OnEnable()
    {
    }

    protected virtual void OnStart()
    {
    }

    protected virtual void OnFixedStep()
    {
    }

    protected virtual void OnUpdate()
    {
    }

    protected virtual void OnLateUpdate()
    {
    }

    protected virtual void OnDisable()
    {
    }

    protected virtual void OnDestroy()
    {
    }

    protected virtual void OnApplicationQuit()
    {
    }

    // The lifecycle calls the callbacks through these, so subclasses in any assembly override them as protected.
    internal void RunCreate() => OnCreate();

    internal void RunEnable() => OnEnable();

    internal void RunStart() => OnStart();

    internal void RunFixedStep() => OnFixedStep();

    internal void RunUpdate() => OnUpdate();

    internal void RunLateUpdate() => OnLateUpdate();

    internal void RunDisable() => OnDisable();

    internal void RunDestroy() => OnDestroy();

    internal void RunApplicationQuit() => OnApplicationQuit();

    /// <summary>Starts a routine owned by this behaviour; it runs at once up to its first wait.</summary>
    public Routine StartRoutine(IEnumerator body) => Engine.Routines.Start(this, body);

    public void StopRoutine(Routine? routine)
    {
        if (routine is not null)
        {
            Engine.Routines.Stop(routine);
        }
    }

    public void StopAllRoutines() => Engine.Routines.StopAll(this);

    public EngineTime Time => Engine.Time;
}
