using System.Globalization;
using System.Text;
using Wordvale.Tools.Xlsx;

namespace Wordvale.SchoolServer.Dashboard.Export;

/// <summary>
/// A table to download: a header row and rows of text or numbers, written as CSV for any
/// spreadsheet program or as an .xlsx workbook.
/// </summary>
public sealed record ExportTable(string Name, IReadOnlyList<string> Headers, IReadOnlyList<IReadOnlyList<object?>> Rows)
{
    public const string CsvType = "text/csv; charset=utf-8";
    public const string XlsxType = "application/vnd.openxmlformats-officedocument.spreadsheetml.sheet";

    private static readonly char[] SheetNameForbidden = [':', '\\', '/', '?', '*', '[', ']'];

    /// <summary>
    /// UTF-8 with a byte-order mark (without it a Korean Excel reads the file as code page 949 and
    /// garbles Hangul), CRLF line ends, quotes where a field needs them. A text that a spreadsheet
    /// would take for a formula (starting with = + - @, a tab or a carriage return) gets a leading
    /// apostrophe and quotes, so it is shown and never run; numbers stay numbers.
    /// </summary>
    public byte[] ToCsv()
    {
        var text = new StringBuilder();
        AppendCsvRow(text, Headers.Cast<object?>().ToList());
        foreach (var row in Rows)
        {
            AppendCsvRow(text, row);
        }

        return [.. Encoding.UTF8.GetPreamble(), .. Encoding.UTF8.GetBytes(text.ToString())];
    }

    /// <summary>
    /// One sheet; texts are stored as inline strings, which a spreadsheet never evaluates. Control
    /// characters, which XML cannot hold, are dropped from texts rather than failing the download.
    /// </summary>
    public byte[] ToXlsx() =>
        XlsxWriter.Write([new XlsxSheet(SheetName(Name), [.. new[] { Headers.Cast<object?>().ToList() }.Concat(Rows).Select(XmlSafe)])]);

    private static List<object?> XmlSafe(IEnumerable<object?> row) =>
        [.. row.Select(v => v is string text && text.Any(IsXmlForbidden) ? new string([.. text.Where(c => !IsXmlForbidden(c))]) : v)];

    private static bool IsXmlForbidden(char c) => char.IsControl(c) && c is not ('\t' or '\n' or '\r');

    /// <summary>A text as one CSV field, neutralised and quoted as needed.</summary>
    public static string CsvField(object? value)
    {
        switch (value)
        {
            case null:
                return "";
            case string text:
                var formula = text.Length > 0 && text[0] is '=' or '+' or '-' or '@' or '\t' or '\r';
                if (formula)
                {
                    text = "'" + text;
                }

                return formula || text.AsSpan().IndexOfAny(",\"\r\n") >= 0 ? "\"" + text.Replace("\"", "\"\"", StringComparison.Ordinal) + "\"" : text;
            case IFormattable number:
                return number.ToString(null, CultureInfo.InvariantCulture);
            default:
                return CsvField(value.ToString());
        }
    }

    private static void AppendCsvRow(StringBuilder text, IReadOnlyList<object?> row)
    {
        for (var i = 0; i < row.Count; i++)
        {
            if (i > 0)
            {
                text.Append(',');
            }

            text.Append(CsvField(row[i]));
        }

        text.Append("\r\n");
    }

    private static string SheetName(string name)
    {
        var clean = new string([.. name.Select(c => Array.IndexOf(SheetNameForbidden, c) >= 0 || char.IsControl(c) ? '_' : c)]).Trim().Trim('\'');
        clean = clean.Length == 0 ? "Sheet1" : clean;
        return clean.Length > 31 ? clean[..31] : clean;
    }
}
