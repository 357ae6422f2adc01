/*
 * Builds small object graphs in memory and serializes each to its own file, giving the fuzzer
 * valid inputs to mutate. Write fills registries through GmDataInfoManager's static methods, which
 * act on the current Instance, and passes each graph to Save. FuzzSample must be registered with
 * VSerialization beforehand, as Program.WriteSeeds does.
 */
using Velnix;
using Velnix.Wordvale;
using Wordvale.Engine;

namespace Wordvale.Fuzz;

/// <summary>The starting corpus: small valid streams of each shape the reader meets.</summary>
internal static class Seeds
{
    public static void Write(string folder)
    {
        Directory.CreateDirectory(folder);
        // A separate string instance, not the interned literal; reusing it puts one reference in
        // several places of a graph.
        var shared = new string("shared".AsSpan());
        var words = new GmDataInfoManager();
        GmDataInfoManager.AddDataInfo(eDataInfoType.QuestTable, new GmDataInfo_QuestTable { Key = 1, Grade = 3, EnglishWord = "apple", KoreaWord = "사과", QuestDataValidity = true });
        GmDataInfoManager.AddDataInfo(eDataInfoType.QuestTable, new GmDataInfo_QuestTable { Key = 2, Grade = 4, EnglishWord = shared, KoreaWord = shared });
        // KoreaWord stays null, and AddDataInfo does not verify, so the incomplete record is kept.
        GmDataInfoManager.AddDataInfo(eDataInfoType.QuestTable, new GmDataInfo_QuestTable { Key = 3, Grade = 5, EnglishWord = "run" });
        Save(folder, "words", words);
        Save(folder, "empty", new GmDataInfoManager());

        var cleared = new GmDataInfoManager();
        // Key 1 is also in words, so this Add would throw if Instance still pointed there.
        GmDataInfoManager.AddDataInfo(eDataInfoType.QuestTable, new GmDataInfo_QuestTable { Key = 1 });
        // Clear drops the entries but keeps the dictionary's capacity, unlike the never-filled
        // table in "empty".
        GmDataInfoManager.GetDataInfos(eDataInfoType.QuestTable).Clear();
        Save(folder, "cleared", cleared);

        var sample = new FuzzSample
        {
            Id = 1,
            Name = shared,
            Tint = new Color32(10, 20, 30, 40),
            Where = new Vector3(1, 2, 3),
            Turn = new Quaternion(0, 0, 0, 1),
            Numbers = [1, 2],
            Flags = [true, false],
            Tags = [shared, null, null, "x"],
            Points = [new Vector2(1, 2)],
            Children = new Dictionary<int, FuzzSample> { [5] = new FuzzSample { Id = 5 } },
        };
        // Closes a cycle: the reader meets a reference to an object it is still reading.
        sample.Next = sample;
        Save(folder, "sample", sample);
        Save(folder, "colour", new Color32(10, 20, 30, 40));
    }

    /// <summary>
    /// Replaces a file of the same name, so seeds can be written again into one folder.
    /// </summary>
    private static void Save(string folder, string name, object graph)
    {
        using var file = File.Create(Path.Combine(folder, name + ".nrbf"));
        VSerialization.Serialize(file, graph);
    }
}
