/*
 * Checks the logger's formatting, severities, colour tags and flag forms, and the API address
 * derived from the content server's base address. There is no engine host here: the constructor
 * puts a memory sink into the static engine log, each test reads the entries back from it, and
 * Dispose clears the sinks again.
 */
using Wordvale.Engine;

namespace Velnix.Tests.Core;

[Collection(FrameworkStatics.Name)]
public sealed class VLoggerTests : IDisposable
{
    private readonly MemoryLogSink _log = new();

    /// <summary>
    /// The sinks are static, so they are set for each test; xUnit makes a new instance, and so an
    /// empty sink, for every case.
    /// </summary>
    public VLoggerTests() => EngineLog.SetSinks(_log);

    public void Dispose() => EngineLog.SetSinks();

    [Fact]
    public void Writes_formatted_lines_with_their_severities()
    {
        VLogger.Write("a {0} b", 5);
        VLogger.WriteWarning("a {0} b", 5);
        VLogger.WriteError("a {0} b", 5);
        VLogger.WriteFormat("{0:00}", 7);

        Assert.Equal(
            [(LogSeverity.Information, "a 5 b"), (LogSeverity.Warning, "a 5 b"), (LogSeverity.Error, "a 5 b"), (LogSeverity.Information, "07")],
            _log.Entries.Select(e => (e.Severity, e.Message)));
    }

    /// <summary>
    /// The argument 1 is passed in every case, also where the text has no place for it, and is then
    /// ignored. WHITE is the one colour here that is written without a tag.
    /// </summary>
    [Theory]
    [InlineData(eLogColor.RED, "x {0}", "<color=red>x 1</color>")]
    [InlineData(eLogColor.CLEAR, "x", "<color=clear>x</color>")]
    [InlineData(eLogColor.BLACK, "{0}{0}", "<color=black>11</color>")]
    [InlineData(eLogColor.WHITE, "x {0}", "x 1")]
    public void ColorWrite_wraps_the_text_before_formatting(eLogColor colour, string text, string expected)
    {
        VLogger.ColorWrite(colour, text, 1);
        Assert.Equal(expected, Assert.Single(_log.Entries).Message);
    }

    [Fact]
    public void Flag_forms_write_only_when_true_and_do_not_format_otherwise()
    {
        // A lone brace is not a valid format, so formatting it would throw; a quiet return shows
        // that the text was not touched.
        VLogger.Write(false, "{");
        VLogger.WriteWarning(false, "{");
        VLogger.WriteError(false, "{");
        Assert.Empty(_log.Entries);

        VLogger.WriteError(true, "e{0}", 2);
        Assert.Equal((LogSeverity.Error, "e2"), (_log.Entries[0].Severity, _log.Entries[0].Message));
    }

    [Fact]
    public void A_malformed_format_reaches_the_caller()
    {
        Assert.Throws<FormatException>(() => VLogger.Write("{"));
        // One argument fills only index 0, so index 1 is out of range and also gives a
        // FormatException.
        Assert.Throws<FormatException>(() => VLogger.Write("{1}", 0));
    }

    [Fact]
    public void Content_server_api_url_follows_the_base()
    {
        // The base address is static, so it is reset even when an assertion fails, or later tests
        // would see the changed value.
        try
        {
            Assert.Equal("http://127.0.0.1:5000/api", VEngineBase.ContentServerApiUrl);
            VEngineBase.ContentServerUrl = "https://cms.example";
            Assert.Equal("https://cms.example/api", VEngineBase.ContentServerApiUrl);
        }
        finally
        {
            VEngineBase.ResetForTests();
        }
    }
}
