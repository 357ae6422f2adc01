/*
 * Runs the demo art generator into a temporary folder and compares each file it returns, byte for
 * byte, with the one at the same relative path under content beside the test binaries, so a
 * generator change without regenerated art fails here.
 */
namespace Wordvale.Desktop.Tests;

public sealed class DemoArtTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("wordvale-demo-art-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void The_committed_demo_art_is_what_the_generator_writes()
    {
        var shipped = Path.Combine(AppContext.BaseDirectory, "content");
        var written = DemoArt.Write(_folder);

        // An empty list would let the loop below pass without comparing anything.
        Assert.NotEmpty(written);
        foreach (var path in written)
        {
            var relative = Path.GetRelativePath(_folder, path);
            var committed = Path.Combine(shipped, relative);
            Assert.True(File.Exists(committed), $"{relative} is not in content; run Wordvale.Tools make-demo-content.");
            Assert.True(File.ReadAllBytes(committed).AsSpan().SequenceEqual(File.ReadAllBytes(path)), $"{relative} differs from the generator's output.");
        }
    }
}
