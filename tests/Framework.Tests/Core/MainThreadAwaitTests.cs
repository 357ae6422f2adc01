/*
 * Checks how code that awaits the scheduler gets back to the main thread, with and without a
 * delay, from that thread and from workers. xUnit builds a new host for each test and disposes it
 * afterwards, and the thread running the test plays the engine's main thread. The worker tests
 * start a thread, join it, check what has not happened yet, then call Step so that the posted work
 * can run.
 */
using Wordvale.Engine;

namespace Velnix.Tests.Core;

[Collection(FrameworkStatics.Name)]
public sealed class MainThreadAwaitTests : IDisposable
{
    private readonly FrameworkHost _fw = new();

    public void Dispose() => _fw.Dispose();

    [Fact]
    public void The_host_records_its_main_thread_and_context()
    {
        Assert.Same(_fw.Engine.MainThread, VEngineContextUtil.EngineSynchronizationContext);
        Assert.Equal(Environment.CurrentManagedThreadId, VEngineContextUtil.EngineThreadId);
    }

    [Fact]
    public void On_the_main_thread_without_delay_the_rest_runs_at_once()
    {
        var steps = new List<string>();
        _fw.Host.Run(async () =>
        {
            // The frame number is read before the await, so an equal number afterwards shows that
            // no pass went by.
            var frame = _fw.Engine.Time.FrameCount;
            steps.Add("before");
            await VScheduler.Instance.WaitMainThread();
            steps.Add(frame == _fw.Engine.Time.FrameCount ? "same frame" : "later frame");
        });
        Assert.Equal(["before", "same frame"], steps);
    }

    [Fact]
    public void From_a_worker_the_rest_is_posted_to_the_main_thread()
    {
        // Taken on the main thread, because a first access to the scheduler from a worker throws.
        var scheduler = VScheduler.Instance;
        int? ranOn = null;
        async Task Body()
        {
            await scheduler.WaitMainThread();
            ranOn = Environment.CurrentManagedThreadId;
        }
        Task? task = null;
        var worker = new Thread(() => task = Body());
        worker.Start();
        worker.Join();
        // Join has kept the main thread blocked, so null here shows that the rest was queued and
        // did not run on the worker.
        Assert.Null(ranOn);

        _fw.Step();
        Assert.Equal(Environment.CurrentManagedThreadId, ranOn);
        Assert.True(task!.IsCompletedSuccessfully);
    }

    [Fact]
    public void A_delay_continues_in_the_pass_where_enough_game_time_has_run()
    {
        double? resumedAt = null;
        _fw.Engine.RunOnMainThread(async () =>
        {
            await VScheduler.Instance.Wait(0.5f);
            resumedAt = _fw.Engine.Time.Time;
        });
        _fw.Step();
        // Two passes of 0.2 s give 0.4 s, short of 0.5 s; the third brings 0.6 s and ends the
        // wait.
        _fw.Step(2, 0.2f);
        Assert.Null(resumedAt);
        _fw.Step(1, 0.2f);
        Assert.NotNull(resumedAt);

        resumedAt = null;
        // With a time scale of 0 game time stands still, so ten passes of 1 s do not end a wait of
        // 0.5 s.
        _fw.Engine.Time.TimeScale = 0f;
        _fw.Engine.RunOnMainThread(async () =>
        {
            await VScheduler.Instance.Wait(0.5f);
            resumedAt = _fw.Engine.Time.Time;
        });
        _fw.Step(10, 1f);
        Assert.Null(resumedAt);
    }

    [Fact]
    public void A_worker_cannot_be_the_first_to_reach_the_scheduler()
    {
        Exception? error = null;
        var worker = new Thread(() =>
        {
            // Caught inside the thread, since an exception left unhandled there would end the test
            // process.
            try
            {
                _ = VScheduler.Instance;
            }
            catch (InvalidOperationException e)
            {
                error = e;
            }
        });
        worker.Start();
        worker.Join();
        Assert.NotNull(error);
        Assert.Empty(_fw.Engine.FindObjectsOfType<VScheduler>());
    }

    [Fact]
    public void From_a_worker_a_delay_and_a_first_scheduler_are_handled_on_the_main_thread()
    {
        var resumed = new List<(string What, int Thread)>();
        async Task Body(float delay, string what)
        {
            await new WaitForMainThread(delay);
            resumed.Add((what, Environment.CurrentManagedThreadId));
        }
        // No scheduler exists yet: the worker must not create it.
        var worker = new Thread(() =>
        {
            Body(0f, "now").Forget();
            Body(0.5f, "later").Forget();
        });
        worker.Start();
        worker.Join();
        Assert.Empty(_fw.Engine.FindObjectsOfType<VScheduler>());

        _fw.Step(1, 0.1f);
        Assert.Equal([("now", Environment.CurrentManagedThreadId)], resumed);
        // The delay runs from the hop to the main thread.
        _fw.Step(1, 0.25f);
        // Only 0.25 s of the 0.5 s has run since the hop in the 0.1 s pass; the next pass
        // completes it.
        Assert.Single(resumed);
        _fw.Step(1, 0.25f);
        Assert.Equal(("later", Environment.CurrentManagedThreadId), resumed[^1]);
        // Both awaits share one scheduler, made only after the worker had ended.
        Assert.Single(_fw.Engine.FindObjectsOfType<VScheduler>());
    }
}
