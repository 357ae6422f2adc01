using System.Globalization;
using System.Text;
using ExcelDataReader;

namespace Velnix;

/// <summary>
/// An xlsx workbook read whole from its bytes: sheets by name, each with its rows in order,
/// each row with its cells by 0-based column.
/// </summary>
/// <remarks>
/// Cell text: strings as they stand; numbers in invariant culture, shortest form ("3", "1.5");
/// booleans "TRUE" or "FALSE"; dates "yyyy-MM-dd", or "yyyy-MM-dd HH:mm:ss" when they carry a
/// time; formulas give their last computed value; empty cells "". Every cell holds its own text
/// object, also where the workbook stores a repeated text once.
/// </remarks>
public sealed class VWorkbook
{
    private static readonly byte[] ZipSignature = [0x50, 0x4B, 0x03, 0x04];
    private static readonly byte[] OleSignature = [0xD0, 0xCF, 0x11, 0xE0];

    private readonly VWorkbookSheet[] _sheets;

    static VWorkbook()
    {
        // The reader's configuration asks for code page 1252 even for xlsx.
        Encoding.RegisterProvider(CodePagesEncodingProvider.Instance);
    }

    private VWorkbook(VWorkbookSheet[] sheets) => _sheets = sheets;

    public IReadOnlyList<VWorkbookSheet> Sheets => _sheets;

    /// <summary>Reads a workbook; data that is not a readable xlsx workbook raises <see cref="InvalidDataException"/>.</summary>
    public static VWorkbook Open(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (data.Length == 0)
        {
            throw new InvalidDataException("The workbook is empty (0 bytes).");
        }

        if (data.AsSpan().StartsWith(OleSignature))
        {
            throw new InvalidDataException("This is an old binary .xls workbook; save it as an .xlsx workbook.");
        }

        if (!data.AsSpan().StartsWith(ZipSignature))
        {
            throw new InvalidDataException("This is not an xlsx workbook: the data is not a zip archive.");
        }

        XlsxPackageCheck.Run(data);
        VWorkbookSheet[] sheets;
        try
        {
            sheets = ReadSheets(data);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The reader fails with zip, XML, format and its own errors; callers get one kind.
            throw new InvalidDataException($"The xlsx workbook could not be read: {e.Message}", e);
        }

        // Every workbook has a sheet; none means the reader could not find where they are.
        return sheets.Length > 0 ? new VWorkbook(sheets) : throw new InvalidDataException("The xlsx workbook lists no readable sheet.");
    }

    /// <summary>The sheet with exactly this name; a missing sheet raises <see cref="KeyNotFoundException"/>.</summary>
    public VWorkbookSheet GetSheet(string name) =>
        TryGetSheet(name, out var sheet)
            ? sheet
            : throw new KeyNotFoundException(
                $"The workbook has no sheet named '{name}'; its sheets are: {string.Join(", ", _sheets.Select(s => s.Name))}.");

    public bool TryGetSheet(string name, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out VWorkbookSheet? sheet)
    {
        ArgumentNullException.ThrowIfNull(name);
        sheet = Array.Find(_sheets, s => s.Name == name);
        return sheet is not null;
    }

    private static VWorkbookSheet[] ReadSheets(byte[] data)
    {
        using var stream = new MemoryStream(data, writable: false);
        using var reader = ExcelReaderFactory.CreateOpenXmlReader(stream);
        var sheets = new List<VWorkbookSheet>();
        var values = new List<object?>();
        do
        {
            var rows = new List<VWorkbookRow>();
            while (reader.Read())
            {
                values.Clear();
                for (var column = 0; column < reader.FieldCount; column++)
                {
                    values.Add(reader.GetValue(column));
                }

                var count = values.FindLastIndex(v => v is not null) + 1;
                var cells = new VWorkbookCell[count];
                for (var column = 0; column < count; column++)
                {
                    // A text stored once for many cells comes back as one object; each cell gets its own,
                    // so that nothing built from the cells depends on how the saving program stored them.
                    var value = values[column] is string { Length: > 0 } text ? new string(text.AsSpan()) : values[column];
                    cells[column] = new VWorkbookCell(column, TextOf(value), value);
                }

                rows.Add(new VWorkbookRow(rows.Count, cells));
            }

            sheets.Add(new VWorkbookSheet(reader.Name, [.. rows]));
        }
        while (reader.NextResult());

        return [.. sheets];
    }

    private static string TextOf(object? value) => value switch
    {
        null => "",
        string text => text,
        double number => number.ToString(CultureInfo.InvariantCulture),
        bool flag => flag ? "TRUE" : "FALSE",
        DateTime date when date.TimeOfDay == TimeSpan.Zero => date.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture),
        DateTime date => date.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture),
        _ => Convert.ToString(value, CultureInfo.InvariantCulture) ?? "",
    };
}
