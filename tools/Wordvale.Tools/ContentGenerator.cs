using System.Text;
using Wordvale.Tools.Art;
using Wordvale.Tools.Demo;
using Wordvale.Tools.Sound;

namespace Wordvale.Tools;

/// <summary>
/// Every generated asset of the content folder: the placeholder sprite sheets (PNG and their
/// ".sheet" descriptions) and sounds (WAV), and the demo scene's pictures and chime. The same build
/// always gives the same bytes.
/// </summary>
internal static class ContentGenerator
{
    public static IReadOnlyList<GeneratedFile> Generate() => [.. Pictures().SelectMany(Files), .. Sounds(), .. DemoArt.Files()];

    /// <summary>Each picture by its resource path, with its sheet description.</summary>
    public static IEnumerable<(string Path, PixelImage Image, string Description)> Pictures()
    {
        yield return Sheet("Art/Tiles", TileArt.Build());
        yield return Sheet("Art/Player", PlayerArt.Build());
        yield return Sheet("Art/Enemy", EnemyArt.Build());
        yield return Sheet("Art/Items", ItemArt.Build());
        yield return Sheet("Art/Checkpoint", CheckpointArt.Build());
        yield return Sheet("Art/Platform", PlatformArt.Build());
        foreach (var piece in UiArt.Build())
        {
            yield return piece;
        }
    }

    private static (string, PixelImage, string) Sheet(string path, (PixelImage Image, string Description) built) =>
        (path, built.Image, built.Description);

    private static IEnumerable<GeneratedFile> Files((string Path, PixelImage Image, string Description) picture)
    {
        yield return new GeneratedFile(picture.Path + ".png", picture.Image.ToPng());
        yield return new GeneratedFile(picture.Path + ".sheet", Encoding.UTF8.GetBytes(picture.Description));
    }

    private static IEnumerable<GeneratedFile> Sounds()
    {
        foreach (var (name, samples) in SoundEffects.All())
        {
            yield return new GeneratedFile($"Sound/Etc/{name}.wav", WavWriter.Write(samples));
        }
        foreach (var (name, song) in Music.All())
        {
            yield return new GeneratedFile($"Sound/BGM/{name}.wav", WavWriter.Write(song.Render()));
        }
    }
}
