using Velnix;
using Velnix.Wordvale;
using Wordvale.Tools.Sound;

namespace Wordvale.Tools;

/// <summary>
/// make-speech: a spoken clip for every English word (English voice) and every Korean meaning
/// (Korean voice) of the word file, "Sound/Etc/&lt;text&gt;.ogg". A meaning shared by several words
/// is one clip. "Sound/Etc/Speech.manifest" records each clip's text, voice and tool versions; a
/// clip is made again only when its line would change, and clips of words no longer in the file
/// are removed. Nothing is written when a word cannot name a clip or an effect bears a word's name.
/// </summary>
internal static class MakeSpeechCommand
{
    public const string Folder = "Sound/Etc";
    public const string Manifest = Folder + "/Speech.manifest";

    private const string Usage = "usage: make-speech [--words FILE] [--content DIR] [--check]";

    public sealed record Clip(string Text, SpeechVoice Voice)
    {
        public string Path => $"{Folder}/{Text}";

        public string File => Path + ".ogg";

        public string Key(string synthesizer) => $"{Voice}\t{Text}\t{synthesizer}\t{Speech.Maker(Voice)}";
    }

    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        var (words, content, check) = (BuildWordFileCommand.DefaultOutput, MakeContentCommand.DefaultContent, false);
        for (var i = 0; i < args.Count; i++)
        {
            switch (args[i])
            {
                case "--words" when i + 1 < args.Count:
                    words = args[++i];
                    break;
                case "--content" when i + 1 < args.Count:
                    content = args[++i];
                    break;
                case "--check":
                    check = true;
                    break;
                default:
                    // A switch without its value lands here too, hence both readings.
                    error.WriteLine($"make-speech: '{args[i]}' is not an option here, or its value is missing.");
                    error.WriteLine(Usage);
                    return 2;
            }
        }
        if (!File.Exists(words) || !Directory.Exists(content))
        {
            error.WriteLine($"make-speech: no word file '{words}' or content folder '{content}' (run it from the repository root, or name them with --words and --content).");
            return 1;
        }

        List<Clip> clips;
        var problems = new List<string>();
        try
        {
            clips = Clips(Records(File.ReadAllBytes(words)), problems);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or VSerializationException)
        {
            error.WriteLine($"make-speech: '{words}' cannot be read: {e.Message}");
            return 1;
        }
        problems.AddRange(EffectsNamedLikeClips(content, clips));
        if (problems.Count > 0)
        {
            error.WriteLine($"make-speech: {problems.Count} problem(s); no clip was written:");
            foreach (var problem in problems)
            {
                error.WriteLine("  " + problem);
            }
            return 1;
        }

        var manifest = ClipManifest.Read(Path.Combine(content, Manifest));
        // Each voice's synthesizer and version, asked once: English and Korean use different programs.
        var synthesizers = new Dictionary<SpeechVoice, string>();
        foreach (var voice in clips.Select(c => c.Voice).Distinct())
        {
            try
            {
                synthesizers[voice] = voice.Version();
            }
            catch (IOException e) when (check)
            {
                // Without the synthesizer a check can still compare texts, voices and our own version.
                synthesizers[voice] = "";
                output.WriteLine($"make-speech: {e.Message}; the check leaves out {voice.Synthesizer}'s version.");
            }
            catch (IOException e)
            {
                error.WriteLine($"make-speech: {e.Message}");
                return 1;
            }
        }

        var stale = clips.Where(c => !IsCurrent(manifest, c, synthesizers[c.Voice]) || !File.Exists(Path.Combine(content, c.File))).ToList();
        var wanted = clips.Select(c => c.Path).ToHashSet(StringComparer.Ordinal);
        var gone = manifest.Keys.Keys.Where(p => !wanted.Contains(p)).ToList();
        if (check)
        {
            if (stale.Count == 0 && gone.Count == 0)
            {
                output.WriteLine($"make-speech: all {clips.Count} clips in '{content}' are up to date.");
                return 0;
            }
            error.WriteLine($"make-speech: {stale.Count} of {clips.Count} clips are missing or out of date and {gone.Count} belong to no word; run make-speech and commit them:");
            var paths = stale.Select(c => c.File + " (to make)").Concat(gone.Select(p => p + ".ogg (to remove)")).ToList();
            foreach (var path in paths.Take(20))
            {
                error.WriteLine("  " + path);
            }
            if (paths.Count > 20)
            {
                error.WriteLine($"  … and {paths.Count - 20} more");
            }
            return 1;
        }

        var made = 0;
        try
        {
            // A few clips at a time: each is two short processes, and the machine is shared.
            Parallel.ForEach(stale, new ParallelOptions { MaxDegreeOfParallelism = 4 }, clip =>
            {
                SafeFile.WriteWhole(Path.Combine(content, clip.File), Speech.Make(clip.Text, clip.Voice));
                lock (manifest)
                {
                    manifest.Set(clip.Path, clip.Key(synthesizers[clip.Voice]));
                    made++;
                }
            });
            foreach (var path in gone)
            {
                File.Delete(Path.Combine(content, path + ".ogg"));
                manifest.Remove(path);
            }
        }
        catch (AggregateException e) when (e.InnerExceptions.All(x => x is IOException or InvalidDataException or UnauthorizedAccessException))
        {
            error.WriteLine($"make-speech: {e.InnerExceptions[0].Message}");
            return 1;
        }
        finally
        {
            // The clips made so far are kept, so a run after a failure picks up where this one stopped.
            if (made > 0 || gone.Count > 0)
            {
                manifest.Save();
            }
        }
        output.WriteLine($"make-speech: {made} of {clips.Count} clips made with {string.Join(" and ", synthesizers.Values.Distinct())} ({clips.Count - made} already up to date), {gone.Count} removed, in '{content}'.");
        return 0;
    }

    private static bool IsCurrent(ClipManifest manifest, Clip clip, string synthesizer)
    {
        if (synthesizer.Length > 0)
        {
            return manifest.IsCurrent(clip.Path, clip.Key(synthesizer));
        }
        // Compared without the synthesizer's field: voice, text, then our version.
        return manifest.Keys.TryGetValue(clip.Path, out var key)
            && key.Split('\t') is [var voice, var text, _, var tool]
            && $"{voice}\t{text}\t{tool}" == $"{clip.Voice}\t{clip.Text}\t{Speech.Maker(clip.Voice)}";
    }

    /// <summary>The word records of a word file.</summary>
    public static List<GmDataInfo_QuestTable> Records(byte[] wordFile)
    {
        var sinks = EngineLog.Sinks;
        // The registry logs as it reads; a tool's output has no place for it.
        EngineLog.SetSinks(new MemoryLogSink());
        try
        {
            var registry = GmDataInfoManager.Instance ?? new GmDataInfoManager();
            registry.ReadAllBinaryDataInfos(wordFile, clearFirst: true);
            return [.. GmDataInfoManager.GetDataInfos(eDataInfoType.QuestTable).Values.OfType<GmDataInfo_QuestTable>().OrderBy(r => r.Key)];
        }
        finally
        {
            EngineLog.SetSinks([.. sinks]);
        }
    }

    /// <summary>The clips the records need, each text once, with what keeps a text from naming one.</summary>
    public static List<Clip> Clips(IEnumerable<GmDataInfo_QuestTable> records, List<string> problems)
    {
        var clips = new Dictionary<string, Clip>(StringComparer.Ordinal);
        var names = new Dictionary<string, (string Text, bool IsWord, int Key)>(StringComparer.OrdinalIgnoreCase);
        foreach (var record in records)
        {
            foreach (var (text, isWord) in new[] { (record.EnglishWord, true), (record.KoreaWord, false) })
            {
                if (string.IsNullOrEmpty(text) || clips.ContainsKey(text) && clips[text].Voice == (isWord ? Speech.English : Speech.Korean))
                {
                    continue;
                }
                if (!WordListCheck.IsSafeName(text))
                {
                    problems.Add($"key {record.Key}: '{text}' cannot name a sound file");
                    continue;
                }
                var before = problems.Count;
                WordListCheck.CheckClipName(problems, names, text, isWord, record.Key);
                if (problems.Count == before)
                {
                    clips[text] = new Clip(text, isWord ? Speech.English : Speech.Korean);
                }
            }
        }
        return [.. clips.Values.OrderBy(c => c.Path, StringComparer.Ordinal)];
    }

    // Speech and effects share the folder; an effect named like a word would be played for it.
    private static IEnumerable<string> EffectsNamedLikeClips(string content, List<Clip> clips)
    {
        var folder = Path.Combine(content, Folder);
        if (!Directory.Exists(folder))
        {
            yield break;
        }
        var texts = clips.ToDictionary(c => c.Text, StringComparer.OrdinalIgnoreCase);
        foreach (var file in Directory.EnumerateFiles(folder).Order(StringComparer.Ordinal))
        {
            var name = Path.GetFileName(file);
            var stem = Path.GetFileNameWithoutExtension(file);
            if (name.EndsWith(".manifest", StringComparison.Ordinal) || !texts.TryGetValue(stem, out var clip) || name == clip.Text + ".ogg")
            {
                continue;
            }
            yield return $"the effect '{Folder}/{name}' bears the name of the word or meaning '{clip.Text}' (ignoring case); rename the effect (effects are named {WordListCheck.EffectPrefix}…)";
        }
    }
}
