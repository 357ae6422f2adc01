using System.Text.RegularExpressions;
using Velnix;
using Velnix.Wordvale;

namespace Wordvale.Tools;

/// <summary>
/// What must hold of an imported word table before it is shipped: every row of the sheet became a
/// word, keys run 1 to the count (the random draw relies on it), grades are school grades, words
/// are not repeated within a grade, meanings are not padded with spaces, and words and meanings can
/// name their speech clips: safe as a resource path, clear of the effects' "Sfx_" names, and apart
/// from every other clip name even where file names ignore case. Each problem names its row or key.
/// </summary>
internal static partial class WordListCheck
{
    public const int LowestGrade = 1;
    public const int HighestGrade = 6;

    /// <param name="sheet">The sheet the table was imported from (row 0 is its header).</param>
    /// <param name="importLog">The lines the import logged, colour tags removed.</param>
    public static List<string> Check(VWorkbookSheet sheet, IReadOnlyDictionary<int, GmDataInfo> quests, IEnumerable<string> importLog)
    {
        var problems = new List<string>();

        // Cells that could not be read and records removed for a missing word or meaning.
        problems.AddRange(importLog.Where(line => line.StartsWith("[Exception]", StringComparison.Ordinal) || line.StartsWith("[데이터 문제있음]", StringComparison.Ordinal)));

        var firstRowOfKey = new Dictionary<int, int>();
        foreach (var row in sheet.Rows.Skip(1))
        {
            if (row.Count == 0)
            {
                problems.Add($"row {row.Index + 1}: the row is empty; delete it");
                continue;
            }

            var key = VDataInfo.ParseInt(row[0].Text);
            if (!firstRowOfKey.TryAdd(key, row.Index))
            {
                problems.Add($"row {row.Index + 1}: the key {key} is already the key of row {firstRowOfKey[key] + 1}; only the first row would be kept");
            }
        }

        // Two enemies of a level could carry the same word, and its sound file would be named twice.
        var firstKeyOfWord = new Dictionary<(int Grade, string Word), int>();
        // Every word and meaning names its speech clip in one folder, beside the "Sfx_" effects.
        var clips = new Dictionary<string, (string Text, bool IsWord, int Key)>(StringComparer.OrdinalIgnoreCase);
        foreach (var record in quests.Values.OfType<GmDataInfo_QuestTable>().OrderBy(r => r.Key))
        {
            if (record.Grade is < LowestGrade or > HighestGrade)
            {
                problems.Add($"key {record.Key}: the grade {record.Grade} is not a school grade from {LowestGrade} to {HighestGrade} (a cell that is no number reads as 0)");
            }

            if (record.EnglishWord is { Length: > 0 } word)
            {
                if (!IsSafeName(word))
                {
                    problems.Add($"key {record.Key}: '{word}' cannot name a sound file: no leading or trailing spaces, no / \\ : * ? \" < > | # and no control characters, and not a name Windows keeps for devices (CON, NUL, COM1 …)");
                }

                if (!firstKeyOfWord.TryAdd((record.Grade, word.ToUpperInvariant()), record.Key))
                {
                    problems.Add($"key {record.Key}: '{word}' is already a word of grade {record.Grade} (key {firstKeyOfWord[(record.Grade, word.ToUpperInvariant())]})");
                }
                else
                {
                    CheckClipName(problems, clips, word, isWord: true, record.Key);
                }
            }

            // The import only removes empty meanings; one of spaces would be spoken as silence.
            if (record.KoreaWord is { Length: > 0 } meaning)
            {
                if (meaning.Trim() != meaning)
                {
                    problems.Add($"key {record.Key}: the meaning '{meaning}' has spaces before or after it, or is nothing but spaces");
                }
                else if (!IsSafeName(meaning))
                {
                    problems.Add($"key {record.Key}: the meaning '{meaning}' cannot name a sound file: no / \\ : * ? \" < > | # and no control characters");
                }
                else
                {
                    CheckClipName(problems, clips, meaning, isWord: false, record.Key);
                }
            }
        }

        foreach (var key in quests.Keys.Where(key => key < 1).Order())
        {
            problems.Add($"key {key}: keys start at 1 (a key cell that is no number reads as 0)");
        }

        // Counted, not listed: one mistyped key near the int limit would otherwise list two billion gaps.
        var highest = quests.Count == 0 ? 0 : quests.Keys.Max();
        var gaps = highest - quests.Keys.Count(key => key >= 1);
        if (gaps > 0)
        {
            var missing = Enumerable.Range(1, highest).Where(key => !quests.ContainsKey(key)).Take(20);
            problems.Add($"the keys must run 1, 2, 3 ... without gaps; missing: {string.Join(", ", missing)}{(gaps > 20 ? " ..." : "")}");
        }

        if (quests.Count == 0)
        {
            problems.Add("the sheet holds no word");
        }

        return problems;
    }

    /// <summary>The start of every sound effect's name; no word or meaning may start so.</summary>
    public const string EffectPrefix = "Sfx_";

    // A word and a meaning share one clip only when they are the same text in the same language;
    // names that differ only in case would clash where file names ignore case (Windows, macOS).
    internal static void CheckClipName(List<string> problems, Dictionary<string, (string Text, bool IsWord, int Key)> clips, string text, bool isWord, int key)
    {
        var what = isWord ? "the word" : "the meaning";
        if (text.StartsWith(EffectPrefix, StringComparison.OrdinalIgnoreCase))
        {
            problems.Add($"key {key}: {what} '{text}' starts with '{EffectPrefix}', which names the sound effects; its clip could be taken for one");
            return;
        }
        if (!clips.TryGetValue(text, out var first))
        {
            clips.Add(text, (text, isWord, key));
        }
        else if (first.Text != text)
        {
            problems.Add($"key {key}: {what} '{text}' differs only in case from '{first.Text}' (key {first.Key}): their sound files would clash where file names ignore case; write them alike");
        }
        else if (first.IsWord != isWord)
        {
            problems.Add($"key {key}: '{text}' is both a word and a meaning (key {first.Key}); one sound file cannot speak both");
        }
    }

    // No path separators, reserved file-name characters, a sheet's '#', control characters or dot-only names.
    [GeneratedRegex("""^(?!\.+$)[^\s/\\:*?"<>|#\p{Cc}](?:[^/\\:*?"<>|#\p{Cc}]*[^\s/\\:*?"<>|#\p{Cc}])?$""")]
    private static partial Regex SafeName();

    /// <summary>Whether <paramref name="text"/> can name a sound file and a resource.</summary>
    internal static bool IsSafeName(string text) => SafeName().IsMatch(text) && !ReservedName().IsMatch(text);

    // Names Windows keeps for devices: "con.ogg" cannot be a file there, whatever follows the dot.
    [GeneratedRegex("^(CON|PRN|AUX|NUL|COM[0-9]|LPT[0-9])(\\..*)?$", RegexOptions.IgnoreCase)]
    private static partial Regex ReservedName();
}
