using System.Text.RegularExpressions;
using Velnix;
using Velnix.Wordvale;

namespace Wordvale.Tools;

/// <summary>
/// What must hold of an imported word table before it is shipped: every row of the sheet became a
/// word, keys run 1 to the count (the random draw relies on it), grades are school grades, words
/// can name a sound file and an item and are not repeated within a grade, and meanings are not
/// padded with spaces. Each problem names its row or key.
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
        foreach (var record in quests.Values.OfType<GmDataInfo_QuestTable>().OrderBy(r => r.Key))
        {
            if (record.Grade is < LowestGrade or > HighestGrade)
            {
                problems.Add($"key {record.Key}: the grade {record.Grade} is not a school grade from {LowestGrade} to {HighestGrade} (a cell that is no number reads as 0)");
            }

            if (record.EnglishWord is { Length: > 0 } word)
            {
                if (!SafeName().IsMatch(word))
                {
                    problems.Add($"key {record.Key}: '{word}' cannot name a sound file: no leading or trailing spaces, no / \\ : * ? \" < > | and no control characters");
                }

                if (!firstKeyOfWord.TryAdd((record.Grade, word.ToUpperInvariant()), record.Key))
                {
                    problems.Add($"key {record.Key}: '{word}' is already a word of grade {record.Grade} (key {firstKeyOfWord[(record.Grade, word.ToUpperInvariant())]})");
                }
            }

            // The import only removes empty meanings; one of spaces would be spoken as silence.
            if (record.KoreaWord is { Length: > 0 } meaning && meaning.Trim() != meaning)
            {
                problems.Add($"key {record.Key}: the meaning '{meaning}' has spaces before or after it, or is nothing but spaces");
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

    // No path separators, reserved file-name characters, control characters or dot-only names.
    [GeneratedRegex("""^(?!\.+$)[^\s/\\:*?"<>|\p{Cc}](?:[^/\\:*?"<>|\p{Cc}]*[^\s/\\:*?"<>|\p{Cc}])?$""")]
    private static partial Regex SafeName();
}
