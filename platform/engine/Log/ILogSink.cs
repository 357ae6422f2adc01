namespace Wordvale.Engine.Log;

public interface ILogSink
{
    /// <summary>Called under the log's lock, from whichever thread wrote the line.</summary>
    void Write(in LogEntry entry);
}
