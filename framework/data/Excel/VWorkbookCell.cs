namespace Velnix;

/// <summary>One cell of a workbook row.</summary>
/// <param name="Column">0-based column position (column A is 0).</param>
/// <param name="Text">The content as text; "" for an empty cell (see <see cref="VWorkbook"/> for numbers and dates).</param>
/// <param name="Value">The typed content (string, double, bool or DateTime), or null for an empty cell.</param>
public sealed record VWorkbookCell(int Column, string Text, object? Value)
{
    public bool IsEmpty => Value is null;
}
