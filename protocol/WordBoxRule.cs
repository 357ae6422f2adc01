namespace Wordvale.Protocol;

/// <summary>
/// Each word a pupil has played sits in a box from 1 to 5: found in a level it moves up one box,
/// missed it goes back to box 1 (a word never played counts as box 1). A word is due for review
/// 1, 2, 4, 8 or 16 days after it was last played, by its box.
/// </summary>
public static class WordBoxRule
{
    public const int FirstBox = 1;
    public const int LastBox = 5;

    /// <summary>Due words that make a review level worth offering.</summary>
    public const int ReviewAtLeast = 3;

    /// <summary>The box after one more level with the word.</summary>
    public static int After(int box, bool found) => found ? Math.Min(Clamp(box) + 1, LastBox) : FirstBox;

    public static int DaysInBox(int box) => 1 << (Clamp(box) - 1);

    public static DateTimeOffset DueAt(int box, DateTimeOffset lastPlayed) => lastPlayed.AddDays(DaysInBox(box));

    public static bool IsDue(int box, DateTimeOffset lastPlayed, DateTimeOffset now) => now >= DueAt(box, lastPlayed);

    private static int Clamp(int box) => Math.Clamp(box, FirstBox, LastBox);
}
