using System.Buffers;
using Wordvale.Engine.Log;

namespace Wordvale.Engine.Core;

/// <summary>
/// Runs the lifecycle steps of behaviours when activity, enabled flags or existence change,
/// and the per-frame step passes. Every call into user code goes through <see cref="Invoke"/>,
/// which logs an exception with its stack and lets the frame go on.
/// </summary>
internal sealed class Lifecycle
{
    private readonly GameEngine _engine;
    private readonly StepList _fixed = new();
    private readonly StepList _update = new();
    private readonly StepList _late = new();
    private readonly List<Behaviour> _pendingStarts = [];

    public Lifecycle(GameEngine engine) => _engine = engine;

    public int UpdateCount => _update.Count;

    /// <summary>Brings an object's effective activity (and its subtree's) in line with its flags.</summary>
    public void RefreshActivity(SceneObject obj)
    {
        var parent = obj.Transform.Parent;
        var parentActive = parent is null ? obj.RootScene is { IsLoaded: true } : parent.SceneObject.ActiveInHierarchy;
        var should = obj.ActiveSelf && parentActive && obj.IsAlive && !obj.IsBeingDestroyed;
        if (should == obj.ActiveInHierarchy)
        {
            return;
        }
        if (should)
        {
            ActivateTree(obj);
        }
        else
        {
            DeactivateTree(obj);
        }
    }

    // Steps may move, add or destroy children and components of the object being walked, so
    // both walks go over snapshots and skip what has left the object meanwhile.
    private void ActivateTree(SceneObject obj)
    {
        obj.ActiveInHierarchy = true;
        obj.WasActivated = true;
        var components = Snapshot(obj.ComponentList, out var componentCount);
        try
        {
            for (var i = 0; i < componentCount && obj.ActiveInHierarchy; i++)
            {
                if (components[i] is Behaviour { IsAlive: true } b)
                {
                    Activate(b);
                }
            }
        }
        finally
        {
            Release(components);
        }
        var children = Snapshot(obj.Transform.ChildList, out var childCount);
        try
        {
            for (var i = 0; i < childCount && obj.ActiveInHierarchy; i++)
            {
                var child = children[i].SceneObject;
                if (ReferenceEquals(children[i].Parent, obj.Transform) && child.ActiveSelf && !child.ActiveInHierarchy && child.IsAlive && !child.IsBeingDestroyed)
                {
                    ActivateTree(child);
                }
            }
        }
        finally
        {
            Release(children);
        }
    }

    private void DeactivateTree(SceneObject obj)
    {
        obj.ActiveInHierarchy = false;
        // Routines end with the activity they began in, before any disable step could activate the object again.
        _engine.Routines.StopAllOn(obj);
        var components = Snapshot(obj.ComponentList, out var componentCount);
        try
        {
            for (var i = 0; i < componentCount && !obj.ActiveInHierarchy; i++)
            {
                if (components[i] is Behaviour { IsActiveAndEnabled: true } b)
                {
                    Disable(b);
                }
            }
        }
        finally
        {
            Release(components);
        }
        var children = Snapshot(obj.Transform.ChildList, out var childCount);
        try
        {
            for (var i = 0; i < childCount && !obj.ActiveInHierarchy; i++)
            {
                var child = children[i].SceneObject;
                if (ReferenceEquals(children[i].Parent, obj.Transform) && child.ActiveInHierarchy)
                {
                    DeactivateTree(child);
                }
            }
        }
        finally
        {
            Release(children);
        }
    }

    private static T[] Snapshot<T>(List<T> list, out int count)
    {
        count = list.Count;
        var copy = ArrayPool<T>.Shared.Rent(count);
        list.CopyTo(copy);
        return copy;
    }

    private static void Release<T>(T[] snapshot) => ArrayPool<T>.Shared.Return(snapshot, clearArray: true);

    /// <summary>Creation step if it has not run, then the enable step if the behaviour is enabled.</summary>
    public void Activate(Behaviour b)
    {
        if (b.IsBeingRemoved)
        {
            return;
        }
        if (!b.IsCreated)
        {
            b.IsCreated = true;
            Invoke(b, Step.Create);
        }
        if (b.Enabled && !b.IsActiveAndEnabled && b.IsAlive && b.SceneObject.ActiveInHierarchy)
        {
            Enable(b);
        }
    }

    private void Enable(Behaviour b)
    {
        b.IsActiveAndEnabled = true;
        Invoke(b, Step.Enable);
        if (!b.IsActiveAndEnabled)
        {
            return;
        }
        var mask = StepMask.Of(b.GetType());
        if (mask.Fixed)
        {
            _fixed.Add(b, ref b.FixedSlot);
        }
        if (mask.Update)
        {
            _update.Add(b, ref b.UpdateSlot);
        }
        if (mask.Late)
        {
            _late.Add(b, ref b.LateSlot);
        }
        if (!b.IsStarted && !b.StartQueued)
        {
            b.StartQueued = true;
            _pendingStarts.Add(b);
        }
    }

    private void Disable(Behaviour b)
    {
        _fixed.Remove(ref b.FixedSlot);
        _update.Remove(ref b.UpdateSlot);
        _late.Remove(ref b.LateSlot);
        b.IsActiveAndEnabled = false;
        Invoke(b, Step.Disable);
    }

    public void OnEnabledChanged(Behaviour b)
    {
        if (b.Enabled)
        {
            if (b.SceneObject.ActiveInHierarchy)
            {
                Activate(b);
            }
        }
        else if (b.IsActiveAndEnabled)
        {
            Disable(b);
        }
    }

    public void RunPendingStarts()
    {
        // Starts may enable more behaviours; those start in this same pass.
        for (var i = 0; i < _pendingStarts.Count; i++)
        {
            var b = _pendingStarts[i];
            b.StartQueued = false;
            if (b.IsAlive && b.IsActiveAndEnabled && !b.IsStarted)
            {
                b.IsStarted = true;
                Invoke(b, Step.Start);
            }
        }
        _pendingStarts.Clear();
    }

    public void RunFixedSteps() => RunPass(_fixed, StepKind.Fixed, Step.Fixed);

    public void RunUpdates() => RunPass(_update, StepKind.Update, Step.Update);

    public void RunLateUpdates() => RunPass(_late, StepKind.Late, Step.Late);

    private void RunPass(StepList list, StepKind kind, Step step)
    {
        var n = list.PassLength;
        for (var i = 0; i < n; i++)
        {
            var b = list[i];
            if (b is not null && b.IsStarted)
            {
                Invoke(b, step);
            }
        }
        list.Compact(kind);
    }

    /// <summary>Destroys an object and its subtree now: disable steps, then destroy steps.</summary>
    public void DestroyNow(SceneObject obj)
    {
        if (!obj.IsAlive || obj.IsBeingDestroyed)
        {
            return;
        }
        MarkBeingDestroyed(obj);
        if (obj.ActiveInHierarchy)
        {
            DeactivateTree(obj);
        }
        DestroySubtree(obj);
        obj.Transform.Detach();
    }

    private static void MarkBeingDestroyed(SceneObject obj)
    {
        obj.IsBeingDestroyed = true;
        foreach (var child in obj.Transform.Children)
        {
            MarkBeingDestroyed(child.SceneObject);
        }
    }

    private void DestroySubtree(SceneObject obj)
    {
        var components = obj.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is Behaviour b)
            {
                _engine.Routines.StopAll(b);
                if (b.IsCreated && b.IsAlive)
                {
                    Invoke(b, Step.Destroy);
                }
            }
            c.MarkDestroyed();
        }
        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            DestroySubtree(children[i].SceneObject);
        }
        obj.MarkDestroyed();
    }

    public void DestroyNow(Component c)
    {
        // Already on its way out (its own destroy step, or its object's teardown, which walks the
        // component list and must find it in place): nothing more to do.
        if (!c.IsAlive || c is Behaviour { IsBeingRemoved: true } || c.IsAttached && c.SceneObject.IsBeingDestroyed)
        {
            return;
        }
        if (c is Transform)
        {
            EngineLog.Error($"A transform cannot be destroyed on its own ('{c.Name}'); destroy its object instead.");
            c.IsDestroyPending = false;
            return;
        }
        if (c is Behaviour b)
        {
            // From here no step may enable it again, or it would stay in the step lists once destroyed.
            b.IsBeingRemoved = true;
            if (b.IsActiveAndEnabled)
            {
                Disable(b);
            }
            _engine.Routines.StopAll(b);
            if (b.IsCreated)
            {
                Invoke(b, Step.Destroy);
            }
        }
        c.SceneObject.ComponentList.Remove(c);
        c.MarkDestroyed();
    }

    /// <summary>The quit step for every created behaviour of every loaded scene, in tree order.</summary>
    public void RunQuit(IEnumerable<Scene> scenes)
    {
        foreach (var scene in scenes.ToArray())
        {
            foreach (var root in scene.RootTransforms.ToArray())
            {
                Quit(root.SceneObject);
            }
        }
    }

    private void Quit(SceneObject obj)
    {
        foreach (var c in obj.ComponentList.ToArray())
        {
            if (c is Behaviour { IsCreated: true, IsAlive: true } b)
            {
                Invoke(b, Step.Quit);
            }
        }
        foreach (var child in obj.Transform.Children.ToArray())
        {
            Quit(child.SceneObject);
        }
    }

    private enum Step
    {
        Create,
        Enable,
        Start,
        Fixed,
        Update,
        Late,
        Disable,
        Destroy,
        Quit,
    }

    private static readonly string[] StepNames =
    [
        "OnCreate", "OnEnable", "OnStart",
        "OnFixedStep", "OnUpdate", "OnLateUpdate",
        "OnDisable", "OnDestroy", "OnApplicationQuit",
    ];

    private static void Invoke(Behaviour b, Step step)
    {
        try
        {
            switch (step)
            {
                case Step.Create:
                    b.RunCreate();
                    break;
                case Step.Enable:
                    b.RunEnable();
                    break;
                case Step.Start:
                    b.RunStart();
                    break;
                case Step.Fixed:
                    b.RunFixedStep();
                    break;
                case Step.Update:
                    b.RunUpdate();
                    break;
                case Step.Late:
                    b.RunLateUpdate();
                    break;
                case Step.Disable:
                    b.RunDisable();
                    break;
                case Step.Destroy:
                    b.RunDestroy();
                    break;
                case Step.Quit:
                    b.RunApplicationQuit();
                    break;
            }
        }
        catch (Exception e)
        {
            EngineLog.Error($"{b.GetType().Name}.{StepNames[(int)step]} on '{SafePath(b)}' threw {e.GetType().Name}: {e.Message}", e);
        }
    }

    private static string SafePath(Behaviour b) => b.IsAttached ? b.Transform.Path : "(detached)";
}
