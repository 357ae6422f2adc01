using System.Runtime.CompilerServices;
using Wordvale.Engine;

namespace Velnix;

/// <summary>
/// Which synchronization context and thread are the engine's main ones. Filled when the host
/// starts (through <see cref="HostStartup"/>), and read by the scheduler to decide whether a
/// call can run at once or must be posted.
/// </summary>
public static class VEngineContextUtil
{
    public static int EngineThreadId { get; set; }

    public static SynchronizationContext? EngineSynchronizationContext { get; set; }

    /// <summary>Records the calling thread and its context. Repeating it on the same thread changes nothing.</summary>
    public static void Install()
    {
        EngineSynchronizationContext = SynchronizationContext.Current;
        EngineThreadId = Environment.CurrentManagedThreadId;
    }

    /// <summary>Forgets what was recorded; for tests.</summary>
    public static void ResetForTests()
    {
        EngineSynchronizationContext = null;
        EngineThreadId = 0;
    }

#pragma warning disable CA2255 // The framework's start-up must be known to every host before any framework code runs.
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void RegisterStartup() => HostStartup.Register(Install);
}
