namespace Wordvale.Protocol;

/// <summary>The members of each object in the words report's "words" array.</summary>
public static class WordFields
{
    /// <summary>The English word, as the word table spells it.</summary>
    public const string Word = "word";

    /// <summary>true when the word's item was collected before the level ended.</summary>
    public const string Found = "found";

    /// <summary>How many hits the enemies carrying the word took.</summary>
    public const string Hits = "hits";
}
