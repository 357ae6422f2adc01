namespace Velnix;

/// <summary>
/// One row of a sheet. Its cells run from column A to the last column that holds a value;
/// empty cells between are present with empty text.
/// </summary>
public sealed class VWorkbookRow
{
    internal VWorkbookRow(int index, VWorkbookCell[] cells)
    {
        Index = index;
        Cells = cells;
    }

    /// <summary>0-based position of the row in its sheet (the sheet's first row is 0).</summary>
    public int Index { get; }

    public IReadOnlyList<VWorkbookCell> Cells { get; }

    public int Count => Cells.Count;

    /// <summary>The cell at a 0-based column; a column beyond the row's last cell raises an error.</summary>
    public VWorkbookCell this[int column] =>
        column >= 0 && column < Cells.Count
            ? Cells[column]
            // Without a parameter name the message stays one line: it ends up in import logs as it is.
            : throw new ArgumentOutOfRangeException(
                $"Row {Index + 1} has {Cells.Count} cell(s); column {column} is beyond them.", (Exception?)null);
}
