namespace Velnix;

/// <summary>Marks a record class as a spreadsheet table; rows listed in <see cref="Ignore"/> are skipped.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class VTableAttribute : Attribute
{
    public int[] Ignore { get; set; } = [];
}

/// <summary>The 0-based spreadsheet column a field is read from.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class VColumnAttribute(int column) : Attribute
{
    public int Column { get; } = column;
}
