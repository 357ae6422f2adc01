using BenchmarkDotNet.Attributes;
using Wordvale.Engine;
using Wordvale.Kit;

namespace Wordvale.Bench.Kit;

/// <summary>
/// One frame of the sandbox (one fixed step of physics and kit, then the per-frame steps) with
/// many patrolling enemies and the player running back and forth.
/// </summary>
[MemoryDiagnoser]
public class SandboxFrameBench
{
    private HeadlessHost _host = null!;
    private int _frame;

    [Params(50)]
    public int Enemies { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.SetSinks();
        _host = new HeadlessHost(frameSeconds: 0.02f);
        var level = SandboxLevel.Build(_host.Engine, Enemies, pauseWithButton: false);
        _host.Engine.Step(0.02);
        // Steady frames: the player is touched again and again but never dies, so no respawn starts.
        level.Manager.FirstPlayer!.Health!.Invulnerable = true;
        // Past the start-up allocations: first steps, pools and caches.
        for (var i = 0; i < 300; i++)
        {
            Frame();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void StepFrame() => Frame();

    private void Frame()
    {
        // Run right for two seconds, then left, so the player meets enemies, walls and the pit edge.
        var feed = _host.Input.Feed;
        if (_frame % 200 == 0)
        {
            feed.KeyUp(Key.Left);
            feed.KeyDown(Key.Right);
        }
        else if (_frame % 200 == 100)
        {
            feed.KeyUp(Key.Right);
            feed.KeyDown(Key.Left);
        }
        _frame++;
        _host.Engine.Step(0.02);
    }
}
