/*
 * Checks how log entries become text: line breaks and control characters in messages, stack
 * traces, the length cap and colour tags. Some tests call LogText or LogColorTags directly; others
 * write through a RollingFileLogSink and read the file back. Together they require that a new
 * entry in the file can be told from the continuation of an earlier one.
 */
namespace Wordvale.Engine.Tests.Log;

public sealed class LogTextTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so every case writes to an empty folder,
    /// which Dispose removes with its contents.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("wv-log-text-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Theory]
    [InlineData("apple\n2027-01-02 07:00:00.000 INFO  fake", "apple")]
    [InlineData("apple\r\nERROR fake", "apple")]
    [InlineData("apple\rERROR fake", "apple")]
    [InlineData("apple\u2028ERROR fake", "apple")]
    [InlineData("apple\u0085ERROR fake", "apple")]
    public void A_line_break_inside_a_message_cannot_start_a_line_of_its_own(string message, string first)
    {
        // The sink is disposed before the file is read, so that the entry has been written out and
        // the file closed.
        using (var sink = new RollingFileLogSink(_folder, "game"))
        {
            sink.Write(new LogEntry(LogSeverity.Information, message, null, DateTime.UtcNow));
        }

        var lines = File.ReadAllLines(Path.Combine(_folder, "game.log"));

        // ReadAllLines does not split at U+2028 or U+0085, so two lines in those rows mean the
        // characters were replaced by a real line break. The "\r\n" row shows that the pair counts
        // as one break.
        Assert.Equal(2, lines.Length);
        Assert.EndsWith("INFO  " + first, lines[0], StringComparison.Ordinal);
        Assert.StartsWith(LogText.Continuation, lines[1], StringComparison.Ordinal);
    }

    [Fact]
    public void Stack_traces_stay_readable_on_continuation_lines()
    {
        Exception thrown;
        try
        {
            // Really thrown, because an exception that is only constructed has no stack trace to
            // render.
            throw new InvalidOperationException("boom");
        }
        catch (InvalidOperationException e)
        {
            thrown = e;
        }

        var text = LogText.Render(new LogEntry(LogSeverity.Error, "Level failed", thrown, DateTime.UtcNow));

        var lines = text.Split(Environment.NewLine);
        Assert.Equal("Level failed", lines[0]);
        Assert.Equal(LogText.Continuation + "System.InvalidOperationException: boom", lines[1]);
        Assert.All(lines.Skip(1), l => Assert.StartsWith(LogText.Continuation, l, StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains(nameof(Stack_traces_stay_readable_on_continuation_lines), StringComparison.Ordinal));
    }

    [Fact]
    public void Control_characters_show_as_escapes_and_an_entry_is_cut_at_the_cap()
    {
        // The escape and bell characters turn into visible \x codes, while the tab passes through
        // unchanged.
        Assert.Equal("red \\x1B[31m bell \\x07\ttab", LogText.Render(new LogEntry(LogSeverity.Information, "red \u001b[31m bell \u0007\ttab", null, default)));

        var huge = new string('a', 10 * LogText.MaxChars);
        var text = LogText.Render(new LogEntry(LogSeverity.Information, huge, null, default));

        // The input is ten times the cap, so nine caps' worth is reported as left out. The extra
        // 64 characters leave room for that note.
        Assert.True(text.Length < LogText.MaxChars + 64, $"{text.Length} characters");
        Assert.EndsWith($" … ({9 * LogText.MaxChars} more characters)", text, StringComparison.Ordinal);
    }

    /// <summary>
    /// Each row gives the input, the text with tags stripped, and the terminal form. A closing tag
    /// writes the base colour passed to ToTerminal rather than a reset, so the text after it
    /// returns to the colour of its line. The "clear" row shows that this happens even when the
    /// opening tag produced nothing.
    /// </summary>
    [Theory]
    [InlineData("<color=red>jsonText Length : 5</color>", "jsonText Length : 5", "\u001b[91mjsonText Length : 5\u001b[37m")]
    [InlineData("a <color=#00FFFF>b</color> c", "a b c", "a \u001b[96mb\u001b[37m c")]
    // A colour the terminal has no match for is only dropped; an unclosed tag is no tag.
    [InlineData("<color=clear>x</color>", "x", "x\u001b[37m")]
    [InlineData("1 < 2 <color=red", "1 < 2 <color=red", "1 < 2 <color=red")]
    // Text that only begins like a tag keeps every character up to a later '>'.
    [InlineData("name <color=red is odd, 3 > 2", "name <color=red is odd, 3 > 2", "name <color=red is odd, 3 > 2")]
    [InlineData("plain", "plain", "plain")]
    public void Colour_tags_become_terminal_colours_or_are_dropped(string line, string plain, string terminal)
    {
        Assert.Equal(plain, LogColorTags.Strip(line));
        Assert.Equal(terminal, LogColorTags.ToTerminal(line, "\u001b[37m"));
    }

    [Fact]
    public void The_log_file_keeps_plain_text_and_debug_lines()
    {
        using (var sink = new RollingFileLogSink(_folder, "plain"))
        {
            sink.Write(new LogEntry(LogSeverity.Information, "<color=cyan>[DataInfoManager] ReadAllBinaryDataInfos:</color>", null, DateTime.UtcNow));
            sink.Write(new LogEntry(LogSeverity.Debug, "OnHit", null, DateTime.UtcNow));
        }

        var lines = File.ReadAllLines(Path.Combine(_folder, "plain.log"));

        // The level is padded to five characters, hence two spaces after INFO and one after DEBUG.
        Assert.EndsWith("INFO  [DataInfoManager] ReadAllBinaryDataInfos:", lines[0], StringComparison.Ordinal);
        Assert.EndsWith("DEBUG OnHit", lines[1], StringComparison.Ordinal);
    }
}
