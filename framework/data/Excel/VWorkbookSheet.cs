namespace Velnix;

/// <summary>One sheet of a workbook: its rows in order, from the sheet's first row.</summary>
public sealed class VWorkbookSheet
{
    internal VWorkbookSheet(string name, VWorkbookRow[] rows)
    {
        Name = name;
        Rows = rows;
    }

    public string Name { get; }

    public IReadOnlyList<VWorkbookRow> Rows { get; }

    public override string ToString() => $"{Name} ({Rows.Count} rows)";
}
