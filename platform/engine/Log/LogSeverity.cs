namespace Wordvale.Engine.Log;

public enum LogSeverity
{
    Information,
    Warning,
    Error,
}
