namespace Wordvale.Engine.Tests.Log;

public sealed class LogTextTests : IDisposable
{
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
        using (var sink = new RollingFileLogSink(_folder, "game"))
        {
            sink.Write(new LogEntry(LogSeverity.Information, message, null, DateTime.UtcNow));
        }

        var lines = File.ReadAllLines(Path.Combine(_folder, "game.log"));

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
        Assert.Equal("red \\x1B[31m bell \\x07\ttab", LogText.Render(new LogEntry(LogSeverity.Information, "red \u001b[31m bell \u0007\ttab", null, default)));

        var huge = new string('a', 10 * LogText.MaxChars);
        var text = LogText.Render(new LogEntry(LogSeverity.Information, huge, null, default));

        Assert.True(text.Length < LogText.MaxChars + 64, $"{text.Length} characters");
        Assert.EndsWith($" … ({9 * LogText.MaxChars} more characters)", text, StringComparison.Ordinal);
    }
}
