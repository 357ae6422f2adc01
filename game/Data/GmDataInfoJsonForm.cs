namespace Velnix.Wordvale;

/// <summary>
/// The registry's JSON form: each table as an array of its records in key order. The registry keeps
/// its tables in a protected field, which the JSON serializer (public fields only) would leave out.
/// </summary>
internal sealed class GmDataInfoJsonForm
{
    public GmDataInfo_QuestTable?[]? QuestTable;
}
