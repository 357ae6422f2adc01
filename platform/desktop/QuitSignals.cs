using System.Runtime.InteropServices;

namespace Wordvale.Desktop;

/// <summary>
/// SIGTERM and SIGINT (Ctrl+C) ask the game to quit as its window's close button does: the next
/// update leaves the loop, and the quit steps run (the play-time report sent and awaited, the
/// outbox saved, the game's own server stopped). Should those steps not end the process within
/// <see cref="Deadline"/>, it ends anyway; the outbox is saved on every change, so nothing waiting
/// is lost. A second signal ends the process at once, as the system's default would.
/// </summary>
internal sealed class QuitSignals : IDisposable
{
    /// <summary>From the signal to the end of the process at the latest.</summary>
    public static readonly TimeSpan Deadline = TimeSpan.FromSeconds(2.6);

    private readonly List<PosixSignalRegistration> _registrations = [];
    private Timer? _deadline;
    private int _signal;
    private volatile bool _disposed;

    public QuitSignals()
    {
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT })
        {
            try
            {
                _registrations.Add(PosixSignalRegistration.Create(signal, OnSignal));
            }
            catch (PlatformNotSupportedException)
            {
                // Windows has no SIGTERM; its console's Ctrl+C still comes as SIGINT.
            }
        }
    }

    /// <summary>Whether a signal has asked the game to quit.</summary>
    public bool QuitRequested => Volatile.Read(ref _signal) != 0;

    private void OnSignal(PosixSignalContext context)
    {
        if (Interlocked.CompareExchange(ref _signal, (int)context.Signal, 0) != 0)
        {
            return;
        }
        context.Cancel = true;
        EngineLog.Info($"{Name(context.Signal)}: the game quits.");
        _deadline = new Timer(_ => Overdue(context.Signal), null, Deadline, Timeout.InfiniteTimeSpan);
    }

    private void Overdue(PosixSignal signal)
    {
        if (_disposed)
        {
            return;
        }
        EngineLog.Error($"The quit steps did not end within {Deadline.TotalSeconds:0.#} s of {Name(signal)}; the game ends now.");
        Environment.Exit(signal == PosixSignal.SIGINT ? 130 : 143);
    }

    private static string Name(PosixSignal signal) => signal switch
    {
        PosixSignal.SIGTERM => "SIGTERM",
        PosixSignal.SIGINT => "SIGINT",
        _ => signal.ToString(),
    };

    /// <summary>Called once the quit steps are done: the deadline no longer applies.</summary>
    public void Dispose()
    {
        _disposed = true;
        _deadline?.Dispose();
        foreach (var registration in _registrations)
        {
            registration.Dispose();
        }
        _registrations.Clear();
    }
}
