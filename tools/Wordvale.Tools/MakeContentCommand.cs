/*
 * Keeps the generated assets in the content folder in step with what ContentGenerator builds in
 * memory. Run parses the options, builds everything, and then sorts out what is stale: plain files
 * by comparing them with the copy on disk, music by its manifest key. With --check it only reports
 * and returns; otherwise it writes the stale files, encodes the stale clips, saves the manifest
 * and finally draws any previews. The exit code is 0 for success, 1 for a missing folder, stale
 * content under --check or a failed write, and 2 for bad options.
 */
using Wordvale.Tools.Art;
using Wordvale.Tools.Sound;

namespace Wordvale.Tools;

/// <summary>
/// make-content: writes the generated art and sound, and the demo scene's, into the content folder. Files
/// that are already right (for pictures: the same pixels; for encoded music: the same manifest key)
/// are left alone; each changed file is written beside its place and then moved over it, so an
/// interrupted run never leaves half a file. Only changed music needs the encoder (oggenc).
/// </summary>
internal static class MakeContentCommand
{
    /// <summary>
    /// Relative to the current directory, and also the default folder of make-speech.
    /// </summary>
    public static readonly string DefaultContent = "content";

    private const string Usage = "usage: make-content [--content DIR] [--check] [--preview DIR [--scale N]]";

    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        var (content, check, preview, scale) = (DefaultContent, false, (string?)null, 4);
        for (var i = 0; i < args.Count; i++)
        {
            // A case that takes a value tests for it in its guard, so a trailing "--content" falls
            // to the default case and prints the usage.
            switch (args[i])
            {
                case "--content" when i + 1 < args.Count:
                    content = args[++i];
                    break;
                case "--check":
                    check = true;
                    break;
                case "--preview" when i + 1 < args.Count:
                    preview = args[++i];
                    break;
                // The guard only peeks at the value, so "--scale 20" or "--scale x" is refused as
                // a usage error, not clamped.
                case "--scale" when i + 1 < args.Count && int.TryParse(args[i + 1], out var n) && n is >= 1 and <= 16:
                    scale = n;
                    i++;
                    break;
                default:
                    error.WriteLine(Usage);
                    return 2;
            }
        }
        // The folder is never created here, so a run from the wrong directory stops before it
        // writes a new tree there.
        if (!Directory.Exists(content))
        {
            error.WriteLine($"make-content: no content folder '{content}' (run it from the repository root, or name it with --content).");
            return 1;
        }

        var files = ContentGenerator.Generate();
        var stale = files.Where(f => !IsCurrent(Path.Combine(content, f.Path), f)).ToList();
        var manifest = ClipManifest.Read(Path.Combine(content, ContentGenerator.MusicManifest));
        var clips = ContentGenerator.Music();
        // A clip needs both a matching key and its .ogg on disk. The key comes from the samples
        // and encoder settings, so this test runs without the encoder.
        var staleClips = clips.Where(c => !manifest.IsCurrent(c.Path, c.Key) || !File.Exists(Path.Combine(content, c.File))).ToList();
        var total = files.Count + clips.Count;
        var staleCount = stale.Count + staleClips.Count;
        // Both outcomes return here, so --check writes nothing and a --preview given with it has
        // no effect.
        if (check)
        {
            if (staleCount == 0)
            {
                output.WriteLine($"make-content: all {total} generated files in '{content}' are up to date.");
                return 0;
            }
            error.WriteLine($"make-content: {staleCount} of {total} generated files differ from what make-content writes; run make-content and commit them:");
            foreach (var path in stale.Select(f => f.Path).Concat(staleClips.Select(c => c.File)))
            {
                error.WriteLine("  " + path);
            }
            return 1;
        }

        try
        {
            foreach (var f in stale)
            {
                SafeFile.WriteWhole(Path.Combine(content, f.Path), f.Bytes);
            }
            foreach (var clip in staleClips)
            {
                SafeFile.WriteWhole(Path.Combine(content, clip.File), OggEncoder.Encode(clip.Wav, ContentGenerator.MusicQuality));
                manifest.Set(clip.Path, clip.Key);
            }
            // Saved once, after the last clip is in place. If encoding fails part-way, the
            // manifest on disk keeps its old keys, so clips whose key changed are encoded again
            // next time.
            if (staleClips.Count > 0)
            {
                manifest.Save();
            }
            if (preview is not null)
            {
                Directory.CreateDirectory(preview);
                // Pictures() is an iterator that builds the art anew on each pass; the list lets
                // the loop and both scenes share one build.
                var pictures = ContentGenerator.Pictures().ToList();
                foreach (var (path, image, _) in pictures)
                {
                    // The path is flattened into one folder, so "Art/Player" becomes
                    // "Art_Player.png".
                    File.WriteAllBytes(Path.Combine(preview, path.Replace('/', '_') + ".png"), OnSky(image).Scaled(scale).ToPng());
                }
                // The composed scenes are enlarged at most 3 times: the default scale of 4 gives
                // single pictures at 4 and scenes at 3.
                File.WriteAllBytes(Path.Combine(preview, "Scene.png"), PreviewScene.Draw(pictures).Scaled(Math.Min(scale, 3)).ToPng());
                File.WriteAllBytes(Path.Combine(preview, "Interface.png"), PreviewScene.DrawInterface(pictures).Scaled(Math.Min(scale, 3)).ToPng());
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"make-content: {e.Message}");
            return 1;
        }
        output.WriteLine($"make-content: {staleCount} of {total} generated files written to '{content}' ({total - staleCount} already up to date).");
        return 0;
    }

    // Previews sit on the game's sky colour, so white and pale pieces show.
    private static PixelImage OnSky(PixelImage image)
    {
        var backdrop = new PixelImage(image.Width, image.Height);
        backdrop.FillRect(0, 0, image.Width, image.Height, Rgba.Hex("#8fd3ff"));
        backdrop.Draw(image, 0, 0);
        return backdrop;
    }

    /// <summary>
    /// A missing file counts as stale; testing for it first keeps ReadAllBytes from throwing.
    /// </summary>
    private static bool IsCurrent(string path, GeneratedFile file) => File.Exists(path) && file.Matches(File.ReadAllBytes(path));
}
