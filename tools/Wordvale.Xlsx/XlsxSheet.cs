namespace Wordvale.Tools.Xlsx;

/// <summary>
/// A sheet to write: rows of cell values from column A. A value is a string, an integer or
/// floating-point number, a bool, or null for an empty cell.
/// </summary>
public sealed record XlsxSheet(string Name, IReadOnlyList<IReadOnlyList<object?>> Rows);
