namespace Wordvale.SchoolServer.Data;

/// <summary>
/// A pupil's attempts at one level, counted as each stage report is stored, so that a class's
/// grid reads one row per pupil and level instead of counting every report.
/// </summary>
public sealed class LevelTally
{
    public int PupilId { get; set; }

    public int Grade { get; set; }

    public int Stage { get; set; }

    public int Level { get; set; }

    public int Attempts { get; set; }

    /// <summary>Attempts with result 1.</summary>
    public int Clears { get; set; }

    /// <summary>The most stars an attempt earned (only clears earn any).</summary>
    public int BestStars { get; set; }

    public DateTime LastReportedAt { get; set; }
}
