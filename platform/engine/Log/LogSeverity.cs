/*
 * Declared from least to most severe, because ConsoleLogSink filters with a less-than comparison.
 */
namespace Wordvale.Engine;

public enum LogSeverity
{
    Information,
    Warning,
    Error,
}
