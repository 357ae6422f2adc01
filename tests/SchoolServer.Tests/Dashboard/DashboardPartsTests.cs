/*
 * Checks the charts, the two export formats and the reading of class lists by calling them
 * directly, without server, database or browser. Output is parsed again where possible, as XML or
 * as a zip archive, so that the tests look at what a reader of the file would get; the CSV is
 * compared line by line. The class lists are built in memory in several encodings from one text,
 * with the Korean encoding held in a static field that the test data and the tests share.
 */
using System.IO.Compression;
using System.Text;
using System.Xml.Linq;
using Wordvale.SchoolServer.Admin;
using Wordvale.SchoolServer.Dashboard.Charts;
using Wordvale.SchoolServer.Dashboard.Export;

namespace Wordvale.SchoolServer.Tests.Dashboard;

/// <summary>The dashboard's pieces that need no server: charts, exports and the class-list decoder.</summary>
public sealed class DashboardPartsTests
{
    /// <summary>
    /// Set when the class is first used, which also registers the code pages before ClassLists
    /// builds its data.
    /// </summary>
    private static readonly Encoding Korean = KoreanEncoding();

    [Fact]
    public void Charts_are_well_formed_svg_with_their_numbers_beside_and_every_text_encoded()
    {
        // One label is markup, and the values are half, full and zero, so the same points serve
        // the encoding check and the bar widths.
        ChartPoint[] points = [new("<script>alert(1)</script>", 0.5, "50%"), new("apple", 1, "100%"), new("bee", 0, "0%")];
        var bars = Html(ChartFigure.Bars("Missed & found", "Word", "Missed", points, 1));
        var line = Html(ChartFigure.Line("Minutes", "Day", "Minutes", points));
        foreach (var html in new[] { bars, line })
        {
            Assert.DoesNotContain("<script>", html);
            // Parses as XML: the SVG and the table are well formed, the label is only text.
            var figure = XElement.Parse(html);
            // The first row is the header. Value gives the decoded text, so the label must come
            // back exactly as it went in, beside its display text and not its raw number.
            var rows = figure.Descendants("tr").Skip(1).Select(r => r.Elements("td").Select(td => td.Value).ToArray()).ToList();
            Assert.Equal([["<script>alert(1)</script>", "50%"], ["apple", "100%"], ["bee", "0%"]], rows);
        }

        // Bars are drawn in proportion to the maximum.
        var widths = XElement.Parse(bars).Descendants().Where(e => e.Name.LocalName == "rect").Select(r => double.Parse((string)r.Attribute("width")!, System.Globalization.CultureInfo.InvariantCulture)).ToList();
        // With a maximum of 1, the 0.5 bar is half as wide as the full one, compared to one
        // decimal place. The bars are the only rect elements expected, in the order of the points.
        Assert.Equal(widths[1] / 2, widths[0], 1);
        Assert.Equal(0, widths[2]);
    }

    /// <summary>
    /// The top is the next round step at or above the value: 12 goes to 20, 21 to 25 and 26 to 50,
    /// while 1 stays. Zero gives 1, so an empty chart still has a scale.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(7, 10)]
    [InlineData(12, 20)]
    [InlineData(21, 25)]
    [InlineData(26, 50)]
    [InlineData(140, 200)]
    public void Chart_grids_end_at_a_round_value(double most, double top) => Assert.Equal(top, ChartFigure.RoundUp(most));

    [Fact]
    public void Csv_export_has_a_bom_and_neutralises_formulas_but_not_numbers()
    {
        // Texts starting with =, +, -, @ or a tab are set beside real numbers, one of them
        // negative, to show that the type of the cell decides and not its first character.
        var table = new ExportTable("3-1", ["name", "stars"],
        [
            ["=HYPERLINK(\"http://x\",\"y\")", 3],
            ["+1", -2],
            ["-A1", 0],
            ["@SUM(A1)", 1],
            ["김민수, \"별\"", 2],
            ["\tx", 1],
        ]);
        var bytes = table.ToCsv();
        Assert.Equal(Encoding.UTF8.GetPreamble(), bytes[..3]);
        var lines = Encoding.UTF8.GetString(bytes[3..]).Split("\r\n");
        // The text -A1 gets an apostrophe and quotes, the number -2 stays bare. A comma or quote
        // in a name only leads to quoting. The empty last item is what follows the final line
        // break.
        Assert.Equal(
            ["name,stars", "\"'=HYPERLINK(\"\"http://x\"\",\"\"y\"\")\",3", "\"'+1\",-2", "\"'-A1\",0", "\"'@SUM(A1)\",1", "\"김민수, \"\"별\"\"\",2", "\"'\tx\",1", ""],
            lines);
    }

    [Fact]
    public void Xlsx_export_stores_texts_as_inline_strings_and_numbers_as_numbers()
    {
        // The title has a colon and a slash, which Excel does not allow in sheet names, and one
        // name ends in a control character that XML 1.0 cannot hold.
        var table = new ExportTable("3-1: class/list", ["name", "stars"], [["=1+1", 3], ["민수\u0001", 2]]);
        using var zip = new ZipArchive(new MemoryStream(table.ToXlsx()));
        var sheet = XDocument.Load(zip.GetEntry("xl/worksheets/sheet1.xml")!.Open());
        XNamespace ns = "http://schemas.openxmlformats.org/spreadsheetml/2006/main";
        var cells = sheet.Descendants(ns + "c").ToDictionary(c => (string)c.Attribute("r")!);
        Assert.Equal("inlineStr", (string?)cells["A2"].Attribute("t"));
        Assert.Equal("=1+1", cells["A2"].Value);
        // No formula element in the sheet: =1+1 is stored as text, so it needs no apostrophe as in
        // the CSV.
        Assert.Empty(sheet.Descendants(ns + "f"));
        Assert.Equal("3", cells["B2"].Element(ns + "v")!.Value);
        // The control character is dropped and the rest of the name is kept.
        Assert.Equal("민수", cells["A3"].Value);
        var workbook = XDocument.Load(zip.GetEntry("xl/workbook.xml")!.Open());
        Assert.Equal("3-1_ class_list", (string)workbook.Descendants(ns + "sheet").Single().Attribute("name")!);
    }

    /// <summary>
    /// One text in six byte forms, each with the start of the encoding name expected for it. UTF-16
    /// without a byte order mark has to be recognised from its content.
    /// </summary>
    public static TheoryData<string, byte[]> ClassLists()
    {
        const string text = "id,name,grade\r\nminsu,김민수,3\r\njiwoo,박지우,3\r\n";
        return new()
        {
            { "UTF-8", Encoding.UTF8.GetBytes(text) },
            { "UTF-8", [.. Encoding.UTF8.GetPreamble(), .. Encoding.UTF8.GetBytes(text)] },
            { "UTF-16", [.. Encoding.Unicode.GetPreamble(), .. Encoding.Unicode.GetBytes(text)] },
            { "UTF-16", Encoding.Unicode.GetBytes(text) },
            { "UTF-16", [.. Encoding.BigEndianUnicode.GetPreamble(), .. Encoding.BigEndianUnicode.GetBytes(text)] },
            { "code page 949", Korean.GetBytes(text) },
        };
    }

    [Theory]
    [MemberData(nameof(ClassLists))]
    public void Class_lists_in_each_encoding_read_the_same(string encoding, byte[] bytes)
    {
        // Only the start of the name is compared, so both byte orders pass as UTF-16.
        Assert.StartsWith(encoding, ClassListText.Decode(bytes).EncodingName);
        var pupils = PupilList.ReadCsv(bytes);
        Assert.Equal(["김민수", "박지우"], pupils.Select(p => p.Name));
    }

    [Fact]
    public void A_code_page_949_list_with_a_broken_byte_is_refused_naming_its_line()
    {
        var good = Korean.GetBytes("id,name,grade\r\nminsu,김민수,3\r\n");
        // A lead byte followed by a line break is no character of code page 949, nor UTF-8.
        byte[] broken = [.. good, .. "jiwoo,"u8, 0xB9, (byte)'\r', (byte)'\n', .. Korean.GetBytes("hana,이하나,3\r\n")];
        var e = Assert.Throws<AdminException>(() => PupilList.ReadCsv(broken));
        Assert.StartsWith("Line 3 ", e.Message);

        byte[] zero = [.. "id,name,grade\n"u8, .. "a,b\0c,3\n"u8];
        Assert.StartsWith("Line 2 ", Assert.Throws<AdminException>(() => PupilList.ReadCsv(zero)).Message);
    }

    /// <summary>
    /// Renders with the default HTML encoder, so texts that the chart leaves to the encoder come
    /// out encoded here.
    /// </summary>
    private static string Html(Microsoft.AspNetCore.Html.IHtmlContent content)
    {
        using var writer = new StringWriter();
        content.WriteTo(writer, System.Text.Encodings.Web.HtmlEncoder.Default);
        return writer.ToString();
    }

    private static Encoding KoreanEncoding()
    {
        // Must come first: .NET does not know code page 949 until this provider is registered.
        // Registering it again elsewhere does no harm.
        Encoding.RegisterProvider(CodePagesEncodingProvider.Instance);
        return Encoding.GetEncoding(949);
    }
}
