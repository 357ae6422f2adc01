namespace Wordvale.Protocol;

/// <summary>Request paths under the server's API base.</summary>
public static class GamePaths
{
    /// <summary>The words of one attempt: which were found and how often their enemies were hit.</summary>
    public const string ProgWords = "game/prog/words";

    /// <summary>The pupil's words due for review, most overdue first (<see cref="DueWordsReply"/>).</summary>
    public const string GetProgWords = "game/get/prog/words";
}
