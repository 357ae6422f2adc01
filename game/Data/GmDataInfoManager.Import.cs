namespace Velnix.Wordvale;

// The word table's authoring side: the sheet "QuestTable" and the JSON form.
public partial class GmDataInfoManager
{
    /// <summary>
    /// Adds the words of the sheet "QuestTable": the first row with a key wins, records already held
    /// stay, and every record lacking its word or its meaning is removed after verification.
    /// </summary>
    public override void ImportExcelDatas(VWorkbook workBook)
    {
        VLogger.ColorWrite(eLogColor.CYAN, "엑셀 시트 새로 읽기");
        var quests = _allDatas[(int)eDataInfoType.QuestTable] ??= [];
        foreach (var record in LoadExcelSheet<GmDataInfo_QuestTable>(workBook, "QuestTable"))
        {
            quests.TryAdd(record.Key, record);
        }

        foreach (var record in quests.Values)
        {
            (record as GmDataInfo_QuestTable)?.SetDataVerification();
        }

        var invalid = quests.Where(pair => pair.Value is GmDataInfo_QuestTable { QuestDataValidity: false }).Select(pair => pair.Key).ToList();
        foreach (var key in invalid)
        {
            quests.Remove(key);
        }
    }

    protected override string WriteJsonText()
    {
        var quests = _allDatas[(int)eDataInfoType.QuestTable];
        var form = new GmDataInfoJsonForm
        {
            QuestTable = quests == null ? [] : [.. quests.Values.Cast<GmDataInfo_QuestTable>().OrderBy(record => record.Key)],
        };
        return VUtil.ToJson(form);
    }

    protected override VDataInfoManager ReadJsonText(string json)
    {
        var form = VUtil.FromJson<GmDataInfoJsonForm>(json) ?? throw new InvalidDataException("The JSON text holds no registry (it is null).");
        var loaded = new GmDataInfoManager();
        var quests = loaded._allDatas[(int)eDataInfoType.QuestTable];
        foreach (var record in form.QuestTable ?? [])
        {
            if (record == null)
            {
                throw new InvalidDataException("The JSON form's QuestTable holds a null record.");
            }

            if (!quests.TryAdd(record.Key, record))
            {
                throw new InvalidDataException($"The JSON form's QuestTable holds the key {record.Key} twice.");
            }
        }

        return loaded;
    }
}
