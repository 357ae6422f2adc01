namespace Wordvale.Engine.Log;

/// <summary>One line of the engine log. <see cref="Exception"/> is set when the line reports one.</summary>
public readonly record struct LogEntry(LogSeverity Severity, string Message, Exception? Exception, DateTime UtcTime);
