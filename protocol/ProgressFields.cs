namespace Wordvale.Protocol;

/// <summary>
/// Form fields of the stage report ("game/prog/save", after "uuid") and of the words report
/// ("game/prog/words").
/// </summary>
public static class ProgressFields
{
    /// <summary>1 cleared, 0 failed (<see cref="AttemptResult"/>). A stage report without it comes from an older game.</summary>
    public const string Result = "result";

    /// <summary>Whole seconds played.</summary>
    public const string PlaySeconds = "playSeconds";

    public const string Score = "score";

    /// <summary>The game's name for one attempt, sent with both reports of it (<see cref="AttemptIds"/>).</summary>
    public const string AttemptId = "attemptId";

    /// <summary>A JSON array of <see cref="WordFields"/> objects, one for every word of the level's item list.</summary>
    public const string Words = "words";
}
