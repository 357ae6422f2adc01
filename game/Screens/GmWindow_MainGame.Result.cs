namespace Velnix.Wordvale;

/// <summary>
/// The result popup's review of the level: the stars of a clear, and the word strip with every
/// word of the level's list, its meaning, found or missed, each one spoken again on a click.
/// </summary>
public partial class GmWindow_MainGame
{
    /// <summary>Below the popup's root: "Star1" … "Star3", each with an "On" picture shown for an earned star.</summary>
    public const string ResultStarsPath = "bg/Stars";

    /// <summary>Below the popup's root: the strip, holding the inactive row "Entry" that each word copies.</summary>
    public const string ResultWordsPath = "bg/Words";

    public const int WordColumns = 2;
    public const float WordWidth = 470f;
    public const float WordHeight = 52f;
    public const float WordGap = 8f;

    private readonly List<GmResultWord> _resultWords = [];

    /// <summary>The strip's rows of the last result, in list order.</summary>
    internal IReadOnlyList<GmResultWord> ResultWords => _resultWords;

    /// <summary>Stars shown on the last result; 0 for a failure.</summary>
    internal int ResultStars { get; private set; }

    private void FillReview(SceneObject popup, bool clear, int stars)
    {
        ResultStars = clear ? stars : 0;
        if (popup.Find(ResultStarsPath) is { } starRow)
        {
            starRow.SetActive(clear);
            for (var i = 0; i < global::Wordvale.Protocol.StarRule.MaxStars; i++)
            {
                starRow.Find($"Star{i + 1}/On")?.SetActive(i < ResultStars);
            }
        }
        FillWordStrip(popup);
    }

    private void FillWordStrip(SceneObject popup)
    {
        foreach (var row in _resultWords)
        {
            if (row.IsAlive)
            {
                SceneObject.Destroy(row.SceneObject);
            }
        }
        _resultWords.Clear();
        if (popup.Find(ResultWordsPath) is not { } strip || strip.Find("Entry") is not { } entry || StageGameLevel is not { IsAlive: true } level)
        {
            return;
        }
        entry.SetActive(false);
        var words = level.WordOutcomes();
        for (var i = 0; i < words.Count; i++)
        {
            var made = SceneObject.Instantiate(entry, strip.Transform);
            made.Name = "Word" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (made.RectTransform is { } rect)
            {
                rect.AnchoredPosition = new Vector2(i % WordColumns * (WordWidth + WordGap), -(i / WordColumns) * (WordHeight + WordGap));
            }
            made.SetActive(true);
            if (made.GetComponent<GmResultWord>() is { } row)
            {
                row.Set(words[i].Word, level.MeaningOf(words[i].Word), words[i].Found);
                _resultWords.Add(row);
            }
        }
    }
}
