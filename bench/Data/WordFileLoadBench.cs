// The standard serializer is the yardstick here, never a path of the product.
#pragma warning disable SYSLIB0011

using System.Formats.Nrbf;
using System.Runtime.Serialization.Formatters.Binary;
using BenchmarkDotNet.Attributes;
using Velnix;
using Velnix.Wordvale;
using Wordvale.Engine;

namespace Wordvale.Bench.Data;

/// <summary>
/// Loading a word file of many records, decode and install into the registry, with our reader,
/// the standard BinaryFormatter and System.Formats.Nrbf's decoder plus a mapping onto our records.
/// </summary>
[MemoryDiagnoser]
public class WordFileLoadBench
{
    /// <summary>
    /// The serialized registry, made once in Setup. The decoding benchmarks read these same bytes,
    /// so their times and allocations can be compared.
    /// </summary>
    private byte[] _file = [];
    /// <summary>
    /// Plain values copied out of the registry, so RecordsAlone can rebuild the map without
    /// touching a stream.
    /// </summary>
    private (int Key, int Grade, string English, string Korean)[] _rows = [];

    /// <summary>
    /// Sets how many quest records Setup creates, and so the size of the stream and of the maps
    /// rebuilt from it.
    /// </summary>
    [Params(10_000)]
    public int Records { get; set; }

    /// <summary>
    /// The order matters: the registry is reset and filled first, then read back into _rows and
    /// serialized, so both inputs describe the same records.
    /// </summary>
    [GlobalSetup]
    public void Setup()
    {
        // The generated benchmark project does not carry the test projects' MSBuild switch.
        AppContext.SetSwitch("System.Runtime.Serialization.EnableUnsafeBinaryFormatterSerialization", true);
        EngineLog.SetSinks();
        VDataInfoManager.ResetForTests();
        // The reference is dropped because later code reaches the manager through
        // GmDataInfoManager.Instance.
        _ = new GmDataInfoManager();
        for (var key = 1; key <= Records; key++)
        {
            // Grades cycle through 1 to 6: key 1 gets 2, key 5 gets 6 and key 6 gets 1. Both words
            // end in the key, so the records do not share strings.
            GmDataInfoManager.AddDataInfo(eDataInfoType.QuestTable, new GmDataInfo_QuestTable
            {
                Key = key,
                Grade = 1 + (key % 6),
                EnglishWord = "word" + key,
                KoreaWord = "낱말" + key,
                QuestDataValidity = true,
            });
        }

        _rows = [.. GmDataInfoManager.GetDataInfos(eDataInfoType.QuestTable).Values
            .Cast<GmDataInfo_QuestTable>()
            .Select(r => (r.Key, r.Grade, r.EnglishWord!, r.KoreaWord!))];
        using var stream = new MemoryStream();
        // The manager itself is the root object of the stream, which is why BinaryFormatter casts
        // its result to VDataInfoManager and the NRBF path looks up a field on the root.
        VSerialization.Serialize(stream, GmDataInfoManager.Instance!);
        _file = stream.ToArray();
        // The leading slashes make the line read as a comment in BenchmarkDotNet's log, not as a
        // measurement.
        Console.WriteLine($"// word file of {Records} records: {_file.Length} bytes");
    }

    /// <summary>
    /// As the baseline, this method is the 1.00 against which the report gives the other ratios.
    /// </summary>
    [Benchmark(Baseline = true)]
    public int BinaryFormatter()
    {
        using var stream = new MemoryStream(_file);
        // Deserialize throws unless the AppContext switch from Setup is on.
        var loaded = (VDataInfoManager)new BinaryFormatter().Deserialize(stream);
        var registry = GmDataInfoManager.Instance!;
        registry.CloneDataInfos(loaded);
        loaded.OnLoad();
        // Returning the count gives the benchmark a result to consume, so the work cannot be
        // optimised away.
        return GmDataInfoManager.GetDataInfoCount(eDataInfoType.QuestTable);
    }

    [Benchmark]
    public int SystemFormatsNrbf()
    {
        using var stream = new MemoryStream(_file);
        var root = System.Formats.Nrbf.NrbfDecoder.DecodeClassRecord(stream);
        // Only element 0 of the table array is mapped, and the result is stored under QuestTable's
        // index, so this path relies on the quest table being the first one.
        var tables = (SZArrayRecord<SerializationRecord>)root.GetArrayRecord("_allDatas")!;
        var quests = (ClassRecord)tables.GetArray()[0]!;
        var map = new Dictionary<int, GmDataInfo>();
        // A Dictionary that never held an item is serialized without this member, so the check
        // leaves the map empty instead of failing on the lookup.
        if (quests.HasMember("KeyValuePairs"))
        {
            var pairs = (SZArrayRecord<SerializationRecord>)quests.GetArrayRecord("KeyValuePairs")!;
            foreach (var item in pairs.GetArray())
            {
                // The names "key" and "value" are the private fields of KeyValuePair, as the
                // formatter writes them.
                var pair = (ClassRecord)item!;
                var value = pair.GetClassRecord("value")!;
                map.Add(pair.GetInt32("key"), new GmDataInfo_QuestTable
                {
                    Key = value.GetInt32("Key"),
                    Grade = value.GetInt32("Grade"),
                    EnglishWord = value.GetString("EnglishWord"),
                    KoreaWord = value.GetString("KoreaWord"),
                    QuestDataValidity = value.GetBoolean("QuestDataValidity"),
                });
            }
        }

        // Replaces the table from the previous run, so repeated calls do not add to it.
        GmDataInfoManager.AllDatas![(int)eDataInfoType.QuestTable] = map;
        GmDataInfoManager.Instance!.OnLoad();
        return GmDataInfoManager.GetDataInfoCount(eDataInfoType.QuestTable);
    }

    /// <summary>The floor: what the records, their strings and the map cost to build with no stream at all.</summary>
    [Benchmark]
    public int RecordsAlone()
    {
        // Sized up front, so no time goes into growing the table.
        var map = new Dictionary<int, GmDataInfo>(_rows.Length);
        foreach (var (key, grade, english, korean) in _rows)
        {
            // Copying through a span allocates a new string for each non-empty word, as a decoder
            // must; assigning the stored string would cost nothing.
            map.Add(key, new GmDataInfo_QuestTable
            {
                Key = key,
                Grade = grade,
                EnglishWord = new string(english.AsSpan()),
                KoreaWord = new string(korean.AsSpan()),
                QuestDataValidity = true,
            });
        }

        GmDataInfoManager.AllDatas![(int)eDataInfoType.QuestTable] = map;
        GmDataInfoManager.Instance!.OnLoad();
        return GmDataInfoManager.GetDataInfoCount(eDataInfoType.QuestTable);
    }

    [Benchmark]
    public int OurReader()
    {
        // The reader fills the registry itself, so no map is assigned here.
        GmDataInfoManager.Instance!.ReadAllBinaryDataInfos(_file);
        return GmDataInfoManager.GetDataInfoCount(eDataInfoType.QuestTable);
    }
}
