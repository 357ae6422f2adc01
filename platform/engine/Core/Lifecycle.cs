using System.Buffers;
using Wordvale.Engine.Log;

namespace Wordvale.Engine.Core;

/// <summary>
/// Moves behaviours through their <see cref="LifecycleState"/>s, calling their callbacks, when
/// activity, enabled flags or existence change; and runs the per-frame passes. Every call into
/// user code goes through <see cref="Invoke"/>, which logs an exception with its stack and lets
/// the frame go on.
/// </summary>
internal sealed class Lifecycle
{
    private readonly GameEngine _engine;
    private readonly Pass _fixed = new(PassKind.Fixed);
    private readonly Pass _update = new(PassKind.Update);
    private readonly Pass _late = new(PassKind.Late);
    private readonly List<Behaviour> _pendingStarts = [];

    public Lifecycle(GameEngine engine) => _engine = engine;

    public int UpdateCount => _update.Count;

    /// <summary>Brings an object's effective activity (and its subtree's) in line with its flags.</summary>
    public void RefreshActivity(SceneObject obj)
    {
        var parent = obj.Transform.Parent;
        // A root counts as having an active parent only while its scene is loaded, so a detached
        // object stays inactive even with ActiveSelf set.
        var parentActive = parent is null ? obj.RootScene is { IsLoaded: true } : parent.SceneObject.ActiveInHierarchy;
        var should = obj.ActiveSelf && parentActive && obj.IsAlive && !obj.IsBeingDestroyed;
        // Only a real change goes on. Setting ActiveSelf on a child of an inactive parent gives
        // false on both sides, so no step runs until the parent is activated.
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

    // Callbacks may move, add or destroy children and components of the object being walked, so
    // both walks go over snapshots and skip what has left the object meanwhile.
    private void ActivateTree(SceneObject obj)
    {
        obj.ActiveInHierarchy = true;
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
        // Routines end with the activity they began in, before any disable callback could activate the object again.
        _engine.Routines.StopAllOn(obj);
        var components = Snapshot(obj.ComponentList, out var componentCount);
        try
        {
            // Stops if a disable hook activates the object again; carrying on would disable
            // behaviours that the nested activation has just enabled.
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

    /// <summary>
    /// The rented array can be longer than the list, so callers must loop to count and not to the
    /// array's length. Each snapshot goes back through Release in a finally block.
    /// </summary>
    private static T[] Snapshot<T>(List<T> list, out int count)
    {
        count = list.Count;
        var copy = ArrayPool<T>.Shared.Rent(count);
        list.CopyTo(copy);
        return copy;
    }

    /// <summary>
    /// Cleared on return, or the shared pool would keep destroyed objects and components reachable.
    /// </summary>
    private static void Release<T>(T[] snapshot) => ArrayPool<T>.Shared.Return(snapshot, clearArray: true);

    /// <summary>The create callback if it has not run, then the enable callback if the behaviour is enabled.</summary>
    public void Activate(Behaviour b)
    {
        if (b.IsBeingRemoved)
        {
            return;
        }
        if (b.LifecycleState == LifecycleState.New)
        {
            b.LifecycleState = LifecycleState.Created;
            Invoke(b, Callback.Create);
        }
        if (b.Enabled && !b.IsActiveAndEnabled && b.IsAlive && b.SceneObject.ActiveInHierarchy)
        {
            Enable(b);
        }
    }

    private void Enable(Behaviour b)
    {
        b.LifecycleState = b.LifecycleState == LifecycleState.Disabled ? LifecycleState.Running : LifecycleState.Starting;
        Invoke(b, Callback.Enable);
        if (!b.IsActiveAndEnabled)
        {
            return;
        }
        var mask = PassMask.Of(b.GetType());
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
        if (b.LifecycleState == LifecycleState.Starting && !b.StartQueued)
        {
            b.StartQueued = true;
            _pendingStarts.Add(b);
        }
    }

    /// <summary>Takes an enabled behaviour out of the passes and calls its disable callback; it ends up in <paramref name="next"/>, or else where disabling leads.</summary>
    private void Disable(Behaviour b, LifecycleState? next = null)
    {
        _fixed.Remove(b, ref b.FixedSlot);
        _update.Remove(b, ref b.UpdateSlot);
        _late.Remove(b, ref b.LateSlot);
        b.LifecycleState = next ?? (b.LifecycleState == LifecycleState.Running ? LifecycleState.Disabled : LifecycleState.Created);
        Invoke(b, Callback.Disable);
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
            if (b.IsAlive && b.LifecycleState == LifecycleState.Starting)
            {
                b.LifecycleState = LifecycleState.Running;
                Invoke(b, Callback.Start);
            }
        }
        _pendingStarts.Clear();
    }

    public void RunFixedSteps() => RunPass<FixedPass>(_fixed);

    public void RunUpdates() => RunPass<UpdatePass>(_update);

    public void RunLateUpdates() => RunPass<LatePass>(_late);

    private static void RunPass<T>(Pass pass) where T : struct, IPassCallback
    {
        // A band added during the pass (a new execution order) waits for the next one, like any addition.
        var bands = pass.BandCount;
        for (var band = 0; band < bands; band++)
        {
            RunBand<T>(pass.Band(band));
        }
        for (var band = 0; band < pass.BandCount; band++)
        {
            pass.Band(band).Compact(pass.Kind);
        }
    }

    // The guard spans the loop, not each call, so the loop stays a run of direct calls; after a
    // callback throws, the band goes on with the next behaviour, as it would with a guard per call.
    private static void RunBand<T>(PassList list) where T : struct, IPassCallback
    {
        var n = list.PassLength;
        var i = 0;
        while (i < n)
        {
            Behaviour? current = null;
            try
            {
                for (; i < n; i++)
                {
                    current = list[i];
                    if (current is not null && current.LifecycleState == LifecycleState.Running)
                    {
                        T.Call(current);
                    }
                }
            }
            catch (Exception e)
            {
                LogThrow(current!, T.Callback, e);
                i++;
            }
        }
    }

    private interface IPassCallback
    {
        static abstract Callback Callback { get; }

        static abstract void Call(Behaviour b);
    }

    private readonly struct FixedPass : IPassCallback
    {
        public static Callback Callback => Callback.Fixed;

        public static void Call(Behaviour b) => b.RunFixedStep();
    }

    private readonly struct UpdatePass : IPassCallback
    {
        public static Callback Callback => Callback.Update;

        public static void Call(Behaviour b) => b.RunUpdate();
    }

    private readonly struct LatePass : IPassCallback
    {
        public static Callback Callback => Callback.Late;

        public static void Call(Behaviour b) => b.RunLateUpdate();
    }

    /// <summary>Destroys an object and its subtree now: disable callbacks, then destroy callbacks.</summary>
    public void DestroyNow(SceneObject obj)
    {
        if (!obj.IsAlive || obj.IsBeingDestroyed)
        {
            return;
        }
        // The whole subtree is marked before any hook runs. The mark keeps RefreshActivity and
        // ActivateTree from reviving part of it and makes DestroyNow for a component return early,
        // so the lists walked below keep their entries.
        MarkBeingDestroyed(obj);
        if (obj.ActiveInHierarchy)
        {
            DeactivateTree(obj);
        }
        DestroySubtree(obj);
        // Only the top object is unlinked, and last, so hooks still see it under its parent;
        // descendants stay linked beneath it.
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
                var created = b.IsCreated;
                var alive = b.IsAlive;
                if (alive)
                {
                    b.LifecycleState = LifecycleState.Removing;
                }
                _engine.Routines.StopAll(b);
                if (created && alive)
                {
                    Invoke(b, Callback.Destroy);
                }
                b.LifecycleState = LifecycleState.Destroyed;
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
        // Already on its way out (its own destroy callback, or its object's teardown, which walks the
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
            var created = b.IsCreated;
            // From here no callback may enable it again, or it would stay in the pass lists once destroyed.
            if (b.IsActiveAndEnabled)
            {
                Disable(b, LifecycleState.Removing);
            }
            b.LifecycleState = LifecycleState.Removing;
            _engine.Routines.StopAll(b);
            if (created)
            {
                Invoke(b, Callback.Destroy);
            }
            b.LifecycleState = LifecycleState.Destroyed;
        }
        c.SceneObject.ComponentList.Remove(c);
        c.MarkDestroyed();
    }

    /// <summary>The quit callback for every created behaviour of every loaded scene, in tree order.</summary>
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
                Invoke(b, Callback.Quit);
            }
        }
        foreach (var child in obj.Transform.Children.ToArray())
        {
            Quit(child.SceneObject);
        }
    }

    private enum Callback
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

    private static readonly string[] CallbackNames =
    [
        "OnCreate", "OnEnable", "OnStart",
        "OnFixedStep", "OnUpdate", "OnLateUpdate",
        "OnDisable", "OnDestroy", "OnApplicationQuit",
    ];

    private static void Invoke(Behaviour b, Callback callback)
    {
        try
        {
            switch (callback)
            {
                case Callback.Create:
                    b.RunCreate();
                    break;
                case Callback.Enable:
                    b.RunEnable();
                    break;
                case Callback.Start:
                    b.RunStart();
                    break;
                case Callback.Disable:
                    b.RunDisable();
                    break;
                case Callback.Destroy:
                    b.RunDestroy();
                    break;
                case Callback.Quit:
                    b.RunApplicationQuit();
                    break;
            }
        }
        catch (Exception e)
        {
            LogThrow(b, callback, e);
        }
    }

    private static void LogThrow(Behaviour b, Callback callback, Exception e) =>
        EngineLog.Error($"{b.GetType().Name}.{CallbackNames[(int)callback]} on '{SafePath(b)}' threw {e.GetType().Name}: {e.Message}", e);

    /// <summary>
    /// Transform throws on a detached component, and an exception raised while the log message is
    /// built would escape the catch block.
    /// </summary>
    private static string SafePath(Behaviour b) => b.IsAttached ? b.Transform.Path : "(detached)";
}
