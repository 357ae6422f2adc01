namespace Wordvale.Protocol;

/// <summary>The largest values a report may carry; anything beyond them no game could have sent.</summary>
public static class ReportLimits
{
    /// <summary>Seconds in one attempt: a day, far beyond any level's clock.</summary>
    public const int MaxPlaySeconds = 86_400;

    public const int MaxScore = 100_000_000;

    /// <summary>Words in one words report; a level's item list holds a handful.</summary>
    public const int MaxWords = 64;

    public const int MaxWordLength = 64;

    public const int MaxHits = 10_000;

    /// <summary>The "words" field's text in UTF-16 units: MaxWords objects of the longest word with room to spare.</summary>
    public const int MaxWordsFieldLength = 16_384;
}
