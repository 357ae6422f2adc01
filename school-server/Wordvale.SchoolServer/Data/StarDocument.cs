namespace Wordvale.SchoolServer.Data;

/// <summary>A pupil's best stars per level, as the compact JSON document the game reads.</summary>
public sealed class StarDocument
{
    public int PupilId { get; set; }

    public string Content { get; set; } = "{}";

    public DateTime UpdatedAt { get; set; }

    /// <summary>Raised on every write, so two merges at once cannot lose one another's stars.</summary>
    public int Version { get; set; }
}
