
namespace Velnix.Wordvale;

/// <summary>The game's registry: one key-to-record map per <see cref="eDataInfoType"/>.</summary>
[Serializable]
public partial class GmDataInfoManager : VDataInfoManager
{
    public const string ExcelPath = "Resources/00. DataInfo/WordvaleExcel.xlsx";
    public const string TextDataPath = "Resources/00. DataInfo/WordvaleText.txt";

    // Tests swap in a seeded generator; any uniform source will do.
    internal static Random s_random = Random.Shared;

    // The whole persistent content of a registry.
    protected Dictionary<int, GmDataInfo>[] _allDatas = new Dictionary<int, GmDataInfo>[(int)eDataInfoType.Max];

    static GmDataInfoManager()
    {
        // The word file may hold exactly these classes of the game.
        VSerialization.RegisterClass(typeof(GmDataInfoManager));
        VSerialization.RegisterClass(typeof(GmDataInfo_QuestTable));
    }

    public GmDataInfoManager()
    {
        _allDatas[(int)eDataInfoType.QuestTable] = [];
    }

    public static new GmDataInfoManager? Instance => VDataInfoManager.Instance as GmDataInfoManager;

    public static Dictionary<int, GmDataInfo>[]? AllDatas => Instance?._allDatas;

    private static GmDataInfoManager Current =>
        Instance ?? throw new InvalidOperationException("No GmDataInfoManager is loaded.");

    public override void Clear()
    {
        base.Clear();
        _allDatas[(int)eDataInfoType.QuestTable] = [];
    }

    public static void AddDataInfo(eDataInfoType di, GmDataInfo data) => Current._allDatas[(int)di].Add(data.Key, data);

    public static GmDataInfo? Find(eDataInfoType di, int key) =>
        Current._allDatas[(int)di].TryGetValue(key, out var data) ? data : null;

    public static Dictionary<int, GmDataInfo> GetDataInfos(eDataInfoType di) => Current._allDatas[(int)di];

    public static int GetDataInfoCount(eDataInfoType di) => Current._allDatas[(int)di].Count;

    public static GmDataInfo_QuestTable? FindQusetTableData(int key) => Find(eDataInfoType.QuestTable, key) as GmDataInfo_QuestTable;

    /// <summary>A record drawn uniformly from the keys 1 to the table's count; none when that key is missing or the table is empty.</summary>
    public GmDataInfo_QuestTable? GetRandomQuestData()
    {
        var count = _allDatas[(int)eDataInfoType.QuestTable].Count;
        if (count == 0)
        {
            return null;
        }

        // Upper bound is exclusive: count + 1 lets the last word of the table come out too.
        var key = s_random.Next(1, count + 1);
        return FindQusetTableData(key);
    }

    /// <summary>Loads the word table from the shipped word file (binary despite its name); a second load replaces the tables.</summary>
    public static void LoadAll(TextAsset jsonText)
    {
        VLogger.ColorWrite(eLogColor.RED, "jsonText Length : {0}", jsonText.Bytes.Length);
        if (VDataInfoManager.Instance == null)
        {
            _ = new GmDataInfoManager();
        }

        // Cleared only once the file has been read whole: a damaged file keeps the words already loaded.
        VDataInfoManager.Instance!.ReadAllBinaryDataInfos(jsonText.Bytes, clearFirst: true);
    }

    protected override void CheckLoaded()
    {
        if (_allDatas is not { Length: (int)eDataInfoType.Max })
        {
            throw new VSerializationException($"The word file's registry holds {_allDatas?.Length.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "no"} tables instead of {(int)eDataInfoType.Max}.");
        }

        for (var i = 0; i < _allDatas.Length; i++)
        {
            var map = _allDatas[i] ?? throw new VSerializationException($"Table {(eDataInfoType)i} of the word file's registry is missing.");
            foreach (var (key, record) in map)
            {
                if (record == null || record.Key != key || record.DataInfoType != (eDataInfoType)i)
                {
                    throw new VSerializationException(record == null
                        ? $"Table {(eDataInfoType)i} holds no record under key {key}."
                        : $"Table {(eDataInfoType)i} holds a {record.DataInfoType} record keyed {record.Key} under key {key}.");
                }
            }
        }
    }

    public override void OnLoad()
    {
        foreach (var map in _allDatas)
        {
            if (map == null)
            {
                continue;
            }

            foreach (var record in map.Values)
            {
                record.OnDeserialized();
            }
        }
    }

    /// <summary>Takes <paramref name="src"/>'s tables as they are: the array is shared, not copied.</summary>
    public override void CloneDataInfos(VDataInfoManager src)
    {
        if (src is GmDataInfoManager other)
        {
            _allDatas = other._allDatas;
        }
    }
}
