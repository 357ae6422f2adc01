/*
 * Covers the rules of XlsxWriter that need no reading back: column lettering, repeatable output,
 * and refusal of sheets a workbook cannot hold.
 */
using Wordvale.Tools.Xlsx;

namespace Wordvale.Tools.Tests;

public sealed class XlsxWriterTests
{
    /// <summary>
    /// Letters have no zero digit, so each width starts afresh at A: 26 one-letter names end at 25,
    /// and 676 two-letter names end at 26 + 676 - 1 = 701.
    /// </summary>
    [Theory]
    [InlineData(0, "A")]
    [InlineData(3, "D")]
    [InlineData(25, "Z")]
    [InlineData(26, "AA")]
    [InlineData(701, "ZZ")]
    [InlineData(702, "AAA")]
    public void Column_names_run_A_to_Z_then_AA(int column, string name) =>
        Assert.Equal(name, XlsxWriter.ColumnName(column));

    [Fact]
    public void The_same_sheets_give_the_same_bytes()
    {
        XlsxSheet[] sheets = [new("QuestTable", [["Key", "Grade"], [1, 3]])];

        var first = XlsxWriter.Write(sheets);
        var second = XlsxWriter.Write(sheets);

        Assert.Equal(first, second);
    }

    public static TheoryData<string, XlsxSheet[]> Invalid => new()
    {
        { "no sheet", [] },
        { "empty name", [new("", [])] },
        { "name too long", [new(new string('x', 32), [])] },
        { "slash in name", [new("Quest/Table", [])] },
        { "same name twice", [new("Words", []), new("words", [])] },
        { "a date value", [new("S", [[DateTime.UnixEpoch]])] },
        { "not a number", [new("S", [[double.NaN]])] },
        { "a control character", [new("S", [["bell\u0007"]])] },
    };

    /// <summary>
    /// The type test also accepts subclasses of ArgumentException, which Assert.Throws would
    /// reject, and the label names the failing case.
    /// </summary>
    [Theory]
    [MemberData(nameof(Invalid))]
    public void What_a_workbook_cannot_hold_is_refused(string what, XlsxSheet[] sheets) =>
        Assert.True(Record.Exception(() => XlsxWriter.Write(sheets)) is ArgumentException, what);
}
