/*
 * Checks when and where registered start-up hooks run: inside the constructor of each new host, at
 * once if a host already runs on this thread, or in a later step if registered from a worker. A
 * Recorder notes the synchronization context and thread of every run. Because registrations
 * outlive a host, each test removes its hooks in a finally block.
 */
namespace Wordvale.Engine.Tests.Hosting;

// Start-up hooks are process-wide, so these run apart from other tests that build hosts.
[Collection(EngineLogCollection.Name)]
public sealed class HostStartupTests
{
    private sealed class Recorder
    {
        public readonly List<(SynchronizationContext? Context, int Thread)> Runs = [];

        public void Hook() => Runs.Add((SynchronizationContext.Current, Environment.CurrentManagedThreadId));
    }

    [Fact]
    public void A_host_runs_each_hook_once_on_its_thread_inside_the_engine_context()
    {
        var recorder = new Recorder();
        Action hook = recorder.Hook;
        HostStartup.Register(hook);
        // This makes a new delegate, but it equals the first one because target and method are the
        // same. The Single assert below proves that it is not registered twice.
        HostStartup.Register(recorder.Hook);
        // A host still running from elsewhere may have taken the late path; only hosts started here count.
        recorder.Runs.Clear();
        try
        {
            using var host = new HeadlessHost();
            var run = Assert.Single(recorder.Runs);
            Assert.Same(host.Engine.MainThread, run.Context);
            Assert.Equal(Environment.CurrentManagedThreadId, run.Thread);
            // The engine's context is current only while the hook runs; the constructor must put
            // the caller's context back.
            Assert.NotSame(host.Engine.MainThread, SynchronizationContext.Current);

            using var second = new HeadlessHost();
            // The registration stays after its first run, so a second host runs the hook again,
            // this time in its own context.
            Assert.Same(second.Engine.MainThread, recorder.Runs[1].Context);
        }
        finally
        {
            Assert.True(HostStartup.Unregister(hook));
        }
    }

    [Fact]
    public void A_late_hook_runs_at_once_on_the_main_thread_and_is_posted_from_a_worker()
    {
        using var host = new HeadlessHost();
        var onMain = new Recorder();
        var fromWorker = new Recorder();
        try
        {
            HostStartup.Register(onMain.Hook);
            Assert.Same(host.Engine.MainThread, Assert.Single(onMain.Runs).Context);

            var worker = new Thread(() => HostStartup.Register(fromWorker.Hook));
            worker.Start();
            worker.Join();
            // Join has ended the worker, and no step has run since, so the hook can only be
            // waiting in the main thread's queue. The next Step runs it.
            Assert.Empty(fromWorker.Runs);

            host.Step();
            var run = Assert.Single(fromWorker.Runs);
            Assert.Same(host.Engine.MainThread, run.Context);
            Assert.Equal(Environment.CurrentManagedThreadId, run.Thread);
        }
        finally
        {
            HostStartup.Unregister(onMain.Hook);
            HostStartup.Unregister(fromWorker.Hook);
        }
    }
}
