/*
 * Setup registers ten handlers under each of three names, one name per signature, and each
 * benchmark posts one event by name. The handlers write to fields, so their work has a visible
 * effect.
 */
using BenchmarkDotNet.Attributes;
using Velnix;
using Wordvale.Engine;

namespace Wordvale.Bench.Framework;

/// <summary>Posting a global event to ten handlers; steady state must not allocate.</summary>
[MemoryDiagnoser]
public class EventBusBench
{
    private const int Handlers = 10;
    private int _calls;
    private long _sum;

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.SetSinks();
        // Clears the static registry first, so handlers left from an earlier run do not add to the
        // ten.
        VEventHandler.ResetForTests();
        for (var i = 0; i < Handlers; i++)
        {
            VEventHandler.RegisterEvent("Bench0", () => _calls++);
            // One post of 7 adds 70 to _sum across the ten handlers.
            VEventHandler.RegisterEvent("Bench1", (int n) => _sum += n);
            // "word" and 1.5 add 4 + 1 = 5 per handler, as the cast drops the fraction.
            VEventHandler.RegisterEvent("Bench2", (string s, float f) => _sum += s.Length + (long)f);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => VEventHandler.ResetForTests();

    [Benchmark(Baseline = true)]
    public void NoArguments() => VEventHandler.ExecuteEvent("Bench0");

    [Benchmark]
    public void OneInt() => VEventHandler.ExecuteEvent("Bench1", 7);

    [Benchmark]
    public void StringAndFloat() => VEventHandler.ExecuteEvent("Bench2", "word", 1.5f);

    /// <summary>A name whose handlers have another signature: looked up, then nothing.</summary>
    [Benchmark]
    public void SignatureMismatch() => VEventHandler.ExecuteEvent("Bench0", 7);
}
