using System.Globalization;
using System.Text;
using ExcelDataReader;

namespace Wordvale.SchoolServer.Services;

/// <summary>
/// The English words of each grade, as the game ships them: read from the word workbook that the
/// game's word file is built from (built into this assembly), so a words report can name only a
/// word the pupil's grade really has.
/// </summary>
public sealed class WordTable
{
    private const string ResourceName = "WordvaleExcel.xlsx";
    private const string Sheet = "QuestTable";

    private static readonly Lazy<WordTable> ShippedTable = new(() => Read(typeof(WordTable).Assembly.GetManifestResourceStream(ResourceName)
        ?? throw new InvalidOperationException($"The word workbook {ResourceName} is not built into the school server.")));

    // Per grade: the word in lower case → the word as the table spells it.
    private readonly Dictionary<int, Dictionary<string, string>> _grades;

    private WordTable(Dictionary<int, Dictionary<string, string>> grades) => _grades = grades;

    public static WordTable Shipped => ShippedTable.Value;

    /// <summary>The words of a grade as the table spells them; empty for a grade it does not have.</summary>
    public IReadOnlyCollection<string> WordsOf(int grade) => _grades.TryGetValue(grade, out var words) ? words.Values : [];

    /// <summary>The table's spelling of <paramref name="word"/> when grade <paramref name="grade"/> has it; letter case does not matter.</summary>
    public bool TryFind(int grade, string word, out string spelling)
    {
        spelling = "";
        return _grades.TryGetValue(grade, out var words) && words.TryGetValue(word.ToLowerInvariant(), out spelling!);
    }

    /// <summary>Reads the sheet "QuestTable" of a word workbook: a header row naming "Grade" and "EnglishWord", then a word a row.</summary>
    public static WordTable Read(Stream workbook)
    {
        // The reader asks for a legacy code page even for xlsx.
        Encoding.RegisterProvider(CodePagesEncodingProvider.Instance);
        using var excel = ExcelReaderFactory.CreateOpenXmlReader(workbook);
        do
        {
            if (excel.Name == Sheet)
            {
                return ReadSheet(excel);
            }
        }
        while (excel.NextResult());

        throw new InvalidDataException($"The word workbook has no sheet \"{Sheet}\".");
    }

    private static WordTable ReadSheet(IExcelDataReader sheet)
    {
        var grades = new Dictionary<int, Dictionary<string, string>>();
        int gradeColumn = -1, wordColumn = -1;
        while (sheet.Read())
        {
            var cells = Enumerable.Range(0, sheet.FieldCount).Select(i => Convert.ToString(sheet.GetValue(i), CultureInfo.InvariantCulture)?.Trim() ?? "").ToArray();
            if (gradeColumn < 0)
            {
                gradeColumn = Array.IndexOf(cells, "Grade");
                wordColumn = Array.IndexOf(cells, "EnglishWord");
                if (gradeColumn < 0 || wordColumn < 0)
                {
                    throw new InvalidDataException($"The first row of \"{Sheet}\" does not name the columns Grade and EnglishWord.");
                }

                continue;
            }

            if (int.TryParse(cells[gradeColumn], NumberStyles.Integer, CultureInfo.InvariantCulture, out var grade) && cells[wordColumn].Length > 0)
            {
                var words = grades.TryGetValue(grade, out var known) ? known : grades[grade] = new Dictionary<string, string>();
                words.TryAdd(cells[wordColumn].ToLowerInvariant(), cells[wordColumn]);
            }
        }

        return new WordTable(grades);
    }
}
