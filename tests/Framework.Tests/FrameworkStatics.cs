namespace Velnix.Tests;

/// <summary>
/// The framework keeps process-wide statics (log sinks, event tables, the scheduler, the
/// registry); tests that touch them share this collection and so never run in parallel.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class FrameworkStatics
{
    public const string Name = "framework statics";
}
