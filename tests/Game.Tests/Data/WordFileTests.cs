using Wordvale.Testing;

namespace Velnix.Wordvale.Tests.Data;

[Collection(GameStatics.Name)]
public sealed class WordFileTests
{
    [Fact]
    public void Our_writer_emits_the_standard_serializers_bytes()
    {
        var registry = WordFixtures.Three();
        Assert.Equal(Convert.ToHexString(StandardSerializer.Serialize(registry)), Convert.ToHexString(WordFixtures.Ours(registry)));
    }
}
