namespace Wordvale.SchoolServer.Data;

/// <summary>A finished level, as the game reports it ("game/prog/save").</summary>
public sealed class StageReport
{
    public long Id { get; set; }

    public int PupilId { get; set; }

    public int Grade { get; set; }

    public int Stage { get; set; }

    public int Level { get; set; }

    public DateTime ReportedAt { get; set; }
}
