namespace Velnix.Wordvale;

/// <summary>Base of the objects placed in a level or made during it.</summary>
public class GmStageObject : GmBaseObject
{
}
