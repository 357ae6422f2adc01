using BenchmarkDotNet.Attributes;
using Wordvale.Desktop;
using Wordvale.Engine;
using Wordvale.Kit;

namespace Wordvale.Bench.Kit;

/// <summary>
/// One frame of the self-playing sandbox as the host opens it (`--scene SandboxDemo`), headless:
/// the autopilot runs, fights, jumps the pit, reaches the flag and starts again, lap after lap.
/// </summary>
[MemoryDiagnoser]
public class SandboxDemoFrameBench
{
    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.SetSinks();
        _host = new HeadlessHost(SandboxFrameBench.ContentRoot(), frameSeconds: 1f / 60f);
        _host.Engine.Resources.Types.RegisterAssembly(typeof(LevelManager).Assembly);
        if (!SceneCatalog.TryOpen(_host.Engine, "SandboxDemo"))
        {
            throw new InvalidOperationException("No SandboxDemo scene.");
        }
        // Through the first lap, where the slimes on the way die and go: later laps are the steady state.
        var pilot = _host.Engine.FindObjectOfType<SandboxAutopilot>()!;
        for (var i = 0; i < 60 * 60 && pilot.Laps < 1; i++)
        {
            _host.Step();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void StepFrame()
    {
        // The headless host records every sound started; emptied, the record does not grow.
        _host.AudioRecorder.Clear();
        _host.Step();
    }
}
