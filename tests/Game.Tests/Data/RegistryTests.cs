/*
 * Covers the life of the word registry: loading it from a binary asset, replacing, cloning and
 * clearing its tables, drawing random words and verifying records. Constructing a registry makes
 * it the current one, which the static lookups then use, so the tests reset it first and often
 * create one only for that effect. WordFile produces the input for the loading tests and leaves no
 * registry behind.
 */
using Wordvale.Engine;
using static Velnix.Wordvale.Tests.Data.WordFixtures;

namespace Velnix.Wordvale.Tests.Data;

[Collection(GameStatics.Name)]
public sealed class RegistryTests : IDisposable
{
    private readonly MemoryLogSink _log = new();

    public RegistryTests()
    {
        VDataInfoManager.ResetForTests();
        EngineLog.SetSinks(_log);
    }

    public void Dispose()
    {
        VDataInfoManager.ResetForTests();
        // One test swaps in a seeded generator; the field is static, so without this it would
        // carry over into later tests.
        GmDataInfoManager.s_random = Random.Shared;
    }

    private static TextAsset WordFile(params GmDataInfo_QuestTable[] records)
    {
        var bytes = Ours(Registry(records));
        // Building the source registry made it current. Dropping it ensures that a later lookup
        // finds only what LoadAll installed.
        VDataInfoManager.ResetForTests();
        return new TextAsset(bytes);
    }

    [Fact]
    public void LoadAll_installs_the_file_and_a_second_load_replaces_rather_than_doubles()
    {
        var file = WordFile(Word(1, 3, "apple", "사과"), Word(2, 3, "bear", "곰"), Word(3, 4, "cat", "고양이"));

        GmDataInfoManager.LoadAll(file);
        var first = GmDataInfoManager.Instance;
        // The count of 3 below shows that the second load replaced the records; adding them again
        // would give 6 or a duplicate-key error. The registry object itself stays the same.
        GmDataInfoManager.LoadAll(file);

        Assert.Same(first, GmDataInfoManager.Instance);
        Assert.Equal(3, GmDataInfoManager.GetDataInfoCount(eDataInfoType.QuestTable));
        Assert.Equal("고양이", GmDataInfoManager.FindQusetTableData(3)!.KoreaWord);
        Assert.Null(GmDataInfoManager.Find(eDataInfoType.QuestTable, 0));
        Assert.Contains(_log.Entries, e => e.Message == "<color=red>jsonText Length : " + file.Bytes.Length + "</color>");
        Assert.Contains(_log.Entries, e => e.Message == "<color=cyan>[DataInfoManager] ReadAllBinaryDataInfos:</color>");
    }

    [Fact]
    public void A_damaged_word_file_is_refused_and_the_words_already_loaded_stay()
    {
        var good = WordFile(Word(1, 3, "apple", "사과"));
        GmDataInfoManager.LoadAll(good);

        // Cutting 20 bytes off the end leaves a believable start, so the reader fails only after
        // it has read part of the file.
        var damaged = new TextAsset(good.Bytes[..^20]);
        Assert.Throws<VSerializationException>(() => GmDataInfoManager.LoadAll(damaged));

        Assert.Equal("apple", GmDataInfoManager.FindQusetTableData(1)!.EnglishWord);
    }

    [Fact]
    public void A_record_stored_under_another_key_is_refused_before_it_is_installed()
    {
        var registry = Registry();
        // Written straight into the map, which does not compare the key 7 with the record's own
        // key 8.
        Quests(registry).Add(7, Word(8, 3, "apple", "사과"));
        var bytes = Ours(registry);
        VDataInfoManager.ResetForTests();

        var e = Assert.Throws<VSerializationException>(() => GmDataInfoManager.LoadAll(new TextAsset(bytes)));
        Assert.Contains("keyed 8 under key 7", e.Message, StringComparison.Ordinal);
        Assert.Equal(0, GmDataInfoManager.GetDataInfoCount(eDataInfoType.QuestTable));
    }

    [Fact]
    public void Random_draws_reach_every_key_from_1_to_the_count_including_the_last()
    {
        GmDataInfoManager.LoadAll(WordFile(Word(1, 3, "a", "가"), Word(2, 3, "b", "나"), Word(3, 3, "c", "다")));
        // With the seed fixed, the 300 draws are the same on each run, so the test cannot fail by
        // chance. An upper bound that left out the count would never give key 3.
        GmDataInfoManager.s_random = new Random(7);

        var drawn = Enumerable.Range(0, 300).Select(_ => GmDataInfoManager.Instance!.GetRandomQuestData()!.Key).ToHashSet();

        Assert.Equal([1, 2, 3], drawn.Order());
    }

    /// <summary>
    /// A draw picks a number from 1 to the record count and looks it up as a key. With one record
    /// that number is 1, so a record keyed 5 is never found and the draw gives null.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(5, false)]
    public void A_single_record_is_always_drawn_when_keyed_1_and_never_otherwise(int key, bool found)
    {
        GmDataInfoManager.LoadAll(WordFile(Word(key, 3, "apple", "사과")));

        for (var i = 0; i < 20; i++)
        {
            Assert.Equal(found, GmDataInfoManager.Instance!.GetRandomQuestData() != null);
        }
    }

    [Fact]
    public void An_empty_table_draws_none()
    {
        _ = new GmDataInfoManager();
        Assert.Null(GmDataInfoManager.Instance!.GetRandomQuestData());
    }

    [Fact]
    public void Instance_is_none_without_a_registry_or_with_a_registry_of_another_class()
    {
        Assert.Null(GmDataInfoManager.Instance);
        // A registry of the base class is current now, but it is not a GmDataInfoManager, so the
        // typed Instance still gives null.
        _ = new VDataInfoManager();
        Assert.Null(GmDataInfoManager.Instance);
        Assert.Null(GmDataInfoManager.AllDatas);
    }

    [Fact]
    public void CloneDataInfos_shares_the_source_tables()
    {
        var registry = new GmDataInfoManager();
        var source = new GmDataInfoManager();
        registry.CloneDataInfos(source);
        // Added after the clone, so it can show up in the other registry only if both use the same
        // map.
        Quests(source).Add(4, Word(4, 3, "dog", "개"));

        Assert.Same(Tables(source), Tables(registry));
        Assert.Equal("dog", ((GmDataInfo_QuestTable)Quests(registry)[4]).EnglishWord);
    }

    [Fact]
    public void Clear_puts_a_new_empty_map_in_place_of_the_old_one()
    {
        var registry = Registry(Word(1, 3, "apple", "사과"));
        var old = Quests(registry);

        registry.Clear();

        Assert.NotSame(old, Quests(registry));
        Assert.Empty(Quests(registry));
        // The old map keeps its record, so code that still holds it is not affected by Clear.
        Assert.Single(old);
    }

    [Fact]
    public void AddDataInfo_with_a_key_already_present_is_the_maps_duplicate_key_error()
    {
        // AddDataInfo is static and works on the current registry, so one has to exist first.
        _ = new GmDataInfoManager();
        GmDataInfoManager.AddDataInfo(eDataInfoType.QuestTable, Word(1, 3, "apple", "사과"));
        Assert.Throws<ArgumentException>(() => GmDataInfoManager.AddDataInfo(eDataInfoType.QuestTable, Word(1, 3, "bear", "곰")));
    }

    [Theory]
    [InlineData("apple", "사과", true, new string[0])]
    [InlineData("apple", "", false, new[] { "[ 한국 뜻 없음 ]" })]
    [InlineData(null, null, false, new[] { "[ 영어단어 없음 ]", "[ 한국 뜻 없음 ]" })]
    public void SetDataVerification_logs_each_missing_part_and_sets_the_flag(string? english, string? korean, bool valid, string[] lines)
    {
        // The flag starts as the opposite of the expected value, so the test passes only if
        // verification really sets it, in either direction.
        var record = Word(12, 3, english, korean, valid: !valid);

        record.SetDataVerification();

        Assert.Equal(valid, record.QuestDataValidity);
        Assert.Equal(
            lines.Select(l => "<color=red>[데이터 문제있음]  DataKey  :  12  -  " + l + "</color>"),
            _log.Entries.Select(e => e.Message));
    }
}
