namespace Wordvale.Protocol;

/// <summary>
/// The reply of "game/get/prog/words": <c>{"code":1,"error":"","data":{"words":["apple","pear"]}}</c>,
/// the English words due for review, most overdue first.
/// </summary>
public static class DueWordsReply
{
    public const string Words = "words";

    /// <summary>Words in one reply; the word table holds far fewer, so a longer list is damage.</summary>
    public const int MaxWords = 2_000;
}
