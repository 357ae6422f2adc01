namespace Velnix.Wordvale;

/// <summary>The registry's tables; <see cref="Max"/> is also their number.</summary>
public enum eDataInfoType
{
    QuestTable = 0,
    Max = 1,
}
