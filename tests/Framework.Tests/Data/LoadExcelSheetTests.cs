/*
 * Checks how VDataInfoManager.LoadExcelSheet turns the rows of a sheet into typed records and what
 * it logs on the way. Workbook builds a small workbook in memory, the loader fills the fields
 * marked with VColumn, and the private record classes at the end provide the cases: ignored rows,
 * invalid records, inherited and private fields. Log lines go to a memory sink that the
 * constructor installs and Dispose removes.
 */
using Wordvale.Engine;
using Wordvale.Tools.Xlsx;

// The record fields are set by reflection from the sheet only.
#pragma warning disable CS0649

namespace Velnix.Tests.Data;

/// <summary>
/// The log sinks are static, so a test running alongside could add lines to this log or replace its
/// sink.
/// </summary>
[Collection(FrameworkStatics.Name)]
public sealed class LoadExcelSheetTests : IDisposable
{
    private readonly MemoryLogSink _log = new();

    public LoadExcelSheetTests() => EngineLog.SetSinks(_log);

    public void Dispose() => EngineLog.SetSinks();

    [Fact]
    public void Rows_become_records_after_the_ignored_header_and_the_count_is_logged_at_the_end()
    {
        // Row index 2 has no third cell, which is logged as row 3, counted from one; its record is
        // then dropped as invalid because of its name. In the last row "x" is no number and gives
        // 0, and an empty text gives no list.
        var workbook = Workbook(
            ["Number", "Name", "Tags", "Spare"],
            [1, "one", "2,3"],
            [2, "skip"],
            ["x", "three", "", "notes"]);
        // The counter is static and other tests make these records too, so it starts from zero
        // here.
        MarkedRecord.Constructed = 0;

        var records = VDataInfoManager.LoadExcelSheet<MarkedRecord>(workbook, "Sheet").ToList();

        // The header row is ignored after its record is made, as for any row.
        Assert.Equal(4, MarkedRecord.Constructed);

        Assert.Equal([(1, "one", "2,3"), (0, "three", "")], records.Select(r => (r.Number, r.Name, string.Join(",", r.Tags ?? []))));
        Assert.Collection(
            _log.Entries,
            e => Assert.Equal("<color=blue>[Exception]Load [Sheet]-Row 3 has 2 cell(s); column 2 is beyond them.</color>", e.Message),
            e => Assert.Equal("<color=blue>[Excel]Load [Sheet]-2Rows</color>", e.Message));
    }

    [Fact]
    public void The_sequence_is_lazy_and_logs_its_count_only_when_run_to_the_end()
    {
        var workbook = Workbook(["h"], [1, "a", "1"], [2, "b", "2"]);

        var sequence = VDataInfoManager.LoadExcelSheet<MarkedRecord>(workbook, "Sheet");
        Assert.Empty(_log.Entries);
        // First stops after one record, so the iterator never reaches the line that logs the
        // count.
        Assert.Equal(1, sequence.First().Number);
        Assert.Empty(_log.Entries);

        var missing = VDataInfoManager.LoadExcelSheet<MarkedRecord>(workbook, "Nope");
        // The sheet is looked up only when the sequence is first advanced, so an unknown name
        // raises here and not in the call above.
        Assert.Throws<KeyNotFoundException>(() => missing.GetEnumerator().MoveNext());
    }

    [Fact]
    public void Without_a_table_mark_every_row_is_read_and_a_conversion_error_leaves_the_field_as_it_was()
    {
        var workbook = Workbook(["7", "Pear"], ["8", "Plum"], ["9", "1,x,3"]);

        var records = VDataInfoManager.LoadExcelSheet<UnmarkedRecord>(workbook, "Sheet").ToList();

        // "Plum" and "1,x,3" are no names of the enum, so Kind keeps its default, Apple.
        Assert.Equal([(7, UnmarkedRecord.eKind.Pear), (8, UnmarkedRecord.eKind.Apple), (9, UnmarkedRecord.eKind.Apple)], records.Select(r => (r.Id, r.Kind)));
        // Where starts as One to tell two outcomes apart: a text without three parts is converted
        // to Zero, while the format error in the third row leaves One untouched.
        Assert.Equal([Vector3.Zero, Vector3.Zero, Vector3.One], records.Select(r => r.Where));
        Assert.Contains(_log.Entries, e => e.Message.StartsWith("<color=blue>[Exception]Load [Sheet]-", StringComparison.Ordinal));
    }

    private static VWorkbook Workbook(params object?[][] rows) =>
        VWorkbook.Open(XlsxWriter.Write([new XlsxSheet("Sheet", rows)]));

    [VTable(Ignore = [0])]
    private sealed class MarkedRecord : VDataInfo
    {
        public static int Constructed;

        [VColumn(0)]
        public int Number;

        [VColumn(1)]
        public string? Name;

        /// <summary>
        /// Private on purpose of the case: the loader must fill it although only Tags exposes it.
        /// </summary>
        [VColumn(2)]
        private List<int>? _tags;

        public MarkedRecord() => Constructed++;

        public List<int>? Tags => _tags;

        /// <summary>
        /// Depends on Name, so the loader can ask for it only after the fields are filled.
        /// </summary>
        public override bool IsValid => Name != "skip";
    }

    private class UnmarkedBase : VDataInfo
    {
        /// <summary>
        /// Declared in the base class and not public, yet filled when the derived record is loaded.
        /// </summary>
        [VColumn(0)]
        protected int _id;
    }

    private sealed class UnmarkedRecord : UnmarkedBase
    {
        public enum eKind
        {
            Apple,
            Pear,
            Max,
        }

        [VColumn(1)]
        public eKind Kind;

        // Column 1 again: only a text with three numbers makes a vector, and "1,x,3" raises.
        [VColumn(1)]
        public Vector3 Where = Vector3.One;

        public int Id => _id;
    }
}
