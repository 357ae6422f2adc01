/*
 * Runs the write-workbook command through Program.Run, with writers in place of the console, and
 * reads the resulting workbook back with VWorkbook. This covers argument parsing, TSV reading and
 * the written cells in one pass, along with the exit codes.
 */
using Velnix;

namespace Wordvale.Tools.Tests;

public sealed class WriteWorkbookCommandTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each has its own folder, which Dispose
    /// removes afterwards.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("wv-tools-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void Writes_the_tsv_rows_as_a_sheet_with_number_text_and_empty_cells()
    {
        var tsv = Path.Combine(_folder, "words.tsv");
        var xlsx = Path.Combine(_folder, "WordvaleExcel.xlsx");
        // Mixes CRLF and LF endings, a blank line that must not become a row, an empty middle cell
        // that must keep its column, and a last row with only two cells.
        File.WriteAllText(tsv, "Key\tGrade\tEnglishWord\tKoreaWord\r\n1\t3\tice cream\t아이스크림\n\n2\t-4\t\t사과\n007\tx\n");
        var output = new StringWriter();

        var code = Program.Run(["write-workbook", tsv, xlsx], output, TextWriter.Null);

        Assert.Equal(0, code);
        Assert.Contains("4 rows", output.ToString());
        var rows = VWorkbook.Open(File.ReadAllBytes(xlsx)).GetSheet("QuestTable").Rows;
        Assert.Equal(4, rows.Count);
        Assert.Equal(["1", "3", "ice cream", "아이스크림"], rows[1].Cells.Select(c => c.Text));
        Assert.Equal<object?>([1.0, 3.0, "ice cream", "아이스크림"], rows[1].Cells.Select(c => c.Value));
        Assert.Equal(["2", "-4", "", "사과"], rows[2].Cells.Select(c => c.Text));
        // 007 stays text, since as a number it would lose its leading zeros, whereas 1 and -4 are
        // plain numbers.
        Assert.Equal<object?>(["007", "x"], rows[3].Cells.Select(c => c.Value));
    }

    [Fact]
    public void Takes_the_sheet_name_from_an_option()
    {
        var tsv = Path.Combine(_folder, "t.tsv");
        var xlsx = Path.Combine(_folder, "t.xlsx");
        File.WriteAllText(tsv, "a\tb\n");

        Assert.Equal(0, Program.Run(["write-workbook", "--sheet", "Other", tsv, xlsx], TextWriter.Null, TextWriter.Null));

        Assert.Equal(["Other"], VWorkbook.Open(File.ReadAllBytes(xlsx)).Sheets.Select(s => s.Name));
    }

    /// <summary>
    /// Exit code 2 means the command line itself is wrong; 1 means it was understood but the work
    /// failed, here on an input file that does not exist.
    /// </summary>
    [Theory]
    [InlineData(2, new string[0])]
    [InlineData(2, new[] { "make-everything" })]
    [InlineData(2, new[] { "write-workbook", "only-one.tsv" })]
    [InlineData(1, new[] { "write-workbook", "no-such.tsv", "out.xlsx" })]
    public void Wrong_use_exits_non_zero_with_a_message(int expected, string[] args)
    {
        var error = new StringWriter();

        var code = Program.Run(args, TextWriter.Null, error);

        Assert.Equal(expected, code);
        Assert.NotEmpty(error.ToString());
    }
}
