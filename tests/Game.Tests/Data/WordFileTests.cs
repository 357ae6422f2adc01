/*
 * Holds the game's binary writer and reader against the standard serializer, comparing written
 * bytes and the rows read back. The graph names feed the theories with a filled table, one never
 * filled and one filled and then cleared, since an unused and an emptied dictionary are written
 * differently. Other tests cover the file methods of the registry, foreign library names, stream
 * positions and root types. xUnit makes a new instance for each test, so every one starts from a
 * reset registry and has its own temporary folder, which Dispose deletes.
 */
using System.Text;
using Wordvale.Engine;
using Wordvale.Testing;
using static Velnix.Wordvale.Tests.Data.WordFixtures;

namespace Velnix.Wordvale.Tests.Data;

[Collection(GameStatics.Name)]
public sealed class WordFileTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("wordfile-").FullName;

    public WordFileTests()
    {
        VDataInfoManager.ResetForTests();
        EngineLog.SetSinks();
    }

    public void Dispose()
    {
        VDataInfoManager.ResetForTests();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Names rather than registries, so a case builds its graph inside the test, after the
    /// constructor's reset.
    /// </summary>
    public static TheoryData<string> Graphs => ["three", "empty", "cleared"];

    private static GmDataInfoManager Graph(string name)
    {
        switch (name)
        {
            case "three":
                return Three();
            case "empty":
                return Registry();
            default:
                // Filled, then emptied: the standard serializer keeps an empty pair array for it.
                var registry = Registry(Word(1, 3, "apple", "사과"));
                Quests(registry).Clear();
                return registry;
        }
    }

    [Theory]
    [MemberData(nameof(Graphs))]
    public void Our_writer_emits_the_standard_serializers_bytes(string graph)
    {
        var registry = Graph(graph);
        // Compared as hex text, so a failure shows the differing bytes in their surroundings.
        Assert.Equal(Convert.ToHexString(StandardSerializer.Serialize(registry)), Convert.ToHexString(Ours(registry)));
    }

    [Fact]
    public void A_registry_written_to_a_file_reads_back_with_equal_records_and_no_guid()
    {
        var path = Path.Combine(_folder, "WordvaleText.txt");
        var written = Three();
        foreach (var record in Quests(written).Values)
        {
            // A value other than the default of 0; without it the test could not tell a Guid left
            // out of the file from one written as 0.
            record.Guid = 99;
        }

        var expected = Rows(written).Select(r => r with { Guid = 0 }).ToArray();
        var log = new MemoryLogSink();
        EngineLog.SetSinks(log);
        written.WriteAllBinaryDataInfos(path);
        // Clears the static registry state between the two halves, so the second registry has to
        // get its rows from the file.
        VDataInfoManager.ResetForTests();
        var registry = new GmDataInfoManager();

        registry.ReadAllBinaryDataInfos(path);

        Assert.Equal(
            ["[DataInfoManager] WriteAllBinaryDataInfos:" + path, "<color=cyan>[DataInfoManager] ReadAllBinaryDataInfos:" + path + "</color>"],
            log.Entries.Select(e => e.Message));

        Assert.Equal(expected, Rows(registry));
        Assert.Null(((GmDataInfo_QuestTable)Quests(registry)[3]).KoreaWord);
        var shared = (GmDataInfo_QuestTable)Quests(registry)[2];
        // Equal text would not be enough: both fields have to point to one string object again, as
        // they did when the record was written.
        Assert.Same(shared.EnglishWord, shared.KoreaWord);
    }

    [Fact]
    public void Reading_a_missing_file_is_an_error_and_keeps_the_tables()
    {
        var registry = Registry(Word(1, 3, "apple", "사과"));

        Assert.Throws<FileNotFoundException>(() => registry.ReadAllBinaryDataInfos(Path.Combine(_folder, "missing.txt")));

        // The record added above is still there, so the read has to fail before it touches the
        // tables.
        Assert.Single(Quests(registry));
    }

    [Fact]
    public void A_map_never_filled_is_written_with_HashSize_0_and_no_pairs_and_reads_back_empty()
    {
        // A dictionary that has never held an entry writes no pair array, unlike the "cleared"
        // graph, which keeps an empty one. Member names lie in the file as plain text, so decoding
        // the bytes as UTF-8 is enough to look for them.
        var bytes = Ours(Registry());
        var text = Encoding.UTF8.GetString(bytes);

        Assert.Contains("HashSize", text, StringComparison.Ordinal);
        Assert.DoesNotContain("KeyValuePairs", text, StringComparison.Ordinal);
        Assert.Empty(Quests((GmDataInfoManager)ReadOurs(bytes)!));
    }

    [Theory]
    [MemberData(nameof(Graphs))]
    public void Files_of_the_standard_serializer_read_with_ours_and_ours_read_with_it(string graph)
    {
        var registry = Graph(graph);

        // The root type asked for is VDataInfoManager, yet the object that comes back must be a
        // GmDataInfoManager.
        var fromStandard = (GmDataInfoManager)ReadOurs(StandardSerializer.Serialize(registry), typeof(VDataInfoManager))!;
        var byStandard = (GmDataInfoManager)StandardSerializer.Deserialize(Ours(registry));

        Assert.Equal(Rows(registry), Rows(fromStandard));
        Assert.Equal(Rows(registry), Rows(byStandard));
    }

    [Fact]
    public void Our_classes_are_found_by_full_name_whatever_library_the_file_names()
    {
        var registry = Three();
        var bytes = StandardSerializer.Serialize(registry, "Assembly-CSharp, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null");
        // Makes sure the foreign library name really is in the bytes; otherwise the read below
        // would prove nothing.
        Assert.Contains("Assembly-CSharp", Encoding.UTF8.GetString(bytes), StringComparison.Ordinal);

        Assert.Equal(Rows(registry), Rows((GmDataInfoManager)ReadOurs(bytes)!));
    }

    [Fact]
    public void A_large_table_keeps_its_records_in_order_both_ways()
    {
        // The remainders mix the cases: grades run from 1 to 6, every seventh word has no meaning
        // and every fifth is not valid. Key 35 gets grade 1 + 5 = 6, a null meaning and valid =
        // false.
        var registry = Registry([.. Enumerable.Range(1, 2000).Select(k => Word(k, 1 + (k % 6), "word" + k, k % 7 == 0 ? null : "낱말" + k, k % 5 != 0))]);

        Assert.Equal(Rows(registry), Rows((GmDataInfoManager)ReadOurs(StandardSerializer.Serialize(registry))!));
        Assert.Equal(Rows(registry), Rows((GmDataInfoManager)StandardSerializer.Deserialize(Ours(registry))));
    }

    [Fact]
    public void A_stream_is_read_from_the_position_of_its_stream_and_leaves_it_after_the_end_record()
    {
        var registry = Three();
        using var stream = new MemoryStream();
        // One foreign byte before the graph and one after it. The reader has to start at position
        // 1, not 0, and stop at the recorded end without taking the 0xBB.
        stream.WriteByte(0xAA);
        VSerialization.Serialize(stream, registry);
        var end = stream.Position;
        stream.WriteByte(0xBB);
        stream.Position = 1;

        var read = VSerialization.Deserialize<GmDataInfoManager>(stream);

        Assert.Equal(Rows(registry), Rows(read!));
        Assert.Equal(end, stream.Position);
    }

    [Fact]
    public void Deserialize_of_another_root_type_is_a_cast_error()
    {
        using var stream = new MemoryStream(Ours(Three()));
        // The root in the bytes is a GmDataInfoManager, so asking for a single record's type has
        // to fail in the cast.
        Assert.Throws<InvalidCastException>(() => VSerialization.Deserialize<GmDataInfo_QuestTable>(stream));
    }
}
