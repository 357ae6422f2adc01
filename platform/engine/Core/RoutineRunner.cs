using System.Collections;
using Wordvale.Engine.Log;

namespace Wordvale.Engine.Core;

/// <summary>Resumes routines once per frame, after the per-frame callbacks.</summary>
internal sealed class RoutineRunner
{
    private readonly GameEngine _engine;
    private readonly List<Routine> _routines = [];
    private bool _hasStopped;

    public RoutineRunner(GameEngine engine) => _engine = engine;

    public int Count => _routines.Count;

    public Routine Start(Behaviour owner, IEnumerator body, Routine? parent = null)
    {
        var routine = new Routine(owner, body) { Parent = parent };
        // A behaviour being removed is past its last stop of routines: one started now would outlive it.
        if (!owner.IsAlive || owner.IsBeingRemoved || !owner.SceneObject.ActiveInHierarchy)
        {
            EngineLog.Warning($"Routine not started: '{owner.Name}' ({owner.GetType().Name}) is inactive or destroyed.");
            routine.IsRunning = false;
            return routine;
        }
        routine.InList = true;
        _routines.Add(routine);
        owner.RoutineCount++;
        Advance(routine);
        return routine;
    }

    public void Stop(Routine routine)
    {
        if (!routine.IsRunning)
        {
            return;
        }
        routine.IsRunning = false;
        routine.Owner.RoutineCount--;
        _hasStopped = true;
        if (routine.Child is { } child && routine.OwnsChild)
        {
            Stop(child);
        }
        // Disposing runs the body's finally blocks: its own code, which may throw.
        try
        {
            (routine.Body as IDisposable)?.Dispose();
        }
        catch (Exception e)
        {
            routine.Faulted = true;
            LogThrow(routine, e);
        }
    }

    public void StopAll(Behaviour owner)
    {
        if (owner.RoutineCount == 0)
        {
            return;
        }
        // Finally blocks run by stopping may start routines, which join the end of the list.
        var n = _routines.Count;
        for (var i = 0; i < n; i++)
        {
            var r = _routines[i];
            if (r.IsRunning && ReferenceEquals(r.Owner, owner))
            {
                Stop(r);
            }
        }
    }

    public void StopAllOn(SceneObject obj)
    {
        // Backwards, as finally blocks run by stopping may add or remove components of the object:
        // an addition lands behind the walk and a removal only moves visited entries.
        var components = obj.ComponentList;
        for (var i = components.Count - 1; i >= 0; i--)
        {
            if (i < components.Count && components[i] is Behaviour b)
            {
                StopAll(b);
            }
        }
    }

    public void ResumeAll()
    {
        var n = _routines.Count;
        for (var i = 0; i < n; i++)
        {
            var r = _routines[i];
            if (!r.IsRunning)
            {
                continue;
            }
            bool waiting;
            try
            {
                waiting = IsWaiting(r);
            }
            catch (Exception e)
            {
                Fail(r, e);
                continue;
            }
            if (!waiting && r.IsRunning)
            {
                Advance(r);
            }
        }
        if (_hasStopped)
        {
            _routines.RemoveAll(static r =>
            {
                if (r.IsRunning)
                {
                    return false;
                }
                r.InList = false;
                return true;
            });
            _hasStopped = false;
        }
    }

    private bool IsWaiting(Routine r)
    {
        if (r.Child is { } child)
        {
            if (child.IsRunning)
            {
                return true;
            }
            r.Child = null;
            return false;
        }
        if (r.WaitTask is { } task)
        {
            if (!task.IsCompleted)
            {
                return true;
            }
            r.WaitTask = null;
            EndIfUnsuccessful(r, task);
            return false;
        }
        if (r.WaitFor is { } wait)
        {
            if (wait.KeepWaiting(_engine))
            {
                return true;
            }
            r.WaitFor = null;
            return false;
        }
        return _engine.Time.FrameCount < r.ResumeFrame;
    }

    /// <summary>Runs the body to its next wait; nested routines that end at once do not cost a frame.</summary>
    private void Advance(Routine r)
    {
        while (r.IsRunning)
        {
            bool more;
            try
            {
                more = r.Body.MoveNext();
            }
            catch (Exception e)
            {
                Fail(r, e);
                return;
            }
            if (!more)
            {
                Stop(r);
                // A parent waiting on this routine goes on in the same frame.
                if (r.Parent is { IsRunning: true } parent && ReferenceEquals(parent.Child, r))
                {
                    parent.Child = null;
                    Advance(parent);
                }
                return;
            }
            switch (r.Body.Current)
            {
                case null:
                    r.ResumeFrame = _engine.Time.FrameCount + 1;
                    return;
                case RoutineWait wait:
                    bool keepWaiting;
                    try
                    {
                        wait.Begin(_engine);
                        keepWaiting = wait.KeepWaiting(_engine);
                    }
                    catch (Exception e)
                    {
                        Fail(r, e);
                        return;
                    }
                    if (!keepWaiting)
                    {
                        r.ResumeFrame = _engine.Time.FrameCount + 1;
                        return;
                    }
                    r.WaitFor = wait;
                    return;
                case Routine other:
                    if (!other.IsRunning)
                    {
                        continue;
                    }
                    r.Child = other;
                    r.OwnsChild = false;
                    return;
                case IEnumerator nested:
                    var child = Start(r.Owner, nested, r);
                    if (!child.IsRunning)
                    {
                        continue;
                    }
                    r.Child = child;
                    r.OwnsChild = true;
                    return;
                case Task task:
                    if (task.IsCompleted)
                    {
                        EndIfUnsuccessful(r, task);
                        continue;
                    }
                    r.WaitTask = task;
                    return;
                case var unknown:
                    // A value the engine cannot wait for is a mistake in the routine, not a one-frame wait.
                    EngineLog.Error($"Routine of {r.Owner.GetType().Name} on '{SafePath(r.Owner)}' yielded a {unknown.GetType().Name}, which the engine cannot wait for; the routine ends. Yield null, a Wait, a routine, an IEnumerator or a Task.");
                    r.Faulted = true;
                    Stop(r);
                    return;
            }
        }
    }

    /// <summary>
    /// A failed task ends the routine that waited for it, with its error in the log, as an await
    /// would have thrown; a cancelled one ends it quietly. Going on would act on a result that never came.
    /// </summary>
    private void EndIfUnsuccessful(Routine r, Task task)
    {
        if (task.IsCompletedSuccessfully)
        {
            return;
        }
        if (task.IsFaulted)
        {
            var error = task.Exception!.InnerExceptions.Count == 1 ? task.Exception.InnerException! : task.Exception;
            EngineLog.Error($"Routine of {r.Owner.GetType().Name} on '{SafePath(r.Owner)}' waited for a task that failed: {error.GetType().Name}: {error.Message}", error);
            r.Faulted = true;
        }
        Stop(r);
    }

    private void Fail(Routine r, Exception e)
    {
        r.Faulted = true;
        LogThrow(r, e);
        Stop(r);
    }

    private static void LogThrow(Routine r, Exception e) =>
        EngineLog.Error($"Routine of {r.Owner.GetType().Name} on '{SafePath(r.Owner)}' threw {e.GetType().Name}: {e.Message}", e);

    private static string SafePath(Behaviour b) => b.IsAttached ? b.Transform.Path : "(detached)";
}
