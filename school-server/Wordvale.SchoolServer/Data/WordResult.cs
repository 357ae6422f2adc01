namespace Wordvale.SchoolServer.Data;

/// <summary>
/// One word of a level's item list in one attempt ("game/prog/words"): whether the pupil collected
/// it before the end, and how often its enemies were hit.
/// </summary>
public sealed class WordResult
{
    public long Id { get; set; }

    public int PupilId { get; set; }

    /// <summary>The attempt's stage report; none when that report never arrived.</summary>
    public long? StageReportId { get; set; }

    public string? AttemptId { get; set; }

    public int Grade { get; set; }

    public int Stage { get; set; }

    public int Level { get; set; }

    /// <summary>The English word as the shipped word table spells it.</summary>
    public string Word { get; set; } = "";

    public bool Found { get; set; }

    public int Hits { get; set; }

    /// <summary>The attempt's result: 1 cleared, 0 failed.</summary>
    public int Result { get; set; }

    public DateTime ReportedAt { get; set; }
}
