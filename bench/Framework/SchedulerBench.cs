/*
 * Fills the shared scheduler with repeating events, then times RunPass alone, without the rest of
 * an engine step. Load picks the period and so which path the pass takes.
 */
using BenchmarkDotNet.Attributes;
using Velnix;
using Wordvale.Engine;

namespace Wordvale.Bench.Framework;

/// <summary>One scheduler pass over 10,000 active events; the target is under 1 ms.</summary>
[MemoryDiagnoser]
public class SchedulerBench
{
    private const float Frame = 1f / 60f;
    private GameEngine _engine = null!;
    private VScheduler _scheduler = null!;
    private int _calls;

    [Params(10_000)]
    public int Events { get; set; }

    /// <summary>Idle: no event falls due; Firing: every event fires every pass.</summary>
    [Params("Idle", "Firing")]
    public string Load { get; set; } = "Idle";

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.SetSinks();
        VScheduler.ResetForTests();
        _engine = new GameEngine();
        _scheduler = VScheduler.Instance;
        // A period of one frame falls due on each pass; 1e6 seconds would take about 60 million
        // passes of 1/60 s.
        var period = Load == "Firing" ? Frame : 1e6f;
        for (var i = 0; i < Events; i++)
        {
            _scheduler.Repeat(period, (int n) => _calls += n, 1);
        }
        // One full step runs before measuring begins.
        _engine.Step(Frame);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The engine is shut down before the static scheduler is reset.
        _engine.Shutdown();
        VScheduler.ResetForTests();
    }

    [Benchmark]
    public void Pass() => _scheduler.RunPass(Frame);
}
