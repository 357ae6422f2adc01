namespace Wordvale.SchoolServer.Data;

/// <summary>
/// One attempt at a level, as the game reports it at the end ("game/prog/save"). Only a report
/// with result 1 is a clear: one without a result comes from an older game and tells nothing.
/// </summary>
public sealed class StageReport
{
    public long Id { get; set; }

    public int PupilId { get; set; }

    public int Grade { get; set; }

    public int Stage { get; set; }

    public int Level { get; set; }

    public DateTime ReportedAt { get; set; }

    /// <summary>1 cleared, 0 failed; none when an older game did not say.</summary>
    public int? Result { get; set; }

    /// <summary>Whole seconds played; none from an older game.</summary>
    public int? PlaySeconds { get; set; }

    public int? Score { get; set; }

    /// <summary>The stars this attempt earned, by the game's rule: 0 unless it is a clear.</summary>
    public int Stars { get; set; }

    /// <summary>The game's own name for the attempt, which its words report repeats; a report sent twice is stored once.</summary>
    public string? AttemptId { get; set; }

    public bool IsClear => Result == Protocol.AttemptResult.Cleared;
}
