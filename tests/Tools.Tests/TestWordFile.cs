using Wordvale.Tools.Xlsx;

namespace Wordvale.Tools.Tests;

/// <summary>A word file of a few rows (key, grade, English word, Korean meaning), built as the real one is: workbook first.</summary>
internal static class TestWordFile
{
    private static readonly object?[] Header = ["Key", "Grade", "EnglishWord", "KoreaWord"];

    public static string Write(string folder, params object?[][] rows)
    {
        var workbook = Path.Combine(folder, "WordvaleExcel.xlsx");
        var output = Path.Combine(folder, "WordvaleText.txt");
        File.WriteAllBytes(workbook, XlsxWriter.Write([new XlsxSheet("QuestTable", [Header, .. rows])]));
        Assert.Equal(0, Program.Run(["build-word-file", "--workbook", workbook, "--output", output], TextWriter.Null, TextWriter.Null));
        return output;
    }
}
