/*
 * Checks the shipped WordvaleText.txt from two sides. The game's loader and StandardSerializer
 * must get the same rows from its bytes, and the school server's word table must hold the same
 * English words under each grade. LoadAll fills the static GmDataInfoManager.Instance, so the
 * registry is reset before and after each test and the class joins the collection that never runs
 * in parallel.
 */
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

        // The sorted keys must equal 1 to n, so a gap, a duplicate or a key of 0 fails; the order
        // of rows in the file is not checked here.
        Assert.Equal(Enumerable.Range(1, words.Length), words.Select(w => w.Key).Order());
        Assert.All(words, w => Assert.True(w.Valid && w.Grade is >= 1 and <= 6 && w.English is { Length: > 0 } && w.Korean is { Length: > 0 }));
        Assert.Equal([1, 2, 3, 4, 5, 6], words.Select(w => w.Grade).Distinct().Order());

        var standard = Assert.IsType<GmDataInfoManager>(StandardSerializer.Deserialize(bytes));
        Assert.Equal(words, WordFixtures.Rows(standard));
    }

    /// <summary>A words report is checked against the table the server carries: it must be the shipped one, grade by grade.</summary>
    [Fact]
    public void The_school_server_knows_each_shipped_word_under_its_grade_only()
    {
        GmDataInfoManager.LoadAll(new TextAsset(File.ReadAllBytes(RepositoryFolder.Of("content", "00. DataInfo", "WordvaleText.txt"))));
        var words = WordFixtures.Rows(GmDataInfoManager.Instance!);
        var table = global::Wordvale.SchoolServer.Services.WordTable.Shipped;

        for (var grade = 1; grade <= 6; grade++)
        {
            // Both sides are sorted, so order is free, but a missing, extra or repeated word still
            // fails.
            Assert.Equal(words.Where(w => w.Grade == grade).Select(w => w.English).Order(), table.WordsOf(grade).Order());
        }
        var first = words[0];
        // Looks the word up in capitals and expects the file's own spelling back, so the match
        // must ignore case.
        Assert.True(table.TryFind(first.Grade, first.English!.ToUpperInvariant(), out var spelling));
        Assert.Equal(first.English, spelling);
    }
}
