namespace Wordvale.SchoolServer.Data;

/// <summary>
/// The play time of one login: the game reports every minute of play ("game/over"), and the
/// session stretches from the first report to the last. Outlives its token, which is purged
/// once expired.
/// </summary>
public sealed class PlaySession
{
    public long Id { get; set; }

    public long LoginTokenId { get; set; }

    public int PupilId { get; set; }

    public DateTime StartedAt { get; set; }

    public DateTime LastReportAt { get; set; }

    public int Reports { get; set; }
}
