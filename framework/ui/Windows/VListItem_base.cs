namespace Velnix;

/// <summary>Base of the rows that list views build from a row template.</summary>
public class VListItem_base : VObject
{
}
