/*
 * Turns a class list into PupilEntry records without touching the database. The Read overloads
 * choose between CSV and workbook, ReadCsv and ReadXlsx reduce either one to rows of strings, and
 * FromRows applies the same checks to both. The first problem found throws AdminException and
 * gives up the whole list, so a caller gets all the pupils or none.
 */
using System.Globalization;
using System.Text;
using ExcelDataReader;

namespace Wordvale.SchoolServer.Admin;

/// <summary>
/// Reads a class list: a CSV file or the first sheet of an xlsx workbook whose first row names the
/// columns "id", "name", "grade", and optionally "number" and "password", in any order.
/// </summary>
public static class PupilList
{
    private static readonly string[] Required = ["id", "name", "grade"];

    /// <summary>
    /// Goes by the file's extension, ignoring case, whereas the overload for bytes has no name to
    /// go by and looks at the content.
    /// </summary>
    public static IReadOnlyList<PupilEntry> Read(string path)
    {
        if (!File.Exists(path))
        {
            throw new AdminException($"The list \"{path}\" does not exist.");
        }

        if (path.EndsWith(".xlsx", StringComparison.OrdinalIgnoreCase))
        {
            using var stream = File.OpenRead(path);
            // ReadXlsx returns a finished list, so the stream can be closed on return.
            return ReadXlsx(stream);
        }

        if (path.EndsWith(".csv", StringComparison.OrdinalIgnoreCase))
        {
            return ReadCsv(File.ReadAllBytes(path));
        }

        throw new AdminException($"\"{path}\" is neither a .csv nor an .xlsx file.");
    }

    /// <summary>A list uploaded as bytes: a workbook when it is a zip (as every .xlsx is), CSV text otherwise.</summary>
    public static IReadOnlyList<PupilEntry> Read(byte[] bytes)
    {
        // Empty bytes do not match, go on as CSV and end in the "list is empty" error.
        if (bytes.AsSpan().StartsWith("PK\u0003\u0004"u8))
        {
            using var stream = new MemoryStream(bytes, writable: false);
            return ReadXlsx(stream);
        }

        return ReadCsv(bytes);
    }

    /// <summary>CSV bytes in UTF-8, UTF-16 or code page 949, told apart by <see cref="ClassListText"/>.</summary>
    public static IReadOnlyList<PupilEntry> ReadCsv(ReadOnlySpan<byte> bytes) => ReadCsv(new StringReader(ClassListText.Decode(bytes).Text));

    /// <summary>
    /// CsvRows runs lazily while FromRows reads it, so a bad row is reported before an unclosed
    /// quote further down is discovered.
    /// </summary>
    public static IReadOnlyList<PupilEntry> ReadCsv(TextReader reader) => FromRows(CsvRows(reader));

    public static IReadOnlyList<PupilEntry> ReadXlsx(Stream stream)
    {
        // The reader asks for a legacy code page even for xlsx; registering twice is harmless.
        Encoding.RegisterProvider(CodePagesEncodingProvider.Instance);
        // Rows are gathered first and checked after the try, so the row errors of FromRows are not
        // reworded as an unreadable workbook.
        var rows = new List<string[]>();
        try
        {
            using var excel = ExcelReaderFactory.CreateOpenXmlReader(stream);
            while (excel.Read())
            {
                var cells = new string[excel.FieldCount];
                for (var i = 0; i < cells.Length; i++)
                {
                    // Number cells arrive as doubles: 3 becomes "3" and passes as a grade, 3.5
                    // becomes "3.5" and is refused. An empty cell becomes "". The invariant
                    // culture keeps the text the same on every machine.
                    cells[i] = Convert.ToString(excel.GetValue(i), CultureInfo.InvariantCulture) ?? "";
                }

                rows.Add(cells);
            }
        }
        catch (Exception e) when (e is not AdminException)
        {
            throw new AdminException("The workbook cannot be read: " + e.Message);
        }

        return FromRows(rows);
    }

    private static List<PupilEntry> FromRows(IEnumerable<string[]> rows)
    {
        var entries = new List<PupilEntry>();
        Dictionary<string, int>? columns = null;
        var line = 0;
        foreach (var row in rows)
        {
            // Blank rows are counted though skipped, so the number matches the row in a
            // spreadsheet. In a CSV file, a quoted field with a line break still counts as one
            // row.
            line++;
            if (row.All(string.IsNullOrWhiteSpace))
            {
                continue;
            }

            // The first row that is not blank is the header, even when blank rows come before it.
            if (columns is null)
            {
                columns = Header(row);
                continue;
            }

            // A value under no column name (a password typed in a list without that column, a name
            // with an unquoted comma) would be dropped without a word, and a made password given instead.
            var stray = Enumerable.Range(0, row.Length).FirstOrDefault(i => row[i].Trim().Length > 0 && !columns.ContainsValue(i), -1);
            // Columns are shown counting from 1. Under the header id,name,grade the row
            // p1,Kim,Ann,3 has its 3 at index 3, which is reported as column 4.
            if (stray >= 0)
            {
                // Not shown: it may be a password.
                throw new AdminException($"Row {line}: column {stray + 1} holds a value, but the first row names no column there (id, name, grade, number, password).");
            }

            // Gives "" both for a column the header lacks and for a row that ends early, so the
            // checks below treat the two alike.
            string Cell(string name) => columns.TryGetValue(name, out var i) && i < row.Length ? row[i].Trim() : "";
            var id = Cell("id");
            var name = Cell("name");
            if (id.Length == 0 || name.Length == 0)
            {
                throw new AdminException($"Row {line}: the id and the name must not be empty.");
            }

            if (!int.TryParse(Cell("grade"), NumberStyles.None, CultureInfo.InvariantCulture, out var grade))
            {
                throw new AdminException($"Row {line}: the grade \"{Cell("grade")}\" is not a number from 1 to 6.");
            }

            int? number = null;
            if (Cell("number") is { Length: > 0 } numberText)
            {
                number = int.TryParse(numberText, NumberStyles.None, CultureInfo.InvariantCulture, out var n)
                    ? n
                    : throw new AdminException($"Row {line}: the number \"{numberText}\" is not a whole number.");
            }

            var password = Cell("password");
            // An empty password becomes null, which asks for one to be made. Passwords are trimmed
            // like the other cells.
            entries.Add(new PupilEntry(id, name, grade, number, password.Length == 0 ? null : password));
        }

        // A list with a header but no pupils does not fail here; it returns an empty list.
        if (columns is null)
        {
            throw new AdminException("The list is empty; its first row names the columns: id,name,grade,number,password.");
        }

        return entries;
    }

    private static Dictionary<string, int> Header(string[] row)
    {
        var columns = new Dictionary<string, int>(StringComparer.OrdinalIgnoreCase);
        for (var i = 0; i < row.Length; i++)
        {
            var name = row[i].Trim();
            if (name.Length > 0)
            {
                // The first of two equal names wins, and a value under the second then counts as
                // stray. Unknown names such as "notes" are kept too, so their values are accepted
                // and ignored.
                columns.TryAdd(name, i);
            }
        }

        // Gathers all the missing names, so one message covers them.
        var missing = Required.Where(c => !columns.ContainsKey(c)).ToList();
        if (missing.Count > 0)
        {
            throw new AdminException($"The first row must name the columns id, name and grade (and may name number and password); missing: {string.Join(", ", missing)}.");
        }

        return columns;
    }

    // RFC 4180: fields separated by commas, quoted with double quotes when they hold commas, quotes or line breaks.
    private static IEnumerable<string[]> CsvRows(TextReader reader)
    {
        var fields = new List<string>();
        var field = new StringBuilder();
        var quoted = false;
        // True once the current row has read a character; it tells an unfinished last row from the
        // end of the file.
        var any = false;
        int c;
        while ((c = reader.Read()) >= 0)
        {
            any = true;
            var ch = (char)c;
            if (quoted)
            {
                if (ch != '"')
                {
                    field.Append(ch);
                }
                else if (reader.Peek() == '"')
                {
                    // A doubled quote inside quotes stands for one: "a ""b""" gives a "b". The
                    // second quote is consumed here, or it would close the field on the next turn.
                    reader.Read();
                    field.Append('"');
                }
                else
                {
                    quoted = false;
                }
            }
            else if (ch == '"')
            {
                quoted = true;
            }
            else if (ch == ',')
            {
                fields.Add(field.ToString());
                field.Clear();
            }
            else if (ch is '\n' or '\r')
            {
                // CR LF ends one row, not two; otherwise a blank row would follow each line and
                // throw off the row numbers. A lone CR or LF also ends a row.
                if (ch == '\r' && reader.Peek() == '\n')
                {
                    reader.Read();
                }

                fields.Add(field.ToString());
                field.Clear();
                // Hands out a copy, because the list is cleared and reused for the next row.
                yield return [.. fields];
                fields.Clear();
                any = false;
            }
            else
            {
                field.Append(ch);
            }
        }

        if (quoted)
        {
            throw new AdminException("The list ends inside a quoted field: a closing \" is missing.");
        }

        // The last row may lack a line break. Testing the field count instead would lose a last
        // row of a single field, which has not been added yet.
        if (any)
        {
            fields.Add(field.ToString());
            yield return [.. fields];
        }
    }
}
