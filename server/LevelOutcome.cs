using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Wordvale.Protocol;

/// <summary>One word of a level's item list at the end of an attempt.</summary>
public readonly record struct LevelWord(string Word, bool Found, int Hits);

/// <summary>
/// How a level ended, for the stage report and the words report: both carry the same attempt id,
/// so the server links them and keeps a report sent twice once.
/// </summary>
public sealed record LevelOutcome(bool Cleared, int PlaySeconds, int Score, IReadOnlyList<LevelWord> Words)
{
    public string AttemptId { get; } = NewAttemptId();

    public int Result => Cleared ? AttemptResult.Cleared : AttemptResult.Failed;

    /// <summary>The "words" field: a compact JSON array of one object per word.</summary>
    public string WordsJson()
    {
        var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartArray();
            foreach (var word in Words)
            {
                json.WriteStartObject();
                json.WriteString(WordFields.Word, word.Word);
                json.WriteBoolean(WordFields.Found, word.Found);
                json.WriteNumber(WordFields.Hits, word.Hits);
                json.WriteEndObject();
            }
            json.WriteEndArray();
        }
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    private static string NewAttemptId() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(8));
}
