namespace Wordvale.Engine.Log;

/// <summary>
/// The engine's one log. Process-wide on purpose: worker threads, the framework's logger and
/// the engine itself all write here, and the sinks decide where lines go.
/// </summary>
public static class EngineLog
{
    private static readonly Lock Gate = new();
    private static ILogSink[] _sinks = [new ConsoleLogSink()];

    public static void Debug(string message) => Write(LogSeverity.Debug, message, null);

    public static void Info(string message) => Write(LogSeverity.Information, message, null);

    public static void Warning(string message) => Write(LogSeverity.Warning, message, null);

    public static void Error(string message, Exception? exception = null) => Write(LogSeverity.Error, message, exception);

    public static void Exception(Exception exception, string? context = null) =>
        Write(LogSeverity.Error, context is null ? exception.Message : context + ": " + exception.Message, exception);

    public static void Write(LogSeverity severity, string message, Exception? exception)
    {
        var entry = new LogEntry(severity, message, exception, DateTime.UtcNow);
        lock (Gate)
        {
            foreach (var sink in _sinks)
            {
                try
                {
                    sink.Write(entry);
                }
                catch (Exception)
                {
                    // A broken sink (full disk, closed console) must not take the game down.
                }
            }
        }
    }

    public static void AddSink(ILogSink sink)
    {
        lock (Gate)
        {
            _sinks = [.. _sinks, sink];
        }
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (Gate)
        {
            _sinks = Array.FindAll(_sinks, s => !ReferenceEquals(s, sink));
        }
    }

    /// <summary>Replaces all sinks; hosts call this once at start, tests to silence the console.</summary>
    public static void SetSinks(params ILogSink[] sinks)
    {
        lock (Gate)
        {
            _sinks = [.. sinks];
        }
    }

    public static IReadOnlyList<ILogSink> Sinks
    {
        get
        {
            lock (Gate)
            {
                return _sinks;
            }
        }
    }
}
