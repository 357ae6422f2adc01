/*
 * Builds small word registries and turns them into value tuples, so that two registries can be
 * compared with plain equality. The tables sit in a private field reached by reflection; the first
 * of them holds the words, and both filling and reading go through it. Ours and ReadOurs run the
 * game's formatter over memory streams.
 */
namespace Velnix.Wordvale.Tests.Data;

/// <summary>Small registries built the way an import builds them: a fresh registry, records added in key order.</summary>
internal static class WordFixtures
{
    public static GmDataInfoManager Registry(params GmDataInfo_QuestTable[] records)
    {
        var registry = new GmDataInfoManager();
        foreach (var record in records)
        {
            // Add throws on a key that is already there, so the records passed in need distinct
            // keys.
            Quests(registry).Add(record.Key, record);
        }

        return registry;
    }

    public static GmDataInfo_QuestTable Word(int key, int grade, string? english, string? korean, bool valid = true) =>
        new() { Key = key, Grade = grade, EnglishWord = english, KoreaWord = korean, QuestDataValidity = valid };

    /// <summary>Three words: a null meaning, and a string instance shared by two fields.</summary>
    public static GmDataInfoManager Three()
    {
        // Built at run time and handed to both fields, so the graph holds one string object
        // referenced twice and a writer has to refer back to it.
        var shared = new string("shared".AsSpan());
        return Registry(Word(1, 3, "apple", "사과"), Word(2, 4, shared, shared), Word(3, 5, "run", null, valid: false));
    }

    /// <summary>
    /// The field is looked up by its name: renaming it still compiles, but GetField then returns
    /// null and the tests fail at run time.
    /// </summary>
    public static Dictionary<int, GmDataInfo>[] Tables(GmDataInfoManager registry) =>
        (Dictionary<int, GmDataInfo>[])typeof(GmDataInfoManager)
            .GetField("_allDatas", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
            .GetValue(registry)!;

    public static Dictionary<int, GmDataInfo> Quests(GmDataInfoManager registry) => Tables(registry)[0];

    public static byte[] Ours(object graph)
    {
        using var stream = new MemoryStream();
        VSerialization.MakeBinaryFormatter().Serialize(stream, graph);
        return stream.ToArray();
    }

    public static object? ReadOurs(byte[] bytes, Type? rootType = null)
    {
        using var stream = new MemoryStream(bytes);
        return VSerialization.MakeBinaryFormatter().Deserialize(stream, rootType);
    }

    /// <summary>
    /// Rows follow the dictionary's own order, which is the order of adding as long as nothing was
    /// removed, so comparing two results checks the order of the records too.
    /// </summary>
    public static (int Key, int Grade, string? English, string? Korean, bool Valid, long Guid)[] Rows(GmDataInfoManager registry) =>
        [.. Quests(registry).Values.Cast<GmDataInfo_QuestTable>().Select(r => (r.Key, r.Grade, r.EnglishWord, r.KoreaWord, r.QuestDataValidity, r.Guid))];
}
