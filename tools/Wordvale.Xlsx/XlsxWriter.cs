/*
 * Builds the whole package in memory and returns it as a byte array. Write checks the sheet names,
 * then passes one callback per XML part to AddPart, which owns the zip entry, its stream and its
 * writer, so the other methods just emit elements. The parts are tied together by numbering, not
 * by shared state: the sheet at index i is sheet{i+1}.xml, sheetId i+1 and relationship rId{i+1},
 * and these numbers are worked out separately in the content types, the workbook, its
 * relationships and the part names. Change them together. Cell values flow from WriteWorksheet to
 * WriteCell, which picks the XML form by runtime type.
 */
using System.Globalization;
using System.IO.Compression;
using System.Text;
using System.Xml;

namespace Wordvale.Tools.Xlsx;

/// <summary>
/// Writes a plain xlsx workbook: a zip of the few SpreadsheetML parts that spreadsheet
/// programs need, strings stored inline, no styles beyond the default one. The same sheets
/// always give the same bytes, so a committed workbook only changes when its content does.
/// </summary>
public static class XlsxWriter
{
    /// <summary>
    /// Namespace names are identifiers that readers compare as exact text; a changed character
    /// makes the elements unknown to them.
    /// </summary>
    private const string MainNs = "http://schemas.openxmlformats.org/spreadsheetml/2006/main";
    private const string RelNs = "http://schemas.openxmlformats.org/officeDocument/2006/relationships";
    private const string PackageRelNs = "http://schemas.openxmlformats.org/package/2006/relationships";
    private const string TypesNs = "http://schemas.openxmlformats.org/package/2006/content-types";
    /// <summary>
    /// A common prefix, not a complete type: WriteContentTypes appends the ending for the workbook,
    /// the styles or a worksheet.
    /// </summary>
    private const string OfficeDocType = "application/vnd.openxmlformats-officedocument.spreadsheetml";

    // Zip times are local DOS times; a fixed one keeps the output reproducible.
    private static readonly DateTimeOffset EntryTime = new(2020, 1, 1, 0, 0, 0, TimeSpan.Zero);

    private static readonly char[] ForbiddenInSheetName = [':', '\\', '/', '?', '*', '[', ']'];

    /// <summary>
    /// Bad sheet names throw before any part is written. A bad cell value throws midway, and then
    /// the caller gets the exception and no partial bytes.
    /// </summary>
    public static byte[] Write(IReadOnlyList<XlsxSheet> sheets)
    {
        ArgumentNullException.ThrowIfNull(sheets);
        CheckSheetNames(sheets);
        using var buffer = new MemoryStream();
        // The zip's directory is written when the archive is disposed, so this block must end
        // before the buffer is copied out; leaveOpen leaves the buffer's disposal to the outer
        // using.
        using (var zip = new ZipArchive(buffer, ZipArchiveMode.Create, leaveOpen: true))
        {
            AddPart(zip, "[Content_Types].xml", w => WriteContentTypes(w, sheets.Count));
            AddPart(zip, "_rels/.rels", w => WriteRelationships(w, [(RelNs + "/officeDocument", "xl/workbook.xml")]));
            AddPart(zip, "xl/workbook.xml", w => WriteWorkbook(w, sheets));
            // The worksheets come first so that sheet n gets rIdn, the id WriteWorkbook writes.
            // With two sheets they are rId1 and rId2 and the styles take rId3; listing the styles
            // first would point the sheets at the wrong parts. Targets here are relative to the xl
            // folder.
            AddPart(zip, "xl/_rels/workbook.xml.rels", w => WriteRelationships(w,
            [
                .. sheets.Select((_, i) => (RelNs + "/worksheet", $"worksheets/sheet{i + 1}.xml")),
                (RelNs + "/styles", "styles.xml"),
            ]));
            AddPart(zip, "xl/styles.xml", WriteStyles);
            for (var i = 0; i < sheets.Count; i++)
            {
                var sheet = sheets[i];
                AddPart(zip, $"xl/worksheets/sheet{i + 1}.xml", w => WriteWorksheet(w, sheet));
            }
        }

        return buffer.ToArray();
    }

    /// <summary>The column letters of a 0-based column: 0 is "A", 26 is "AA".</summary>
    public static string ColumnName(int column)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(column);
        var name = "";
        // Letters come out last to first, in a base 26 that has no zero digit, hence the n - 1.
        // Column 27 starts with n = 28: 27 % 26 = 1 gives B, then n = 27 / 26 = 1 gives A, so the
        // name is "AB".
        for (var n = column + 1; n > 0; n = (n - 1) / 26)
        {
            name = (char)('A' + ((n - 1) % 26)) + name;
        }

        return name;
    }

    private static void CheckSheetNames(IReadOnlyList<XlsxSheet> sheets)
    {
        if (sheets.Count == 0)
        {
            throw new ArgumentException("A workbook needs at least one sheet.", nameof(sheets));
        }

        // Names are compared without case, as spreadsheet programs do, so "Data" and "data" count
        // as the same name.
        var seen = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        foreach (var sheet in sheets)
        {
            if (sheet.Name.Length is 0 or > 31 || sheet.Name.IndexOfAny(ForbiddenInSheetName) >= 0)
            {
                throw new ArgumentException($"'{sheet.Name}' is not a sheet name: 1 to 31 characters, none of : \\ / ? * [ ].", nameof(sheets));
            }

            if (!seen.Add(sheet.Name))
            {
                throw new ArgumentException($"The sheet name '{sheet.Name}' is used twice.", nameof(sheets));
            }
        }
    }

    /// <summary>
    /// Runs the callback before returning and closes the entry on exit. An archive being created
    /// allows one open entry at a time, so parts must be added one after another, never nested.
    /// </summary>
    private static void AddPart(ZipArchive zip, string name, Action<XmlWriter> write)
    {
        var entry = zip.CreateEntry(name, CompressionLevel.Optimal);
        // Must be set before the entry is opened: in create mode the archive refuses changes to an
        // entry once writing has begun.
        entry.LastWriteTime = EntryTime;
        using var stream = entry.Open();
        // UTF-8 without a byte order mark. Characters XML does not allow, such as U+0001 in a
        // cell's text, throw instead of giving a file that cannot be read.
        var settings = new XmlWriterSettings { Encoding = new UTF8Encoding(false), CheckCharacters = true };
        // Disposed before the stream, being declared after it, so its buffered text is flushed
        // while the entry is still open.
        using var writer = XmlWriter.Create(stream, settings);
        writer.WriteStartDocument(standalone: true);
        write(writer);
        writer.WriteEndDocument();
    }

    /// <summary>
    /// The defaults go by file extension, the overrides by part name. Part names start with a slash
    /// here, though the zip entry names do not.
    /// </summary>
    private static void WriteContentTypes(XmlWriter w, int sheetCount)
    {
        w.WriteStartElement("Types", TypesNs);
        Default(w, "rels", "application/vnd.openxmlformats-package.relationships+xml");
        Default(w, "xml", "application/xml");
        Override(w, "/xl/workbook.xml", OfficeDocType + ".sheet.main+xml");
        Override(w, "/xl/styles.xml", OfficeDocType + ".styles+xml");
        for (var i = 1; i <= sheetCount; i++)
        {
            Override(w, $"/xl/worksheets/sheet{i}.xml", OfficeDocType + ".worksheet+xml");
        }

        w.WriteEndElement();

        static void Default(XmlWriter w, string extension, string type)
        {
            w.WriteStartElement("Default", TypesNs);
            w.WriteAttributeString("Extension", extension);
            w.WriteAttributeString("ContentType", type);
            w.WriteEndElement();
        }

        static void Override(XmlWriter w, string part, string type)
        {
            w.WriteStartElement("Override", TypesNs);
            w.WriteAttributeString("PartName", part);
            w.WriteAttributeString("ContentType", type);
            w.WriteEndElement();
        }
    }

    /// <summary>
    /// Ids follow list order from rId1, so the order the caller passes is part of the result.
    /// </summary>
    private static void WriteRelationships(XmlWriter w, IReadOnlyList<(string Type, string Target)> relationships)
    {
        w.WriteStartElement("Relationships", PackageRelNs);
        for (var i = 0; i < relationships.Count; i++)
        {
            w.WriteStartElement("Relationship", PackageRelNs);
            w.WriteAttributeString("Id", $"rId{i + 1}");
            w.WriteAttributeString("Type", relationships[i].Type);
            w.WriteAttributeString("Target", relationships[i].Target);
            w.WriteEndElement();
        }

        w.WriteEndElement();
    }

    private static void WriteWorkbook(XmlWriter w, IReadOnlyList<XlsxSheet> sheets)
    {
        w.WriteStartElement("workbook", MainNs);
        // Declares the prefix r on the root, so the relationship ids below are written as r:id and
        // not under a generated prefix.
        w.WriteAttributeString("xmlns", "r", null, RelNs);
        w.WriteStartElement("sheets", MainNs);
        for (var i = 0; i < sheets.Count; i++)
        {
            w.WriteStartElement("sheet", MainNs);
            w.WriteAttributeString("name", sheets[i].Name);
            w.WriteAttributeString("sheetId", (i + 1).ToString(CultureInfo.InvariantCulture));
            w.WriteAttributeString("id", RelNs, $"rId{i + 1}");
            w.WriteEndElement();
        }

        w.WriteEndElement();
        w.WriteEndElement();
    }

    /// <summary>
    /// The schema fixes the order of these lists, and the count attributes are written by hand:
    /// adding an entry means raising its list's count too.
    /// </summary>
    private static void WriteStyles(XmlWriter w)
    {
        // The smallest style sheet that spreadsheet programs open without a repair prompt.
        w.WriteStartElement("styleSheet", MainNs);
        w.WriteStartElement("fonts", MainNs);
        w.WriteAttributeString("count", "1");
        w.WriteStartElement("font", MainNs);
        Valued(w, "sz", "11");
        Valued(w, "name", "Calibri");
        w.WriteEndElement();
        w.WriteEndElement();
        w.WriteStartElement("fills", MainNs);
        w.WriteAttributeString("count", "2");
        foreach (var pattern in new[] { "none", "gray125" })
        {
            w.WriteStartElement("fill", MainNs);
            w.WriteStartElement("patternFill", MainNs);
            w.WriteAttributeString("patternType", pattern);
            w.WriteEndElement();
            w.WriteEndElement();
        }

        w.WriteEndElement();
        w.WriteStartElement("borders", MainNs);
        w.WriteAttributeString("count", "1");
        w.WriteStartElement("border", MainNs);
        foreach (var side in new[] { "left", "right", "top", "bottom", "diagonal" })
        {
            w.WriteElementString(side, MainNs, null);
        }

        w.WriteEndElement();
        w.WriteEndElement();
        // The xfId of the cellXfs entry points at the single cellStyleXfs entry. Cells carry no
        // style index, so they take cellXfs entry 0.
        foreach (var (list, withStyle) in new[] { ("cellStyleXfs", false), ("cellXfs", true) })
        {
            w.WriteStartElement(list, MainNs);
            w.WriteAttributeString("count", "1");
            w.WriteStartElement("xf", MainNs);
            w.WriteAttributeString("numFmtId", "0");
            w.WriteAttributeString("fontId", "0");
            w.WriteAttributeString("fillId", "0");
            w.WriteAttributeString("borderId", "0");
            if (withStyle)
            {
                w.WriteAttributeString("xfId", "0");
            }

            w.WriteEndElement();
            w.WriteEndElement();
        }

        w.WriteStartElement("cellStyles", MainNs);
        w.WriteAttributeString("count", "1");
        w.WriteStartElement("cellStyle", MainNs);
        w.WriteAttributeString("name", "Normal");
        w.WriteAttributeString("xfId", "0");
        w.WriteAttributeString("builtinId", "0");
        w.WriteEndElement();
        w.WriteEndElement();
        w.WriteEndElement();

        static void Valued(XmlWriter w, string name, string value)
        {
            w.WriteStartElement(name, MainNs);
            w.WriteAttributeString("val", value);
            w.WriteEndElement();
        }
    }

    private static void WriteWorksheet(XmlWriter w, XlsxSheet sheet)
    {
        w.WriteStartElement("worksheet", MainNs);
        // The schema wants the column widths before sheetData, so the rows are gone through twice:
        // once to measure, once to write.
        WriteColumnWidths(w, sheet);
        w.WriteStartElement("sheetData", MainNs);
        for (var r = 0; r < sheet.Rows.Count; r++)
        {
            var rowNumber = (r + 1).ToString(CultureInfo.InvariantCulture);
            w.WriteStartElement("row", MainNs);
            w.WriteAttributeString("r", rowNumber);
            var row = sheet.Rows[r];
            for (var c = 0; c < row.Count; c++)
            {
                // Null cells are left out, and the explicit references keep the gap: a first row
                // of "a", null, 3 is written as A1 and C1. An empty row still gets its numbered
                // row element.
                if (row[c] is { } value)
                {
                    WriteCell(w, ColumnName(c) + rowNumber, value);
                }
            }

            w.WriteEndElement();
        }

        w.WriteEndElement();
        w.WriteEndElement();
    }

    private static void WriteCell(XmlWriter w, string reference, object value)
    {
        w.WriteStartElement("c", MainNs);
        w.WriteAttributeString("r", reference);
        switch (value)
        {
            case string text:
                w.WriteAttributeString("t", "inlineStr");
                w.WriteStartElement("is", MainNs);
                w.WriteStartElement("t", MainNs);
                // Without the preserve mark, readers may drop spaces at either end of the text.
                // The length test keeps an empty string from being indexed.
                if (text.Length > 0 && (char.IsWhiteSpace(text[0]) || char.IsWhiteSpace(text[^1])))
                {
                    w.WriteAttributeString("xml", "space", null, "preserve");
                }

                w.WriteString(text);
                w.WriteEndElement();
                w.WriteEndElement();
                break;
            case bool flag:
                w.WriteAttributeString("t", "b");
                w.WriteElementString("v", MainNs, flag ? "1" : "0");
                break;
            // Must stay above the numeric case, which also matches double and float and would
            // write NaN or infinity as a number.
            case double or float when !double.IsFinite(Convert.ToDouble(value, CultureInfo.InvariantCulture)):
                throw new ArgumentException($"Cell {reference}: {value} cannot be stored in a workbook.");
            case sbyte or byte or short or ushort or int or uint or long or ulong or float or double or decimal:
                // The invariant culture keeps the decimal point: 2.5 must not become "2,5" on a
                // machine with other regional settings.
                w.WriteElementString("v", MainNs, Convert.ToString(value, CultureInfo.InvariantCulture));
                break;
            default:
                throw new ArgumentException($"Cell {reference}: a {value.GetType().Name} cannot be written; use text, a number or a bool.");
        }

        w.WriteEndElement();
    }

    private static void WriteColumnWidths(XmlWriter w, XlsxSheet sheet)
    {
        var widths = new List<double>();
        foreach (var row in sheet.Rows)
        {
            for (var c = 0; c < row.Count; c++)
            {
                // Rows may differ in length, so the list grows to the longest one; 8 is the least
                // width a column gets.
                while (widths.Count <= c)
                {
                    widths.Add(8);
                }

                // Hangul and other wide letters take about two character widths.
                var text = Convert.ToString(row[c], CultureInfo.InvariantCulture) ?? "";
                // Two is added as padding, and the result is held between 8 and 60: "apple" gives
                // 5 + 2 = 7 and is raised to 8, while ten Hangul syllables give 20 + 2 = 22.
                var width = text.Sum(ch => ch < 0x1100 ? 1.0 : 2.0) + 2;
                widths[c] = Math.Min(60, Math.Max(widths[c], width));
            }
        }

        if (widths.Count == 0)
        {
            // The schema does not allow a cols element without a col, so a sheet with no cells
            // writes none.
            return;
        }

        w.WriteStartElement("cols", MainNs);
        for (var c = 0; c < widths.Count; c++)
        {
            var number = (c + 1).ToString(CultureInfo.InvariantCulture);
            w.WriteStartElement("col", MainNs);
            // Equal min and max make the entry cover a single column, numbered from 1.
            w.WriteAttributeString("min", number);
            w.WriteAttributeString("max", number);
            w.WriteAttributeString("width", widths[c].ToString(CultureInfo.InvariantCulture));
            w.WriteAttributeString("customWidth", "1");
            w.WriteEndElement();
        }

        w.WriteEndElement();
    }
}
