using System.Runtime.CompilerServices;
using Wordvale.Engine;

namespace Wordvale.Testing;

// Compiled into each engine-level test assembly: the module initializer and the collection are per assembly.
internal static class TestSetup
{
#pragma warning disable CA2255 // The test assembly wants a quiet log before any test runs.
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void QuietLog() => EngineLog.SetSinks();
}

/// <summary>Tests that read the process-wide engine log run alone, so no other test writes into it.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class EngineLogCollection
{
    public const string Name = "engine log";
}

/// <summary>Captures the engine log for the lifetime of a test.</summary>
public sealed class LogCapture : IDisposable
{
    public LogCapture() => EngineLog.SetSinks(Sink);

    public MemoryLogSink Sink { get; } = new();

    public IEnumerable<string> Errors => Sink.Messages(LogSeverity.Error);

    public IEnumerable<string> Warnings => Sink.Messages(LogSeverity.Warning);

    public void Dispose() => EngineLog.SetSinks();
}
