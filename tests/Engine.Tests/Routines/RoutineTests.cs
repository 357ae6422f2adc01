/*
 * Checks routines, iterators that a behaviour starts and the engine resumes frame by frame: what
 * they can wait for, when they end with their owner, and how their errors are handled. The first
 * class has its routines write a journal of tag, step and frame number, so a single list shows
 * both order and timing. The second captures the log and makes routines fail in their body, wait,
 * cleanup or awaited task. In both, nothing advances until the host steps, and a frame is 0.1
 * seconds wherever a time is expected.
 */
using System.Collections;

namespace Wordvale.Engine.Tests.Routines;

public sealed class RoutineTests : IDisposable
{
    private readonly HeadlessHost _host = new(frameSeconds: 0.1f);
    private readonly List<string> _journal = [];

    public void Dispose() => _host.Dispose();

    private sealed class Host : Behaviour;

    private Host NewOwner(string name = "owner") => new SceneObject(name).AddComponent<Host>();

    /// <summary>
    /// Writes one entry on starting and one after each wait, so r2@4 means that the second wait
    /// ended in frame 4. Being an iterator, it writes nothing until something advances it. A lone
    /// null argument would arrive as a null array instead of one null wait, so pass at least two
    /// values or none.
    /// </summary>
    private IEnumerator Steps(string tag, params object?[] waits)
    {
        _journal.Add($"{tag}0@{_host.Engine.Time.FrameCount}");
        for (var i = 0; i < waits.Length; i++)
        {
            yield return waits[i];
            _journal.Add($"{tag}{i + 1}@{_host.Engine.Time.FrameCount}");
        }
    }

    [Fact]
    public void Runs_at_once_to_the_first_wait_then_resumes_frame_by_frame_and_by_game_time()
    {
        var owner = NewOwner();
        var routine = owner.StartRoutine(Steps("r", null, Wait.Seconds(0.25f), Wait.Frames(2)));
        // The first part has already run inside StartRoutine, before any frame.
        Assert.Equal(["r0@0"], _journal);

        _host.Step(8);
        // Frame 1 resumes after null; 0.25 s at 0.1 s a frame is due at frame 4; two frames later, 6.
        Assert.Equal(["r0@0", "r1@1", "r2@4", "r3@6"], _journal);
        Assert.False(routine.IsRunning);
    }

    [Fact]
    public void Game_time_waits_hold_at_time_scale_zero_but_real_time_waits_do_not()
    {
        var owner = NewOwner();
        var game = owner.StartRoutine(Steps("g", Wait.Seconds(0.15f)));
        var real = owner.StartRoutine(Steps("u", Wait.RealSeconds(0.15f)));
        _host.Engine.Time.TimeScale = 0f;
        // Five frames are 0.5 s of real time, well past 0.15 s, while game time stands still.
        _host.Step(5);
        Assert.True(game.IsRunning);
        Assert.False(real.IsRunning);

        _host.Engine.Time.TimeScale = 1f;
        // At full scale 0.15 s takes two frames of 0.1 s.
        _host.Step(2);
        Assert.False(game.IsRunning);
    }

    [Fact]
    public void Conditions_nested_routines_and_tasks_are_waited_for()
    {
        var owner = NewOwner();
        var open = false;
        var tcs = new TaskCompletionSource();
        owner.StartRoutine(Steps("outer", Wait.Until(() => open), Steps("inner", null, null), tcs.Task, Steps("instant")));
        _host.Step(3);
        Assert.Equal(["outer0@0"], _journal);

        open = true;
        _host.Step(1);
        // The inner routine starts inside the outer one's resume and costs its own frames.
        Assert.Equal(["outer0@0", "outer1@4", "inner0@4"], _journal);
        _host.Step(3);
        // The inner routine ends in frame 6 and the outer one goes on in that same frame.
        Assert.Equal(["outer0@0", "outer1@4", "inner0@4", "inner1@5", "inner2@6", "outer2@6"], _journal);

        tcs.SetResult();
        _host.Step(1);
        // The task was still open in frame 7, so the outer routine goes on in frame 8. A nested
        // routine without waits costs no frame, so all three entries share that number.
        Assert.Equal(["outer3@8", "instant0@8", "outer4@8"], _journal.Skip(6));
    }

    [Theory]
    [InlineData("deactivate")]
    [InlineData("destroy")]
    [InlineData("stopAll")]
    public void Routines_end_with_their_owner(string how)
    {
        var owner = NewOwner();
        // Three waits leave steps to come when the owner goes, and the 10 second wait below cannot
        // run out within the test, so neither routine could end by itself this early.
        var child = owner.StartRoutine(Steps("a", null, null, null));
        owner.StartRoutine(Steps("b", Wait.Seconds(10)));
        _host.Step();

        switch (how)
        {
            case "deactivate":
                owner.SceneObject.SetActive(false);
                break;
            case "destroy":
                SceneObject.Destroy(owner.SceneObject);
                break;
            default:
                owner.StopAllRoutines();
                break;
        }
        _host.Step(5);
        // A destroyed owner's routines still run in the frame of the request; destruction is at its end.
        Assert.Equal(how == "destroy" ? ["a0@0", "b0@0", "a1@1", "a2@2"] : ["a0@0", "b0@0", "a1@1"], _journal);
        Assert.False(child.IsRunning);
        Assert.Equal(0, _host.Engine.RoutineCount);

        // Disabling the behaviour alone does not stop its routines.
        var other = NewOwner("other");
        var kept = other.StartRoutine(Steps("k", null, null));
        other.Enabled = false;
        _host.Step(2);
        Assert.False(kept.IsRunning);
        // The last entry shows that the routine ran to its end rather than being stopped.
        Assert.Contains("k2@" + (_host.Engine.Time.FrameCount), _journal);
    }

    private sealed class Marker : Behaviour;

    [Fact]
    public void A_routine_whose_cleanup_changes_its_object_ends_with_the_others_when_the_object_deactivates()
    {
        var owner = NewOwner();
        // A second behaviour on the same object, whose routine has to end even though the first
        // one's cleanup adds a component in the middle of the deactivation.
        var last = owner.SceneObject.AddComponent<Host>();
        IEnumerator LeavesAMark()
        {
            try
            {
                yield return Wait.Seconds(10);
            }
            finally
            {
                // Ending a suspended iterator disposes it, and that runs this block.
                owner.SceneObject.AddComponent<Marker>();
            }
        }
        owner.StartRoutine(LeavesAMark());
        var other = last.StartRoutine(Steps("x", Wait.Seconds(10)));

        owner.SceneObject.SetActive(false);

        Assert.NotNull(owner.GetComponent<Marker>());
        Assert.False(other.IsRunning);
    }

    /// <summary>
    /// Starts a routine from its own OnDestroy, the last moment it can. Body must be set before the
    /// behaviour is removed.
    /// </summary>
    private sealed class StartsOnTheWayOut : Behaviour
    {
        public Routine? Started;

        public IEnumerator Body = null!;

        protected override void OnDestroy() => Started = StartRoutine(Body);
    }

    [Fact]
    public void A_behaviour_being_removed_starts_no_routine_that_would_outlive_it()
    {
        var obj = new SceneObject("obj");
        var leaving = obj.AddComponent<StartsOnTheWayOut>();
        leaving.Body = Steps("late", null, null);
        _host.Step();

        obj.RemoveComponent(leaving);
        _host.Step(3);

        Assert.False(leaving.Started!.IsRunning);
        // Only an entry after the first wait is ruled out, since that would need a later frame to
        // resume the routine.
        Assert.DoesNotContain(_journal, e => e.StartsWith("late1"));
    }

    [Fact]
    public void Stopping_one_routine_leaves_the_others_and_an_inactive_owner_starts_nothing()
    {
        var owner = NewOwner();
        var first = owner.StartRoutine(Steps("a", null, null));
        var second = owner.StartRoutine(Steps("b", null, null));
        owner.StopRoutine(first);
        _host.Step(2);
        Assert.False(first.IsRunning);
        // The stopped routine keeps the entry it wrote on starting but gets no further one.
        Assert.Equal(["a0@0", "b0@0", "b1@1", "b2@2"], _journal);

        owner.SceneObject.SetActive(false);
        // An inactive owner still gets a routine object back, but one that is not running and
        // whose body never began.
        var none = owner.StartRoutine(Steps("c", Wait.NextFrame, Wait.NextFrame));
        Assert.False(none.IsRunning);
        Assert.DoesNotContain("c0@2", _journal);
        Assert.False(second.IsRunning);
    }
}

[Collection(EngineLogCollection.Name)]
public sealed class RoutineErrorTests
{
    private sealed class Host : Behaviour;

    /// <summary>
    /// Throws after its first wait, so the error arises while the host steps a frame and not inside
    /// StartRoutine.
    /// </summary>
    private static IEnumerator Failing()
    {
        yield return null;
        throw new InvalidOperationException("routine broke");
    }

    [Fact]
    public void A_routine_that_throws_ends_and_is_logged()
    {
        using var log = new LogCapture();
        using var host = new HeadlessHost();
        var owner = new SceneObject("o").AddComponent<Host>();
        var routine = owner.StartRoutine(Failing());
        host.Step(3);
        Assert.False(routine.IsRunning);
        // Faulted tells a routine that broke from one that finished or was stopped.
        Assert.True(routine.Faulted);
        var error = Assert.Single(log.Errors);
        Assert.Equal("Routine of Host on 'o' threw InvalidOperationException: routine broke", error);
    }

    private static IEnumerator WaitFor(Func<bool> condition)
    {
        yield return Wait.Until(condition);
    }

    /// <summary>
    /// Its cleanup runs only when the routine is ended from outside during the wait.
    /// </summary>
    private static IEnumerator CleansUpBadly()
    {
        try
        {
            yield return Wait.Seconds(10);
        }
        finally
        {
            throw new InvalidOperationException("cleanup broke");
        }
    }

    private static IEnumerator WaitsOn(Task task)
    {
        yield return task;
    }

    [Theory]
    [InlineData("condition", "Routine of Host on 'o' threw InvalidOperationException: condition broke")]
    [InlineData("cleanup", "Routine of Host on 'o' threw InvalidOperationException: cleanup broke")]
    [InlineData("task", "Routine of Host on 'o' waited for a task that failed: InvalidOperationException: task broke")]
    public void A_failing_wait_cleanup_or_awaited_task_ends_the_routine_with_a_log_line_and_the_frame_goes_on(string how, string line)
    {
        using var log = new LogCapture();
        using var host = new HeadlessHost();
        var owner = new SceneObject("o").AddComponent<Host>();
        var later = new SceneObject("later").AddComponent<Host>();
        var failing = new TaskCompletionSource();
        var routine = how switch
        {
            "condition" => owner.StartRoutine(WaitFor(() => host.Engine.Time.FrameCount > 1 ? throw new InvalidOperationException("condition broke") : false)),
            "cleanup" => owner.StartRoutine(CleansUpBadly()),
            _ => owner.StartRoutine(WaitsOn(failing.Task)),
        };
        // A routine after the failing one must still be resumed in the same frame.
        var resumed = 0;
        // The count never drops below zero, so this routine waits for good and counts how often
        // its condition is tested.
        later.StartRoutine(WaitFor(() => ++resumed < 0));

        host.Step();
        if (how == "cleanup")
        {
            // The exception from the cleanup must not escape this call; it ends up in the log like
            // the others.
            owner.StopAllRoutines();
        }
        failing.SetException(new InvalidOperationException("task broke"));
        host.Step(2);

        Assert.False(routine.IsRunning);
        Assert.True(routine.Faulted);
        // Tested once when yielded, then in each of the three frames.
        Assert.Equal(4, resumed);
        Assert.Equal(line, Assert.Single(log.Errors));
        // Only the waiting routine on the other object is left.
        Assert.Equal(1, host.Engine.RoutineCount);
    }

    [Fact]
    public void A_routine_whose_cleanup_starts_another_routine_can_be_stopped_with_the_rest()
    {
        using var host = new HeadlessHost();
        var owner = new SceneObject("o").AddComponent<Host>();
        var heir = new SceneObject("heir").AddComponent<Host>();
        Routine? started = null;
        IEnumerator HandsOver()
        {
            try
            {
                yield return null;
            }
            finally
            {
                // Starts a routine on another behaviour while the engine is still busy stopping
                // this owner's routines.
                started = heir.StartRoutine(WaitFor(() => false));
            }
        }
        owner.StartRoutine(HandsOver());
        // Two of them, so the second must still be stopped after the first one's cleanup has added
        // a new routine.
        owner.StartRoutine(HandsOver());

        owner.StopAllRoutines();
        host.Step();

        Assert.True(started!.IsRunning);
        // Both handed-over routines live on, because they belong to heir and not to the owner that
        // was stopped.
        Assert.Equal(2, host.Engine.RoutineCount);
    }
}
