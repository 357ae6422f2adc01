namespace Wordvale.Engine.Log;

public enum LogSeverity
{
    /// <summary>Traces for developers (what the game did, step by step); the console leaves them out.</summary>
    Debug = -1,
    Information,
    Warning,
    Error,
}
