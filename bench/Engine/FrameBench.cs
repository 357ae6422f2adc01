using BenchmarkDotNet.Attributes;
using Wordvale.Engine;

namespace Wordvale.Bench.Engine;

/// <summary>Engine overhead of one frame over many active objects with a per-frame step each.</summary>
[MemoryDiagnoser]
public class FrameBench
{
    private GameEngine _engine = null!;

    [Params(10_000)]
    public int Objects { get; set; }

    private sealed class Spinner : Behaviour
    {
        public int Ticks;

        protected override void OnUpdate() => Ticks++;
    }

    /// <summary>No step methods at all: such objects must cost nothing per frame.</summary>
    private sealed class Idle : Behaviour;

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.SetSinks();
        _engine = new GameEngine();
        for (var i = 0; i < Objects; i++)
        {
            var o = new SceneObject("o" + i);
            o.AddComponent<Spinner>();
            o.AddComponent<Idle>();
        }
        for (var i = 0; i < 3; i++)
        {
            _engine.Step(1 / 60.0);
        }
    }

    [Benchmark]
    public void StepFrame() => _engine.Step(1 / 60.0);
}

/// <summary>The fixed cost of a frame with nothing in the scene: the phases and systems alone.</summary>
[MemoryDiagnoser]
public class EmptyFrameBench
{
    private GameEngine _engine = null!;

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.SetSinks();
        _engine = new GameEngine();
        _engine.Step(1 / 60.0);
    }

    [Benchmark]
    public void StepEmptyFrame() => _engine.Step(1 / 60.0);
}
