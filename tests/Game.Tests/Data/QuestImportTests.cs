/*
 * Checks the word records of the QuestTable on their way from a workbook into a GmDataInfoManager
 * and out again as JSON or as a word file. Workbooks are built in memory with XlsxWriter, opened
 * as VWorkbook and imported; the tests then compare the records and, in several cases, the exact
 * log lines. The current registry and the log sinks are static, so the constructor and Dispose
 * reset them around each test. The helpers near the end rewrite a workbook's zip package so that
 * its texts sit in a shared-strings table.
 */
using System.IO.Compression;
using System.Xml.Linq;
using Wordvale.Engine;
using Wordvale.Tools.Xlsx;

namespace Velnix.Wordvale.Tests.Data;

/// <summary>
/// The registry and the sinks are shared by the whole process, so classes using them must not run
/// side by side; one collection ensures that.
/// </summary>
[Collection(GameStatics.Name)]
public sealed class QuestImportTests : IDisposable
{
    private readonly MemoryLogSink _log = new();

    /// <summary>
    /// Resets first, so that a registry left by an earlier test cannot affect this one.
    /// </summary>
    public QuestImportTests()
    {
        VDataInfoManager.ResetForTests();
        EngineLog.SetSinks(_log);
    }

    public void Dispose()
    {
        // Takes this test's memory sink out of the static log.
        EngineLog.SetSinks();
        VDataInfoManager.ResetForTests();
    }

    [Fact]
    public void The_header_is_skipped_and_every_word_row_becomes_a_verified_record()
    {
        // Cells are Key, Grade, EnglishWord and KoreaWord; the fifth cell of the last row, a note,
        // must be ignored without a log line.
        var registry = Import(
            ["Key", "Grade", "EnglishWord", "KoreaWord"],
            [1, 3, "apple", "사과"],
            [2, 3, "ice cream", "아이스크림"],
            [3, 4, "run", "달리다", "a teacher's note"]);

        Assert.Equal(
            [(1, 3, "apple", "사과", true, 0L), (2, 3, "ice cream", "아이스크림", true, 0L), (3, 4, "run", "달리다", true, 0L)],
            WordFixtures.Rows(registry));
        // The count covers data rows only: three, without the header.
        Assert.Equal(
            ["<color=cyan>엑셀 시트 새로 읽기</color>", "<color=blue>[Excel]Load [QuestTable]-3Rows</color>"],
            _log.Entries.Select(e => e.Message));
    }

    [Fact]
    public void Rows_lacking_a_word_or_a_meaning_are_logged_and_removed()
    {
        // The header holds just "Key", which shows that columns are found by position and not by
        // title.
        var registry = Import(
            ["Key"],
            [1, 3, null, "사과"],
            [2, 3, "pear", "배"],
            [3, 4, "milk"],
            [4, 4]);

        // Only key 2 has both texts.
        Assert.Equal([2], WordFixtures.Quests(registry).Keys);
        // Rows count from 1 with the header, columns from 0: key 3 is in row 4 with three cells,
        // so column 3 is missing. Key 1 causes no such line, because its row has all four cells
        // and the English one is merely empty. The total of 4 is logged before the incomplete
        // records are removed.
        Assert.Equal(
        [
            "<color=cyan>엑셀 시트 새로 읽기</color>",
            "<color=blue>[Exception]Load [QuestTable]-Row 4 has 3 cell(s); column 3 is beyond them.</color>",
            "<color=blue>[Exception]Load [QuestTable]-Row 5 has 2 cell(s); column 2 is beyond them.</color>",
            "<color=blue>[Exception]Load [QuestTable]-Row 5 has 2 cell(s); column 3 is beyond them.</color>",
            "<color=blue>[Excel]Load [QuestTable]-4Rows</color>",
            "<color=red>[데이터 문제있음]  DataKey  :  1  -  [ 영어단어 없음 ]</color>",
            "<color=red>[데이터 문제있음]  DataKey  :  3  -  [ 한국 뜻 없음 ]</color>",
            "<color=red>[데이터 문제있음]  DataKey  :  4  -  [ 영어단어 없음 ]</color>",
            "<color=red>[데이터 문제있음]  DataKey  :  4  -  [ 한국 뜻 없음 ]</color>",
        ],
            _log.Entries.Select(e => e.Message));
    }

    [Fact]
    public void The_first_row_of_a_key_wins_a_held_record_stays_and_a_bad_number_reads_as_zero()
    {
        // Starts out as not valid, while the expected row below says true: the check after an
        // import covers records that were already held.
        var registry = WordFixtures.Registry(WordFixtures.Word(9, 6, "held", "보유", valid: false));

        registry.ImportExcelDatas(Workbook(
            ["Key"],
            [7, 3, "first", "처음"],
            [7, 5, "second", "두번째"],
            [9, 1, "later", "나중"],
            [8, "x", "odd", "이상한"]));

        // The held record comes first, then the new ones in sheet order. The second row of key 7
        // and the row of key 9 are dropped, and the grade "x" becomes 0.
        Assert.Equal(
            [(9, 6, "held", "보유", true, 0L), (7, 3, "first", "처음", true, 0L), (8, 0, "odd", "이상한", true, 0L)],
            WordFixtures.Rows(registry));
        // Neither a repeated key nor an unreadable number counts as an exception in the log.
        Assert.DoesNotContain(_log.Entries, e => e.Message.Contains("[Exception]", StringComparison.Ordinal));
    }

    [Fact]
    public void A_missing_sheet_is_the_workbooks_error()
    {
        var registry = new GmDataInfoManager();
        var workbook = VWorkbook.Open(XlsxWriter.Write([new XlsxSheet("Words", [["Key"]])]));

        // The import asks for QuestTable, and the error must name the sheet that the workbook does
        // have.
        var error = Assert.Throws<KeyNotFoundException>(() => registry.ImportExcelDatas(workbook));
        Assert.Contains("Words", error.Message);
    }

    [Fact]
    public void The_json_form_round_trips_the_tables_into_the_current_registry()
    {
        // The random name keeps parallel test runs from writing to the same file.
        var file = Path.Combine(Path.GetTempPath(), $"wordvale-{Guid.NewGuid():N}.json");
        try
        {
            var written = WordFixtures.Three();
            written.WriteAllJsonFile(file);
            var json = File.ReadAllText(file);
            Assert.StartsWith("""{"QuestTable":[{"Grade":3,"EnglishWord":"apple","KoreaWord":"\uC0AC\uACFC",""", json);

            var current = new GmDataInfoManager();
            current.ReadAllJsonText(json);

            // Reading into a registry makes it the current one, which the static
            // FindQusetTableData below depends on.
            Assert.Same(current, VDataInfoManager.Instance);
            Assert.Equal(WordFixtures.Rows(written), WordFixtures.Rows(current));
            // A missing meaning must come back as null, not as an empty text.
            Assert.Null(GmDataInfoManager.FindQusetTableData(3)!.KoreaWord);
            Assert.Equal(
                [$"[DataInfoManager] WriteAllJsonDataInfos:{file}", "<color=cyan>[DataInfoManager] ReadAllJsonDataInfos:</color>"],
                _log.Entries.Select(e => e.Message));

            // Without a registry the one read becomes it; an empty registry reads back empty.
            var reader = new GmDataInfoManagerProbe();
            var empty = reader.Json();
            Assert.Equal("""{"QuestTable":[]}""", empty);
            VDataInfoManager.ResetForTests();
            reader.ReadAllJsonText(empty);
            // IsType demands the exact type, so the current registry is a new GmDataInfoManager
            // and not the probe that did the reading.
            Assert.IsType<GmDataInfoManager>(VDataInfoManager.Instance);
            Assert.Equal(0, GmDataInfoManager.GetDataInfoCount(eDataInfoType.QuestTable));
        }
        finally
        {
            // File.Delete accepts a file that does not exist, so a write that failed earlier is
            // not masked here.
            File.Delete(file);
        }
    }

    [Theory]
    [InlineData("null", "null")]
    [InlineData("""{"QuestTable":[{"Key":1},{"Key":1}]}""", "key 1 twice")]
    [InlineData("""{"QuestTable":[null]}""", "null record")]
    public void A_json_form_that_cannot_be_a_registry_is_an_error_and_keeps_the_tables(string json, string expected)
    {
        // Uses key 1, the same key as the duplicate case, so a partly applied read would show up
        // in the last assertion.
        var current = WordFixtures.Registry(WordFixtures.Word(1, 3, "cat", "고양이"));

        var error = Assert.Throws<InvalidDataException>(() => current.ReadAllJsonText(json));

        Assert.Contains(expected, error.Message);
        // The text has to be checked in full before it replaces anything.
        Assert.Same(current, VDataInfoManager.Instance);
        Assert.Equal("cat", GmDataInfoManager.FindQusetTableData(1)!.EnglishWord);
    }

    [Fact]
    public void The_word_file_depends_on_the_words_only_not_on_how_the_workbook_stores_repeated_texts()
    {
        // Two meanings repeat, and one English word: a spreadsheet program stores each such text once.
        var inline = XlsxWriter.Write([new XlsxSheet("QuestTable",
        [
            ["Key", "Grade", "EnglishWord", "KoreaWord"],
            [1, 3, "big", "큰"],
            [2, 3, "large", "큰"],
            [3, 4, "big", "크다"],
        ])]);
        var shared = WithSharedStrings(inline);

        // Compares the complete files byte for byte; hex text makes a difference readable in the
        // test output.
        Assert.Equal(Convert.ToHexString(WordFile(inline)), Convert.ToHexString(WordFile(shared)));
    }

    private static byte[] WordFile(byte[] xlsx)
    {
        // Clears the registry so that the second workbook is not imported on top of the first
        // one's records.
        VDataInfoManager.ResetForTests();
        var registry = new GmDataInfoManager();
        registry.ImportExcelDatas(VWorkbook.Open(xlsx));
        return WordFixtures.Ours(registry);
    }

    // The same workbook as a spreadsheet program saves it: every text cell points into one
    // shared-strings table that holds each distinct text once.
    private static byte[] WithSharedStrings(byte[] xlsx)
    {
        XNamespace main = "http://schemas.openxmlformats.org/spreadsheetml/2006/main";
        // Filled by Write because a MemoryStream built around the array could not grow, and the
        // package gets larger.
        using var buffer = new MemoryStream();
        buffer.Write(xlsx);
        // The archive writes its changes when disposed, so this block must end before ToArray;
        // leaveOpen keeps the buffer usable until then.
        using (var zip = new ZipArchive(buffer, ZipArchiveMode.Update, leaveOpen: true))
        {
            var texts = new List<string>();
            var sheet = Rewrite(zip, "xl/worksheets/sheet1.xml", doc =>
            {
                // ToList fixes the set of cells first, since the loop changes the very attribute
                // the query filters on.
                foreach (var cell in doc.Descendants(main + "c").Where(c => (string?)c.Attribute("t") == "inlineStr").ToList())
                {
                    var text = cell.Element(main + "is")!.Value;
                    if (!texts.Contains(text))
                    {
                        texts.Add(text);
                    }

                    cell.SetAttributeValue("t", "s");
                    // The cell now holds a zero-based index. With the header's four titles at 0 to
                    // 3, "big" is 4, "큰" 5 and "large" 6, and the second "큰" points to 5 again.
                    cell.ReplaceNodes(new XElement(main + "v", texts.IndexOf(text)));
                }
            });
            // Guards the test's own premise: here 8 distinct texts serve 10 text cells. Number
            // cells also have a v element, hence the filter on type "s".
            Assert.True(texts.Count < sheet.Descendants(main + "v").Count(v => (string?)v.Parent!.Attribute("t") == "s"), "no text repeats");
            // Written in list order, because the cells refer to texts by position.
            Write(zip, "xl/sharedStrings.xml", new XDocument(new XElement(main + "sst", texts.Select(t => new XElement(main + "si", new XElement(main + "t", t))))));
            // The new part must be linked from the workbook. The element takes its namespace from
            // the root, as this file does not use the sheet's.
            Rewrite(zip, "xl/_rels/workbook.xml.rels", doc => doc.Root!.Add(new XElement(doc.Root.Name.Namespace + "Relationship",
                new XAttribute("Id", "rIdShared"),
                new XAttribute("Type", "http://schemas.openxmlformats.org/officeDocument/2006/relationships/sharedStrings"),
                new XAttribute("Target", "sharedStrings.xml"))));
            // The package also has to declare the part's content type, under its absolute name
            // with a leading slash.
            Rewrite(zip, "[Content_Types].xml", doc => doc.Root!.Add(new XElement(doc.Root.Name.Namespace + "Override",
                new XAttribute("PartName", "/xl/sharedStrings.xml"),
                new XAttribute("ContentType", "application/vnd.openxmlformats-officedocument.spreadsheetml.sharedStrings+xml"))));
        }

        return buffer.ToArray();

        static XDocument Rewrite(ZipArchive zip, string part, Action<XDocument> change)
        {
            var entry = zip.GetEntry(part)!;
            XDocument doc;
            // The stream has to be closed before Delete, which fails on an entry that is still
            // open.
            using (var stream = entry.Open())
            {
                doc = XDocument.Load(stream);
            }

            // Removed and created anew: CreateEntry alone would add a second entry of the same
            // name, and overwriting in place could leave old bytes behind a shorter text.
            entry.Delete();
            change(doc);
            Write(zip, part, doc);
            return doc;
        }

        static void Write(ZipArchive zip, string part, XDocument doc)
        {
            using var stream = zip.CreateEntry(part).Open();
            doc.Save(stream);
        }
    }

    private static GmDataInfoManager Import(params object?[][] rows)
    {
        var registry = new GmDataInfoManager();
        registry.ImportExcelDatas(Workbook(rows));
        return registry;
    }

    /// <summary>
    /// Row 0 of the argument is the header; the sheet name is the one the import looks for.
    /// </summary>
    private static VWorkbook Workbook(params object?[][] rows) =>
        VWorkbook.Open(XlsxWriter.Write([new XlsxSheet("QuestTable", rows)]));

    /// <summary>
    /// Exposes the inherited WriteJsonText, so the JSON can be compared without going through a
    /// file.
    /// </summary>
    private sealed class GmDataInfoManagerProbe : GmDataInfoManager
    {
        public string Json() => WriteJsonText();
    }
}
