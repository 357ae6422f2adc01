using Wordvale.Engine;
using Wordvale.Testing;

namespace Velnix.Wordvale.Tests.Data;

/// <summary>The word file the game ships, loaded as the game loads it and as the standard serializer reads it.</summary>
[Collection(GameStatics.Name)]
public sealed class ShippedWordFileTests : IDisposable
{
    public ShippedWordFileTests()
    {
        VDataInfoManager.ResetForTests();
        EngineLog.SetSinks();
    }

    public void Dispose() => VDataInfoManager.ResetForTests();

    [Fact]
    public void The_shipped_word_file_loads_with_dense_keys_and_is_what_the_standard_serializer_writes()
    {
        var bytes = File.ReadAllBytes(RepositoryFolder.Of("content", "00. DataInfo", "WordvaleText.txt"));

        GmDataInfoManager.LoadAll(new TextAsset(bytes));
        var registry = GmDataInfoManager.Instance!;
        var words = WordFixtures.Rows(registry);

        Assert.Equal(Enumerable.Range(1, words.Length), words.Select(w => w.Key).Order());
        Assert.All(words, w => Assert.True(w.Valid && w.Grade is >= 1 and <= 6 && w.English is { Length: > 0 } && w.Korean is { Length: > 0 }));
        Assert.Equal([1, 2, 3, 4, 5, 6], words.Select(w => w.Grade).Distinct().Order());

        var standard = Assert.IsType<GmDataInfoManager>(StandardSerializer.Deserialize(bytes));
        Assert.Equal(words, WordFixtures.Rows(standard));
    }
}
