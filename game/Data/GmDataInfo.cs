namespace Velnix.Wordvale;

/// <summary>Base of the game's data-table records: a record is stored under its <see cref="Key"/>.</summary>
[Serializable]
[VTable(Ignore = [0])]
public abstract class GmDataInfo : VDataInfo
{
    [VColumn(0)]
    public int Key;

    public virtual eDataInfoType DataInfoType => eDataInfoType.Max;
}
