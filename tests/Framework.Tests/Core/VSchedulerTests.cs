/*
 * Drives VScheduler frame by frame through FrameworkHost and checks when scheduled calls fire, in
 * what order, and when an event leaves the active list. A test schedules calls that append to a
 * shared list, steps the host by a number of frames and a length in seconds, then compares the
 * list with what should have run. Scheduling fires nothing by itself, apart from a zero-delay
 * repeat, so a step has to come before the assertion. The scheduler is static state behind
 * VScheduler.Instance, while the host and the list are made anew for each test.
 */
using Wordvale.Engine;

namespace Velnix.Tests.Core;

/// <summary>
/// xUnit does not run classes of one collection in parallel, which matters here because
/// VScheduler.Instance is shared by the whole process.
/// </summary>
[Collection(FrameworkStatics.Name)]
public sealed class VSchedulerTests : IDisposable
{
    private readonly FrameworkHost _fw = new();
    private readonly List<string> _calls = [];

    public void Dispose() => _fw.Dispose();

    /// <summary>
    /// Looked up on each use, so the scheduler is first touched after the host field has been
    /// built.
    /// </summary>
    private VScheduler Scheduler => VScheduler.Instance;

    [Fact]
    public void Instance_is_one_persistent_object_found_or_created()
    {
        var scheduler = VScheduler.Instance;
        Assert.Same(scheduler, VScheduler.Instance);
        Assert.Equal("VScheduler", scheduler.SceneObject.Name);
        Assert.True(_fw.Engine.Scenes.IsPersistent(scheduler.SceneObject));

        // Replacing the active scene would take an ordinary object with it; the persistent mark is
        // what keeps the instance the same.
        _fw.Engine.Scenes.ReplaceActive("next");
        Assert.Same(scheduler, VScheduler.Instance);

        // One already standing in a scene is taken, and made to survive too.
        VScheduler.ResetForTests();
        // The old object has to be gone before the next lookup, or Instance could find it instead
        // of the new one.
        SceneObject.Destroy(scheduler.SceneObject);
        _fw.Step();
        var standing = new SceneObject("mine").AddComponent<VScheduler>();
        Assert.Same(standing, VScheduler.Instance);
        Assert.True(_fw.Engine.Scenes.IsPersistent(standing.SceneObject));
    }

    [Fact]
    public void One_shots_fire_once_when_due_including_zero_delay_and_zero_time_scale()
    {
        var zero = Scheduler.Schedule(0f, () => _calls.Add("zero"));
        var one = Scheduler.Schedule(1f, () => _calls.Add("one"));
        Assert.Empty(_calls);

        // The clock of "one" reads 0.4, 0.8, then 1.2, so it passes its 1 second delay in the
        // third step. The zero delay also waits for a step and does not run inside Schedule.
        _fw.Step(1, 0.4f);
        Assert.Equal(["zero"], _calls);
        Assert.False(zero.IsPlay);
        _fw.Step(1, 0.4f);
        Assert.Equal(["zero"], _calls);
        _fw.Step(1, 0.4f);
        Assert.Equal(["zero", "one"], _calls);
        Assert.False(one.IsPlay);
        Assert.Equal(0f, one.CurrentTime);

        _fw.Step(3, 1f);
        Assert.Equal(2, _calls.Count);
        Assert.Empty(Scheduler.ActiveEvents);

        // Time stands still at scale 0: only zero delays fall due.
        _fw.Engine.Time.TimeScale = 0f;
        Scheduler.Schedule(0.01f, () => _calls.Add("held"));
        Scheduler.Schedule(0f, () => _calls.Add("now"));
        _fw.Step(5, 1f);
        Assert.Equal(["zero", "one", "now"], _calls);
    }

    [Fact]
    public void Repeats_fire_several_times_in_a_long_frame_and_keep_the_remainder()
    {
        var count = 0;
        var e = Scheduler.Repeat(0.5f, () => count++);
        // 1.6 seconds hold three periods of 0.5, so three calls fire in one frame and 0.1 is
        // carried over. The comparison uses four decimals because float subtraction leaves a small
        // error.
        _fw.Step(1, 1.6f);
        Assert.Equal(3, count);
        Assert.NotNull(e);
        Assert.Equal(0.1f, e.CurrentTime, 4);
        Assert.True(e.IsPlay);

        // A period the clock cannot resolve ends the pass instead of hanging it.
        var tiny = 0;
        // In float arithmetic 0.5 minus 1e-12 is still 0.5, so a loop that only subtracts the
        // period would never end.
        Scheduler.Repeat(1e-12f, () => tiny++);
        _fw.Step(1, 0.5f);
        Assert.InRange(tiny, 1, 2);
    }

    [Fact]
    public void Repeat_with_no_delay_warns_calls_once_and_returns_none()
    {
        // The call runs inside Repeat, before any step, and null is returned because no event is
        // left to control.
        var e = Scheduler.Repeat(0f, (int n) => _calls.Add("now " + n), 7);
        Assert.Null(e);
        Assert.Equal(["now 7"], _calls);
        Assert.Equal("[Warning] Repeat Delay is Zero. Function Call Just Once.", Assert.Single(_fw.Log.Messages(LogSeverity.Warning)));
        _fw.Step(3, 1f);
        Assert.Single(_calls);
    }

    [Fact]
    public void Events_due_together_fire_newest_first_with_their_arguments()
    {
        Scheduler.Schedule(1f, (string s) => _calls.Add(s), "first");
        Scheduler.Schedule(1f, (string s, int n) => _calls.Add(s + n), "second", 2);
        Scheduler.Schedule(1f, (int a, int b, int c, int d, int e, int f, int g) => _calls.Add($"{a}{b}{c}{d}{e}{f}{g}"), 1, 2, 3, 4, 5, 6, 7);
        _fw.Step(1, 1f);
        Assert.Equal(["1234567", "second2", "first"], _calls);
    }

    [Fact]
    public void Pause_and_resume_in_one_frame_keeps_the_event_playing_where_it_was()
    {
        var first = Scheduler.Schedule(1f, () => _calls.Add("first"));
        Scheduler.Schedule(1f, () => _calls.Add("second"));
        _fw.Step(1, 0.5f);
        // No frame runs between the two calls, so Resume must also withdraw the pending removal,
        // or the next pass would drop an event that is playing.
        first.Pause();
        first.Resume();
        Assert.Empty(Scheduler.RemoveEvents);
        Assert.Equal(0.5f, first.CurrentTime);

        // Paused for a frame, it goes to the end of the list when it plays again.
        var other = Scheduler.Schedule(1f, () => _calls.Add("third"));
        other.Pause();
        // Both older events reach 0.75 here, while the paused one is taken off the list with its
        // clock still at 0.
        _fw.Step(1, 0.25f);
        Assert.Equal(2, Scheduler.ActiveEvents.Count);
        other.Resume();
        Assert.Same(other, Scheduler.ActiveEvents[^1]);
        Assert.Equal(0f, other.RemainingTime - 1f);

        _fw.Step(1, 0.25f);
        Assert.Equal(["second", "first"], _calls);
    }

    [Fact]
    public void Cancel_stops_for_good_while_the_event_still_reads_playing()
    {
        VScheduledEventInst? e = Scheduler.Repeat(0.5f, () => _calls.Add("tick"));
        var kept = e!;
        // Cancel clears the caller's variable, so the test keeps a second reference to show that
        // Play cannot revive the event. Four steps of 0.5 would otherwise have added four ticks.
        VScheduler.Cancel(ref e);
        Assert.Null(e);
        Assert.True(kept.IsPlay);
        kept.Play();
        _fw.Step(4, 0.5f);
        Assert.Empty(_calls);
        Assert.DoesNotContain(kept, Scheduler.ActiveEvents);

        // A null reference is accepted without an exception; there is no other assertion on this
        // call.
        VScheduledEvent? none = null;
        VScheduler.Cancel(ref none);
    }

    [Fact]
    public void Play_speed_stop_finish_and_reset()
    {
        var fast = Scheduler.Schedule(1f, () => _calls.Add("fast"));
        // At double speed a 0.5 second frame advances the event by 1 second, which is its full
        // delay.
        fast.SetPlaySpeed(2f);
        _fw.Step(1, 0.5f);
        Assert.Equal(["fast"], _calls);

        var stopped = Scheduler.Schedule(1f, () => _calls.Add("stopped"));
        _fw.Step(1, 0.75f);
        stopped.Stop();
        Assert.Equal(0f, stopped.CurrentTime);
        Assert.Equal(0f, stopped.RemainingTime);
        // Stop threw away the 0.75 seconds already run, so the replay needs 0.75 and then 0.25
        // more. Had the progress been kept, the first of those steps would have fired it.
        stopped.Play();
        _fw.Step(1, 0.75f);
        Assert.Equal(["fast"], _calls);
        _fw.Step(1, 0.25f);
        Assert.Equal(["fast", "stopped"], _calls);

        var finished = Scheduler.Schedule(5f, () => _calls.Add("finished"));
        // Finish makes the call at once, with no step in between.
        finished.Finish();
        Assert.Equal("finished", _calls[^1]);
        Assert.False(finished.IsPlay);

        // A reset event stays listed, inert, until it plays again.
        var reset = Scheduler.Repeat(0.1f, () => _calls.Add("reset"))!;
        reset.Reset(0.2f);
        _fw.Step(2, 0.5f);
        Assert.Contains(reset, Scheduler.ActiveEvents);
        Assert.Equal(3, _calls.Count);
        // The time is capped at the 0.2 given to Reset, not at the 0.1 the event was made with.
        reset.SetTime(9f);
        Assert.Equal(0.2f, reset.CurrentTime);
    }

    [Fact]
    public void An_event_stopped_in_one_frame_plays_again_in_a_later_one()
    {
        var e = Scheduler.Schedule(1f, () => _calls.Add("again"));
        e.Stop();
        _fw.Step(1, 0.5f);
        Assert.DoesNotContain(e, Scheduler.ActiveEvents);

        // The removal was carried out; it must not be carried out again on the replayed event.
        e.Play();
        _fw.Step(2, 0.5f);
        Assert.Equal(["again"], _calls);
    }

    [Fact]
    public void A_call_may_play_its_one_shot_again()
    {
        VScheduledEventInst? e = null;
        // The lambda reads the variable, not its value at creation, and e is assigned before the
        // first step can run it. Calls one and two replay the event and the third does not, so
        // five frames give three calls.
        e = Scheduler.Schedule(1f, () =>
        {
            _calls.Add("fired");
            if (_calls.Count < 3)
            {
                e!.Play();
            }
        });
        _fw.Step(5, 1f);
        Assert.Equal(3, _calls.Count);
    }

    [Fact]
    public void Per_frame_callbacks_run_newest_first_and_leave_in_the_next_pass()
    {
        void First() => _calls.Add("1");
        void Second() => _calls.Add("2");
        Scheduler.AddUpdatable(First);
        Scheduler.AddUpdatable(Second);
        _fw.Step();
        Assert.Equal(["2", "1"], _calls);

        // First is converted to a delegate a second time here; the two delegates compare equal, so
        // the registration is found without keeping a reference to it.
        Scheduler.CancelUpdatable(First);
        _calls.Clear();
        _fw.Step();
        Assert.Equal(["2"], _calls);
    }

    [Fact]
    public void A_throwing_call_ends_the_pass_and_the_frame_goes_on()
    {
        Scheduler.Schedule(1f, () => _calls.Add("older"));
        // Scheduled last and so run first: its exception ends the pass before "older" or the
        // per-frame callback gets a turn.
        Scheduler.Schedule(1f, () => throw new InvalidOperationException("boom"));
        Scheduler.AddUpdatable(() => _calls.Add("callback"));
        _fw.Step(1, 1f);
        Assert.Empty(_calls);
        Assert.Contains(_fw.Log.Messages(LogSeverity.Error), m => m.Contains("boom", StringComparison.Ordinal));

        // The older event was not advanced by the broken pass: it fires a frame later.
        _fw.Step(1, 0.5f);
        // "older" stands at only 0.5 now, since the broken pass gave it no time. The callback
        // running also shows that the failed event does not throw again.
        Assert.Equal(["callback"], _calls);
        _calls.Clear();
        _fw.Step(1, 0.5f);
        Assert.Equal(["older", "callback"], _calls);
    }
}
