namespace Velnix.Wordvale;

/// <summary>One English word of a grade with its Korean meaning.</summary>
[Serializable]
[VTable(Ignore = [0])]
public class GmDataInfo_QuestTable : GmDataInfo
{
    [VColumn(1)]
    public int Grade;

    [VColumn(2)]
    public string? EnglishWord;

    [VColumn(3)]
    public string? KoreaWord;

    /// <summary>False marks a record that lacks its word or its meaning.</summary>
    public bool QuestDataValidity;

    public override eDataInfoType DataInfoType => eDataInfoType.QuestTable;

    public void SetDataVerification()
    {
        var wordMissing = string.IsNullOrEmpty(EnglishWord);
        var meaningMissing = string.IsNullOrEmpty(KoreaWord);
        if (wordMissing)
        {
            VLogger.ColorWrite(eLogColor.RED, "[데이터 문제있음]  DataKey  :  {0}  -  [ 영어단어 없음 ]", Key);
        }

        if (meaningMissing)
        {
            VLogger.ColorWrite(eLogColor.RED, "[데이터 문제있음]  DataKey  :  {0}  -  [ 한국 뜻 없음 ]", Key);
        }

        QuestDataValidity = !wordMissing && !meaningMissing;
    }
}
