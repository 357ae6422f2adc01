/*
 * Checks that VWorkbook reads back what XlsxWriter wrote, and that damaged input ends in
 * InvalidDataException and not in wrong cells or another exception. Fixture supplies a good
 * workbook, and most tests then change it: ReplacePart swaps one part inside the zip, while others
 * overwrite bytes directly. Cells are compared as text, by zero-based row and column.
 */
using System.IO.Compression;
using System.Text;
using Wordvale.Tools.Xlsx;

namespace Velnix.Tests.Excel;

public sealed class VWorkbookTests
{
    private const string Main = "http://schemas.openxmlformats.org/spreadsheetml/2006/main";

    /// <summary>
    /// The rows cover the awkward shapes: outer spaces, a short row, a gap inside a row with nulls
    /// after it, an empty row, and fractional, boolean, large and negative values.
    /// </summary>
    private static byte[] Fixture() => XlsxWriter.Write(
    [
        new XlsxSheet("QuestTable",
        [
            ["Key", "Grade", "EnglishWord", "KoreaWord"],
            [1, 3, "apple", "사과"],
            [2, 3, " ice cream ", "아이스크림"],
            [3, 4],
            [4, null, "gap", null, null],
            [],
            [5, 1.5, true, 12345678901L, -7],
        ]),
        new XlsxSheet("Notes", [[null, null, "x"]]),
    ]);

    [Fact]
    public void Sheets_rows_and_cells_read_back_as_text_by_column()
    {
        var workbook = VWorkbook.Open(Fixture());

        Assert.Equal(["QuestTable", "Notes"], workbook.Sheets.Select(s => s.Name));
        var rows = workbook.GetSheet("QuestTable").Rows;
        Assert.Equal([0, 1, 2, 3, 4, 5, 6], rows.Select(r => r.Index));
        // Trailing nulls are not counted but inner ones are: the row with key 4 is written with
        // five values and reads back as three, the middle one empty.
        Assert.Equal([4, 4, 4, 2, 3, 0, 5], rows.Select(r => r.Count));
        Assert.Equal(["Key", "Grade", "EnglishWord", "KoreaWord"], rows[0].Cells.Select(c => c.Text));
        Assert.Equal(["1", "3", "apple", "사과"], rows[1].Cells.Select(c => c.Text));
        Assert.Equal(" ice cream ", rows[2][2].Text);
        Assert.Equal(["4", "", "gap"], rows[4].Cells.Select(c => c.Text));
        Assert.True(rows[4][1].IsEmpty);
        Assert.Equal(["5", "1.5", "TRUE", "12345678901", "-7"], rows[6].Cells.Select(c => c.Text));
        Assert.Equal(2, rows[1][2].Column);
        Assert.Equal(["", "", "x"], workbook.GetSheet("Notes").Rows[0].Cells.Select(c => c.Text));
    }

    [Fact]
    public void A_column_beyond_the_rows_cells_and_a_missing_sheet_are_errors_that_say_where()
    {
        var workbook = VWorkbook.Open(Fixture());
        var shortRow = workbook.GetSheet("QuestTable").Rows[3];

        // The row has two cells, so index 2 is the first one beyond it. The message counts rows
        // from 1, which makes index 3 "Row 4".
        var beyond = Assert.Throws<ArgumentOutOfRangeException>(() => shortRow[2]);
        Assert.Contains("Row 4 has 2 cell(s)", beyond.Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => shortRow[-1]);
        // Sheet names are matched by case, and the message lists the names that do exist.
        var missing = Assert.Throws<KeyNotFoundException>(() => workbook.GetSheet("questtable"));
        Assert.Contains("QuestTable, Notes", missing.Message);
        Assert.False(workbook.TryGetSheet("Words", out _));
    }

    [Fact]
    public void Rows_missing_from_the_sheet_keep_the_positions_of_the_rows_after_them()
    {
        // Spreadsheet programs leave untouched rows out of the file altogether.
        var bytes = ReplacePart(Fixture(), "xl/worksheets/sheet2.xml",
            $"""<worksheet xmlns="{Main}"><sheetData><row r="1"><c r="A1"><v>1</v></c></row><row r="4"><c r="B4"><v>4</v></c></row></sheetData></worksheet>""");

        var rows = VWorkbook.Open(bytes).GetSheet("Notes").Rows;

        Assert.Equal(4, rows.Count);
        // Row number 4 lands at index 3, with empty rows filled in for numbers 2 and 3. Its only
        // cell is B4, so an empty A cell is filled in too and the count is 2.
        Assert.Equal([1, 0, 0, 2], rows.Select(r => r.Count));
        Assert.Equal("4", rows[3][1].Text);
    }

    [Fact]
    public void Dates_read_as_iso_dates_whatever_the_machines_culture()
    {
        // A cell's s value is an index into cellXfs: s="1" selects number format 14, a date, and
        // s="2" selects 22, a date with time. Serial day 45292 is 2024-01-01, and the half day
        // added in B1 is 12:00.
        var styles = $"""
            <styleSheet xmlns="{Main}"><cellXfs count="3"><xf numFmtId="0"/><xf numFmtId="14" applyNumberFormat="1"/><xf numFmtId="22" applyNumberFormat="1"/></cellXfs></styleSheet>
            """;
        var sheet = $"""
            <worksheet xmlns="{Main}"><sheetData><row r="1"><c r="A1" s="1"><v>45292</v></c><c r="B1" s="2"><v>45292.5</v></c></row></sheetData></worksheet>
            """;
        var bytes = ReplacePart(ReplacePart(Fixture(), "xl/styles.xml", styles), "xl/worksheets/sheet2.xml", sheet);
        var culture = System.Globalization.CultureInfo.CurrentCulture;
        // Korean date formatting differs from ISO, so any use of the current culture would change
        // the text.
        System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("ko-KR");
        try
        {
            var row = VWorkbook.Open(bytes).GetSheet("Notes").Rows[0];

            Assert.Equal(["2024-01-01", "2024-01-01 12:00:00"], row.Cells.Select(c => c.Text));
        }
        finally
        {
            System.Globalization.CultureInfo.CurrentCulture = culture;
        }
    }

    // Cases by name only, so that every runner lists each one as a test of its own.
    public static TheoryData<string> Damaged => new(
        "empty", "a web page", "a binary .xls", "cut in half", "bytes flipped inside", "a zip of other files", "a sheet that is not XML", "a workbook part that is not XML");

    /// <summary>
    /// Each name from Damaged needs a case here. One without a case throws
    /// ArgumentOutOfRangeException, which the test then rejects as the wrong type. The flipped case
    /// overwrites bytes 100 to 299 and keeps the length.
    /// </summary>
    private static byte[] DamagedWorkbook(string what)
    {
        var good = Fixture();
        return what switch
        {
            "empty" => [],
            "a web page" => Encoding.UTF8.GetBytes("<html><body>404 Not Found</body></html>"),
            "a binary .xls" => [0xD0, 0xCF, 0x11, 0xE0, 0xA1, 0xB1, 0x1A, 0xE1, 0, 0, 0, 0],
            "cut in half" => good[..(good.Length / 2)],
            "bytes flipped inside" => [.. good[..100], .. Enumerable.Repeat((byte)0xA5, 200), .. good[300..]],
            "a zip of other files" => ZipOf(("readme.txt", "not a workbook")),
            "a sheet that is not XML" => ReplacePart(good, "xl/worksheets/sheet1.xml", "<worksheet><sheetData><row"),
            "a workbook part that is not XML" => ReplacePart(good, "xl/workbook.xml", "{ \"sheets\": [] }"),
            _ => throw new ArgumentOutOfRangeException(nameof(what), what, "no such damage"),
        };
    }

    [Theory]
    [MemberData(nameof(Damaged))]
    public void Data_that_is_not_a_readable_workbook_gives_one_clear_error(string what)
    {
        var error = Record.Exception(() => VWorkbook.Open(DamagedWorkbook(what)));

        // IsType accepts only this exact class, so a lower-level exception that slipped through
        // would fail the test.
        var invalid = Assert.IsType<InvalidDataException>(error);
        Assert.False(string.IsNullOrWhiteSpace(invalid.Message), what);
    }

    [Fact]
    public void A_workbook_that_would_unpack_past_the_cap_is_refused_before_anything_is_unpacked()
    {
        // A zip bomb in miniature: the sheet's recorded size says 257 MiB. Nothing may be allocated from it.
        var bytes = Fixture();
        // Finds the first entry of the zip's central directory by its signature. The unpacked size
        // stands 24 bytes into that entry as a 4-byte number, so the file now claims 257 MiB, one
        // more than the cap, with its packed data untouched.
        var directory = bytes.AsSpan().IndexOf("PK\u0001\u0002"u8);
        Assert.True(directory > 0);
        BitConverter.GetBytes(257 << 20).CopyTo(bytes, directory + 24);

        var before = GC.GetAllocatedBytesForCurrentThread();
        var error = Assert.Throws<InvalidDataException>(() => VWorkbook.Open(bytes));

        Assert.Equal("The workbook unpacks to more than 256 MiB.", error.Message);
        // Allowing less than 16 MiB on this thread shows that the refusal comes from the recorded
        // size and not from unpacking first.
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 16 << 20);
    }

    [Fact]
    public void Any_single_damaged_byte_gives_the_same_cells_or_the_clear_error_never_a_silent_misread()
    {
        var good = Fixture();
        var expected = CellsOf(VWorkbook.Open(good));
        // Failures are gathered, not thrown at the first one, so a single run shows each bad
        // offset.
        var failures = new List<string>();
        for (var offset = 0; offset < good.Length; offset++)
        {
            var bad = (byte[])good.Clone();
            // XOR with a nonzero value changes the byte whatever it held. Some bytes have no
            // bearing on the cells, so an unchanged result is accepted, as is
            // InvalidDataException.
            bad[offset] ^= 0x5A;
            try
            {
                if (CellsOf(VWorkbook.Open(bad)) != expected)
                {
                    failures.Add($"byte {offset}: read with other cells");
                }
            }
            catch (InvalidDataException)
            {
            }
            catch (Exception e)
            {
                failures.Add($"byte {offset}: {e.GetType().Name}: {e.Message}");
            }
        }

        Assert.Empty(failures);

        static string CellsOf(VWorkbook workbook) => string.Join("\n", workbook.Sheets.Select(sheet =>
            sheet.Name + ":" + string.Join(";", sheet.Rows.Select(row => string.Join("|", row.Cells.Select(c => c.Text))))));
    }

    private static byte[] ZipOf(params (string Name, string Content)[] entries)
    {
        using var buffer = new MemoryStream();
        // The zip's directory is written when the archive is disposed, so this block must close
        // before ToArray. leaveOpen keeps the buffer usable after that.
        using (var zip = new ZipArchive(buffer, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (name, content) in entries)
            {
                // Disposed at the end of each pass, because an archive being created allows only
                // one open entry at a time.
                using var writer = new StreamWriter(zip.CreateEntry(name).Open());
                writer.Write(content);
            }
        }

        return buffer.ToArray();
    }

    private static byte[] ReplacePart(byte[] xlsx, string part, string content)
    {
        using var buffer = new MemoryStream();
        // Written into an empty stream because one constructed over the array could not grow, and
        // the new part may be longer than the old.
        buffer.Write(xlsx);
        using (var zip = new ZipArchive(buffer, ZipArchiveMode.Update, leaveOpen: true))
        {
            // Deleting and creating anew leaves no tail of longer old content behind. A part name
            // that is not in the zip fails here.
            zip.GetEntry(part)!.Delete();
            using var writer = new StreamWriter(zip.CreateEntry(part).Open());
            writer.Write(content);
        }

        return buffer.ToArray();
    }
}
