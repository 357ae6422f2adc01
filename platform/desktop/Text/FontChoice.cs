namespace Wordvale.Desktop.Text;

/// <summary>A font file the host found, and where it was found.</summary>
internal sealed record FontChoice(string Path, string Source, bool HasHangul);
