using System.Text;

namespace Velnix.Wordvale;

/// <summary>
/// A teacher's own pronunciations: clips in the folder "Pronunciation" of the user's data, each
/// named like an English word or a Korean meaning ("apple.ogg", "사과.wav"), replace the shipped
/// speech for it. The folder is a second resource root with the content root's rules (paths
/// checked, links out of it refused, a clip that cannot be decoded refused with its error line);
/// names are compared in Unicode NFC, so a name written decomposed (as some systems store Korean)
/// still matches. Of two clips with one name ("apple.ogg" and "apple.wav") the .ogg is read and a
/// warning names both. Found once, when the game starts; every clip is decoded then, so a damaged one is
/// refused before play and the shipped clip plays in its place.
/// </summary>
public static class GmTeacherVoices
{
    public const string FolderName = "Pronunciation";

    private static readonly Dictionary<string, AudioClip> s_clips = new(StringComparer.Ordinal);

    /// <summary>The words and meanings with a teacher's clip, in NFC.</summary>
    public static IReadOnlyCollection<string> Names => s_clips.Keys;

    /// <summary>Reads the folder below the user's data of <paramref name="engine"/>'s application and lists what it found in the log.</summary>
    public static void Load(GameEngine engine)
    {
        s_clips.Clear();
        if (engine.Services.Get<global::Wordvale.Engine.Application.ApplicationInfo>()?.PersistentDataPath is not { } data)
        {
            return;
        }
        var folder = Path.Combine(data, FolderName);
        if (!Directory.Exists(folder))
        {
            return;
        }
        var loader = engine.Resources.ForFolder(folder);
        var refused = new List<string>();
        var seen = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var file in loader.ListContentFiles().Order(StringComparer.Ordinal))
        {
            var extension = Path.GetExtension(file);
            if (file.Contains('/'))
            {
                continue;
            }
            if (extension is not (".wav" or ".ogg"))
            {
                // Recorders often write "APPLE.WAV"; the content rules read only the small endings,
                // and a clip left out without a word would leave the teacher guessing.
                if (extension.Equals(".wav", StringComparison.OrdinalIgnoreCase) || extension.Equals(".ogg", StringComparison.OrdinalIgnoreCase))
                {
                    VLogger.WriteWarning("[GmTeacherVoices] '{0}' is not read: a clip's name must end in .wav or .ogg, in small letters.", file);
                }
                continue;
            }
            var stem = file[..^extension.Length];
            // The loader takes the ordinally first of two clips with one name, which this walk met first.
            if (seen.TryGetValue(stem, out var first))
            {
                VLogger.WriteWarning("[GmTeacherVoices] Both '{0}' and '{1}' are in the folder; only '{0}' is read.", first, file);
                continue;
            }
            seen[stem] = file;
            var name = stem.Normalize(NormalizationForm.FormC);
            // The loader names what is wrong with a clip it cannot decode; that clip is left out.
            if (loader.Load<AudioClip>(stem) is { } clip)
            {
                s_clips[name] = clip;
            }
            else
            {
                refused.Add(name);
            }
        }
        if (s_clips.Count > 0 || refused.Count > 0)
        {
            VLogger.Write("[GmTeacherVoices] The teacher's pronunciations ({0}): {1}{2}", s_clips.Count,
                string.Join(", ", s_clips.Keys.Order(StringComparer.Ordinal)),
                refused.Count == 0 ? "" : $"; refused, the shipped speech plays: {string.Join(", ", refused)}");
        }
    }

    /// <summary>The teacher's clip for a word or meaning, or null.</summary>
    public static AudioClip? Find(string name) =>
        string.IsNullOrEmpty(name) ? null : s_clips.GetValueOrDefault(name.IsNormalized(NormalizationForm.FormC) ? name : name.Normalize(NormalizationForm.FormC));

    /// <summary>Forgets the clips; for tests.</summary>
    public static void ResetForTests() => s_clips.Clear();
}
