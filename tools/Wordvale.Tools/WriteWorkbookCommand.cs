using System.Globalization;
using Wordvale.Tools.Xlsx;

namespace Wordvale.Tools;

/// <summary>
/// write-workbook: turns a tab-separated text file (UTF-8, one row a line, blank lines
/// skipped) into a one-sheet xlsx workbook. Fields written as plain whole numbers ("12",
/// "-3", not "007") become number cells, empty fields empty cells, everything else text.
/// </summary>
internal static class WriteWorkbookCommand
{
    public const string DefaultSheet = "QuestTable";

    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        var positional = new List<string>();
        var sheet = DefaultSheet;
        for (var i = 0; i < args.Count; i++)
        {
            if (args[i] == "--sheet" && i + 1 < args.Count)
            {
                sheet = args[++i];
            }
            else
            {
                positional.Add(args[i]);
            }
        }

        if (positional.Count != 2)
        {
            error.WriteLine("usage: write-workbook <tsv> <xlsx> [--sheet NAME]");
            return 2;
        }

        var (tsvPath, xlsxPath) = (positional[0], positional[1]);
        if (!File.Exists(tsvPath))
        {
            error.WriteLine($"write-workbook: no file '{tsvPath}'.");
            return 1;
        }

        var rows = ReadRows(File.ReadAllLines(tsvPath));
        File.WriteAllBytes(xlsxPath, XlsxWriter.Write([new XlsxSheet(sheet, rows)]));
        output.WriteLine($"write-workbook: {rows.Count} rows into sheet '{sheet}' of {xlsxPath}");
        return 0;
    }

    internal static List<IReadOnlyList<object?>> ReadRows(IEnumerable<string> lines) =>
        [.. lines.Where(line => line.Trim().Length > 0).Select(line => (IReadOnlyList<object?>)line.Split('\t').Select(Cell).ToArray())];

    private static object? Cell(string field) =>
        field.Length == 0 ? null
        : long.TryParse(field, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var number)
            && number.ToString(CultureInfo.InvariantCulture) == field ? number
        : field;
}
