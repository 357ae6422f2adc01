namespace Velnix.Wordvale.Tests.Server;

/// <summary>
/// A message of a megabyte with no spaces (a server's error text) in the login line and the quit
/// popup: each shows its start, the log keeps the rest, and the frame that draws it lays out only
/// what is shown.
/// </summary>
[Collection(GameStatics.Name)]
public sealed class PopupTextTests : IDisposable
{
    private readonly ClientFixture _client = new("http://127.0.0.1:9");

    public void Dispose() => _client.Dispose();

    private static readonly string Huge = "E" + new string('x', 1 << 20);

    [Fact]
    public void A_huge_message_is_shown_capped_and_logged_whole_as_the_log_caps()
    {
        _client.Panel.ErrorPopup(Huge);
        _client.Popup.PopupOpen(false, Huge, null, null);
        _client.Host.Step(1);

        foreach (var shown in new[] { _client.ErrorLine, _client.Popup.message!.Value })
        {
            Assert.Equal(PopupText.MaxShownChars, shown.Length);
            Assert.StartsWith("Exxx", shown, StringComparison.Ordinal);
            Assert.EndsWith("…", shown, StringComparison.Ordinal);
        }
        var logged = _client.Log.Entries.Where(e => e.Message.Contains("Exxxx", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, logged.Count);
        Assert.All(logged, e => Assert.Contains($"({Huge.Length + e.Message.IndexOf('E', StringComparison.Ordinal) - LogText.MaxChars} more characters)", LogText.Render(e), StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("Server closed.", "Server closed.")]
    [InlineData(null, null)]
    public void A_message_within_the_cap_is_shown_as_it_is_and_a_pair_is_never_split(string? message, string? expected)
    {
        // Half a pair at the cut moves the cut before it.
        message ??= new string('a', PopupText.MaxShownChars - 2) + "😀😀";
        expected ??= new string('a', PopupText.MaxShownChars - 2) + "…";

        Assert.Equal(expected, PopupText.Shown(message));
    }
}
