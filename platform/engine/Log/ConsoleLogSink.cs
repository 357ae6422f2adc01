namespace Wordvale.Engine.Log;

/// <summary>
/// Writes lines to standard error from <see cref="MinimumSeverity"/> up (debug lines are left out
/// by default). On a terminal lines are coloured by severity and the framework's colour tags
/// ("&lt;color=red&gt;…&lt;/color&gt;") become the terminal's colours; elsewhere the tags are dropped.
/// </summary>
public sealed class ConsoleLogSink : ILogSink
{
    /// <summary>
    /// Read once per sink, so escape codes stay out of a redirected file or pipe.
    /// </summary>
    private readonly bool _colour = !Console.IsErrorRedirected;

    public LogSeverity MinimumSeverity { get; init; } = LogSeverity.Information;

    public void Write(in LogEntry entry)
    {
        if (entry.Severity < MinimumSeverity)
        {
            return;
        }
        var prefix = entry.Severity switch
        {
            LogSeverity.Debug => "debug: ",
            LogSeverity.Warning => "warn: ",
            LogSeverity.Error => "error: ",
            _ => "info: ",
        };
        var text = LogText.Render(entry);
        if (_colour)
        {
            var colour = entry.Severity switch
            {
                LogSeverity.Warning => "\u001b[33m",
                LogSeverity.Error => "\u001b[31m",
                _ => "\u001b[37m",
            };
            Console.Error.WriteLine(colour + prefix + LogColorTags.ToTerminal(text, colour) + "\u001b[0m");
        }
        else
        {
            Console.Error.WriteLine(prefix + LogColorTags.Strip(text));
        }
    }
}
