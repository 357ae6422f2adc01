/*
 * Reads the word workbook from the repository and checks its QuestTable sheet, which all tests
 * share through the lazily loaded QuestSheet. One test counts the words of each grade; the other
 * walks the rows below the header and collects every problem with its row number, so a single run
 * lists them all. RepositoryRoot locates the workbook by climbing from the test's output folder.
 */
using System.Text.RegularExpressions;

namespace Velnix.Tests.Excel;

/// <summary>Checks the committed authoring workbook, so a bad edit fails here with the row that is wrong.</summary>
public sealed partial class WordWorkbookTests
{
    /// <summary>
    /// The file is read once, on first use. Lazy also keeps an exception thrown by this function,
    /// so a missing file or sheet fails every test here with the same error.
    /// </summary>
    private static readonly Lazy<VWorkbookSheet> QuestSheet = new(() =>
        VWorkbook.Open(File.ReadAllBytes(Path.Combine(RepositoryRoot(), "content", "00. DataInfo", "WordvaleExcel.xlsx")))
            .GetSheet("QuestTable"));

    /// <summary>
    /// The count guard comes before row[1] because indexing past a row's cells throws. A short row
    /// is simply not counted.
    /// </summary>
    [Theory]
    [InlineData(1, 40)]
    [InlineData(2, 40)]
    [InlineData(3, 100)]
    [InlineData(4, 100)]
    [InlineData(5, 100)]
    [InlineData(6, 100)]
    public void Each_grade_has_enough_words(int grade, int least) =>
        Assert.InRange(QuestSheet.Value.Rows.Skip(1).Count(row => row.Count > 1 && row[1].Text == $"{grade}"), least, int.MaxValue);

    [Fact]
    public void Every_row_is_a_well_formed_word_in_key_and_grade_order()
    {
        var rows = QuestSheet.Value.Rows;
        Assert.Equal(["Key", "Grade", "EnglishWord", "KoreaWord"], rows[0].Cells.Select(c => c.Text));

        var problems = new List<string>();
        var wordsByGrade = new Dictionary<int, HashSet<string>>();
        var lastGrade = 1;
        foreach (var row in rows.Skip(1))
        {
            // Index is zero-based with the header at 0, so the word with key 1 is reported as row
            // 2, the number a spreadsheet shows.
            var at = $"row {row.Index + 1}";
            if (row.Count != 4 || row.Cells.Any(c => c.IsEmpty))
            {
                problems.Add($"{at}: needs exactly the four cells key, grade, word, meaning");
                // The checks below index all four cells, so a row of another shape goes no
                // further.
                continue;
            }

            var (key, grade, english, korean) = (row[0], row[1], row[2].Text, row[3].Text);
            // The type check rejects a key typed as text, even if it looks like the right number.
            if (key.Value is not double || key.Text != $"{row.Index}")
            {
                problems.Add($"{at}: the key must be the number {row.Index} (keys run 1, 2, 3 ... without gaps)");
            }

            if (grade.Value is not double || !int.TryParse(grade.Text, out var g) || g is < 1 or > 6 || g < lastGrade)
            {
                problems.Add($"{at}: the grade must be a number from 1 to 6, never lower than the row above");
                // Leaves lastGrade as it was, so one bad row does not shift the baseline: for
                // grades 3, 2, 3 only the middle row is reported.
                continue;
            }

            lastGrade = g;
            if (!SoundName().IsMatch(english))
            {
                problems.Add($"{at}: '{english}' may hold only letters, with single spaces, hyphens or apostrophes between them");
            }

            // Duplicates are sought within one grade and without regard to case: "Apple" clashes
            // with "apple" in the same grade, but may appear again in another.
            if (!wordsByGrade.TryGetValue(g, out var words))
            {
                wordsByGrade[g] = words = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
            }

            if (!words.Add(english))
            {
                problems.Add($"{at}: '{english}' is already a word of grade {g}");
            }

            if (!HangulMeaning().IsMatch(korean))
            {
                problems.Add($"{at}: the meaning '{korean}' must be Hangul words with single spaces between them");
            }
        }

        Assert.Empty(problems);
    }

    /// <summary>
    /// Accepts "ice cream" or "don't"; refuses a double space, a digit, or a separator at either
    /// end.
    /// </summary>
    [GeneratedRegex("^[A-Za-z]+(?:[ '-][A-Za-z]+)*$")]
    private static partial Regex SoundName();

    /// <summary>
    /// The range covers whole Hangul syllables, so a lone consonant or vowel letter, a comma or a
    /// Latin letter is refused.
    /// </summary>
    [GeneratedRegex("^[가-힣]+(?: [가-힣]+)*$")]
    private static partial Regex HangulMeaning();

    private static string RepositoryRoot()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Wordvale.slnx")))
            {
                return folder.FullName;
            }
        }

        throw new DirectoryNotFoundException("No Wordvale.slnx above the test's folder.");
    }
}
