using System.Text;
using Wordvale.Tools.Art;
using Wordvale.Tools.Demo;
using Wordvale.Tools.Sound;

namespace Wordvale.Tools;

/// <summary>
/// Every generated asset of the content folder: the sprite sheets (PNG and their ".sheet"
/// descriptions), the sound effects (WAV), the music (Ogg Vorbis, see <see cref="Music"/>), and the
/// demo scene's pictures and chime. The same build always gives the same bytes.
/// </summary>
internal static class ContentGenerator
{
    /// <summary>The manifest of the encoded music, under the content folder.</summary>
    public const string MusicManifest = "Sound/BGM/Music.manifest";

    /// <summary>The encoder quality of the music (oggenc's scale): clean enough for chiptune, a tenth of the WAV's size.</summary>
    public const int MusicQuality = 4;

    public static IReadOnlyList<GeneratedFile> Generate() => [.. Pictures().SelectMany(Files), .. Sounds(), .. DemoArt.Files()];

    /// <summary>
    /// The music loops as WAV with the key of their encoded file: the samples' hash and the
    /// encoder settings. The committed ".ogg" is current while its manifest line holds that key.
    /// </summary>
    public static IReadOnlyList<EncodedClip> Music() =>
    [
        .. Sound.Music.All().Select(m =>
        {
            var wav = WavWriter.Write(m.Song.Render());
            var key = $"pcm-sha256 {Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(wav))}\toggenc -q {MusicQuality} --serial {OggEncoder.Serial}";
            return new EncodedClip($"Sound/BGM/{m.Name}", wav, key);
        }),
    ];

    /// <summary>Each picture by its resource path, with its sheet description.</summary>
    public static IEnumerable<(string Path, PixelImage Image, string Description)> Pictures()
    {
        yield return Sheet("Art/Tiles", TileArt.Build());
        foreach (var theme in TileTheme.Stages)
        {
            yield return Sheet(theme.SheetPath, TileArt.Build(theme));
        }
        yield return Sheet("Art/Player", PlayerArt.Build());
        yield return Sheet("Art/Enemy", EnemyArt.Build());
        yield return Sheet("Art/Items", ItemArt.Build());
        yield return Sheet("Art/Checkpoint", CheckpointArt.Build());
        yield return Sheet("Art/Platform", PlatformArt.Build());
        foreach (var piece in AnimalArt.Build().Concat(WordArt.Build()))
        {
            yield return piece;
        }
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
    }
}

/// <summary>A generated sound kept encoded: its resource path (no extension), its WAV and the key its manifest line must hold.</summary>
internal sealed record EncodedClip(string Path, byte[] Wav, string Key)
{
    public string File => Path + ".ogg";
}
