/*
 * Checks that the log sink rolls to a new file at its size limit and keeps no more files than
 * asked. Each test writes into its own temporary folder, closes the sink so that the files can be
 * read, and inspects what is left; Dispose then deletes the folder.
 */
namespace Wordvale.Engine.Tests.Log;

public sealed class RollingFileLogSinkTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("wv-log-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void Rolls_over_at_the_size_limit_and_keeps_a_bounded_number_of_files()
    {
        using var sink = new RollingFileLogSink(_folder, "game", maxBytes: 200, keepFiles: 3);
        for (var i = 0; i < 40; i++)
        {
            // Each message is 48 characters, so 40 of them need over 1,900 bytes against the 600
            // that three files may hold.
            sink.Write(new LogEntry(LogSeverity.Information, $"line {i:00} " + new string('x', 40), null, DateTime.UtcNow));
        }
        sink.Write(new LogEntry(LogSeverity.Error, "last", new InvalidOperationException("boom"), DateTime.UtcNow));
        // Closed early so the files can be read. The using disposes the sink again at the end, so
        // a second Dispose has to be harmless.
        sink.Dispose();

        Assert.Equal(["game.1.log", "game.2.log", "game.log"], Directory.GetFiles(_folder).Select(Path.GetFileName).Order());
        var current = File.ReadAllText(sink.CurrentPath);
        Assert.Contains("ERROR last", current);
        Assert.Contains("InvalidOperationException: boom", current);
        var kept = string.Concat(Directory.GetFiles(_folder).Select(File.ReadAllText));
        Assert.Contains("line 39", kept);
        Assert.DoesNotContain("line 00", kept);
    }

    [Fact]
    public void Keeping_one_file_still_bounds_it_and_limits_that_keep_nothing_are_refused()
    {
        using (var sink = new RollingFileLogSink(_folder, "one", maxBytes: 200, keepFiles: 1))
        {
            for (var i = 0; i < 40; i++)
            {
                sink.Write(new LogEntry(LogSeverity.Information, $"line {i:00} " + new string('x', 40), null, DateTime.UtcNow));
            }
        }

        // One kept file means no numbered copies, so the limit can only hold if older lines are
        // discarded.
        Assert.Equal(["one.log"], Directory.GetFiles(_folder).Select(Path.GetFileName));
        Assert.True(new FileInfo(Path.Combine(_folder, "one.log")).Length < 200);
        Assert.Throws<ArgumentOutOfRangeException>(() => new RollingFileLogSink(_folder, keepFiles: 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => new RollingFileLogSink(_folder, maxBytes: 0));
    }
}
