namespace Wordvale.SchoolServer.Data;

/// <summary>
/// How often a pupil met a word in a level's item list and how often they did not collect it,
/// counted as each words report is stored, so that a class's most-missed words read one row per
/// pupil and word.
/// </summary>
public sealed class WordTally
{
    public int PupilId { get; set; }

    public string Word { get; set; } = "";

    public int Seen { get; set; }

    public int Missed { get; set; }
}
