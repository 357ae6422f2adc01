/*
 * Checks how tasks and the engine's frame loop work together: awaits resume on the main thread,
 * delays follow game time, posted work waits for the next frame, and forgotten tasks report their
 * failures. A frame lasts a fixed 0.1 seconds and time moves only when the host steps, so exact
 * frame numbers can be expected.
 */
namespace Wordvale.Engine.Tests.Routines;

public sealed class AsyncTests : IDisposable
{
    private readonly HeadlessHost _host = new(frameSeconds: 0.1f);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Awaits_resume_on_the_main_thread_after_frames_and_game_time()
    {
        var engine = _host.Engine;
        var seen = new List<string>();
        // Completed from a thread of the test's own, joined before stepping on: a pool task could
        // be starved on a busy machine for longer than any frame budget.
        var fromWorker = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        Task? task = null;
        // The body is only queued here and starts in frame 1, so task stays null until the host
        // has stepped.
        engine.RunOnMainThread(() => task = Body());

        async Task Body()
        {
            seen.Add($"start@{engine.Time.FrameCount}:{engine.IsMainThread}");
            await engine.NextFrame();
            seen.Add($"frame@{engine.Time.FrameCount}:{engine.IsMainThread}");
            await engine.Delay(0.3f);
            seen.Add($"delay@{engine.Time.FrameCount}:{engine.IsMainThread}");
            var offThread = await fromWorker.Task;
            seen.Add($"worker:{offThread} back:{engine.IsMainThread}");
        }

        Assert.True(_host.RunUntil(() => seen.Count == 3, maxFrames: 100));
        // The result is the worker's own view of IsMainThread, which proves that the completion
        // came from another thread.
        var worker = new Thread(() => fromWorker.SetResult(engine.IsMainThread));
        worker.Start();
        worker.Join();
        Assert.True(_host.RunUntil(() => task!.IsCompleted, maxFrames: 2));

        Assert.True(task!.IsCompletedSuccessfully);
        // The delay begins in frame 2 and needs three frames of 0.1 s, so it ends in frame 5.
        Assert.Equal(["start@1:True", "frame@2:True", "delay@5:True", "worker:False back:True"], seen);
    }

    [Fact]
    public void Game_time_delays_hold_at_time_scale_zero_and_can_be_cancelled()
    {
        var engine = _host.Engine;
        var held = engine.Delay(0.05f);
        using var cts = new CancellationTokenSource();
        var cancelled = engine.Delay(10f, cts.Token);
        // Five frames at scale zero would cover the 0.05 s ten times over if real time counted.
        engine.Time.TimeScale = 0f;
        _host.Step(5);
        Assert.False(held.IsCompleted);

        cts.Cancel();
        engine.Time.TimeScale = 1f;
        // One frame at full scale adds 0.1 s, enough for the held delay; the other asked for 10 s
        // and can only end through its token.
        _host.Step(1);
        Assert.True(held.IsCompletedSuccessfully);
        Assert.True(cancelled.IsCanceled);
    }

    [Fact]
    public async Task Work_posted_from_another_thread_runs_on_the_main_thread_in_the_next_frame()
    {
        var engine = _host.Engine;
        // Null means not run yet, which keeps that apart from having run on the wrong thread.
        bool? ranOnMain = null;
        await Task.Run(() => engine.RunOnMainThread(() => ranOnMain = engine.IsMainThread));
        Assert.Null(ranOnMain);
        _host.Step();
        Assert.True(ranOnMain);
    }
}

[Collection(EngineLogCollection.Name)]
public sealed class ForgetTests
{
    [Fact]
    public async Task Forget_logs_a_failure_and_ignores_success_and_cancellation()
    {
        using var log = new LogCapture();
        var failing = Task.FromException(new InvalidOperationException("lost"));
        failing.Forget("Scene change");
        Task.CompletedTask.Forget();
        Task.FromCanceled(new CancellationToken(true)).Forget();

        var late = new TaskCompletionSource();
        // Forgotten while still pending, so the failure must be picked up when it comes.
        late.Task.Forget();
        late.SetException(new TimeoutException("late"));
        // The late failure may be logged from another thread, so it gets a moment to arrive;
        // sorting below removes any dependence on order.
        await Task.Delay(50);

        Assert.Equal(["Scene change failed: InvalidOperationException: lost", "Task failed: TimeoutException: late"], log.Errors.Order());
    }
}
