/*
 * Scores how well an offline recogniser picks out each English word of the word file from its
 * clip, and turns the score into an exit code. Run parses the switches, reads the words and hands
 * both to Check. Check gets one sample per word, either from Committed (clips on disk) or from
 * Speak (a voice rendering now), and both resample to the recogniser's rate so that the scoring is
 * the same for either source. Results are matched to words by position, so the lists given to the
 * recogniser must keep their order.
 */
using System.Diagnostics;
using System.Globalization;
using Velnix;
using Wordvale.Tools.Sound;

namespace Wordvale.Tools;

/// <summary>
/// check-speech: how clearly the English clips say their words, measured by an offline recogniser
/// (pocketsphinx, choosing among all the word file's English words): the committed clips of the
/// content folder, or clips a named voice speaks now into a temporary folder. Prints each word's
/// result, the accuracy and the clips' lengths and size; fails below <c>--min</c>.
/// </summary>
internal static class CheckSpeechCommand
{
    private const string Usage = "usage: check-speech [--words FILE] [--content DIR] [--voice SYNTHESIZER:VOICE [--quality Q]] [--min PERCENT]";

    /// <summary>
    /// A null Voice selects the committed clips. A null Quality means that spoken clips stay WAV
    /// and are not encoded.
    /// </summary>
    private sealed record Options(string Words, string Content, SpeechVoice? Voice, int? Quality, double Min);

    /// <summary>One word's clip as the recogniser gets it, with what it weighs as a file.</summary>
    private sealed record Sample(short[] Pcm, float Length, long Bytes);

    /// <summary>
    /// Returns 2 for bad arguments, 1 when an input is missing or unreadable or the accuracy is
    /// under the minimum, and 0 otherwise.
    /// </summary>
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        Options options;
        try
        {
            options = Parse(args);
        }
        catch (ArgumentException e)
        {
            error.WriteLine($"check-speech: {e.Message}");
            error.WriteLine(Usage);
            return 2;
        }
        // && binds tighter than ||, so the word file is needed in both modes but the content
        // folder only when no voice is given.
        if (!File.Exists(options.Words) || options.Voice is null && !Directory.Exists(options.Content))
        {
            error.WriteLine($"check-speech: no word file '{options.Words}' or content folder '{options.Content}' (run it from the repository root, or name them with --words and --content).");
            return 1;
        }

        List<string> words;
        try
        {
            words = EnglishWords(File.ReadAllBytes(options.Words));
        }
        catch (Exception e) when (e is IOException or InvalidDataException or VSerializationException)
        {
            error.WriteLine($"check-speech: '{options.Words}' cannot be read: {e.Message}");
            return 1;
        }

        try
        {
            return Check(options, words, output);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            error.WriteLine($"check-speech: {e.Message}");
            return 1;
        }
        catch (AggregateException e) when (e.InnerExceptions.All(x => x is IOException or InvalidDataException))
        {
            error.WriteLine($"check-speech: {e.InnerExceptions[0].Message}");
            return 1;
        }
    }

    private static int Check(Options options, List<string> words, TextWriter output)
    {
        var dictionary = Recogniser.Dictionary();
        // A word the dictionary cannot spell is not in the grammar, so it can never be heard.
        var unknown = words.Where(w => dictionary.OfPhrase(w).Count == 0).ToHashSet(StringComparer.Ordinal);
        var clock = Stopwatch.StartNew();
        // Giving --quality does two things: it replaces the voice's own quality and it turns
        // encoding on. Without it the recogniser hears the uncompressed speech.
        var samples = options.Voice is { } voice ? Speak(words, voice with { Quality = options.Quality ?? voice.Quality }, encode: options.Quality is not null) : Committed(words, options.Content);
        var made = clock.Elapsed;
        // heard[i] answers decoded[i], so both loops below rely on this order. The recogniser
        // still chooses among all the words its dictionary knows, including those without a clip.
        var decoded = words.Where(w => samples[w] is not null && !unknown.Contains(w)).ToList();
        var heard = Recogniser.Recognise([.. words.Where(w => !unknown.Contains(w))], [.. decoded.Select(w => samples[w]!.Pcm)], dictionary);

        var right = 0;
        for (var i = 0; i < decoded.Count; i++)
        {
            var (word, said) = (decoded[i], heard[i]);
            // A word that sounds the same counts as right, since sound alone cannot tell the two
            // spellings apart.
            var ok = dictionary.SoundsAlike(word, said);
            right += ok ? 1 : 0;
            var note = said.Length == 0 ? ": heard nothing" : ok && said != word.ToLowerInvariant() ? $" (heard '{said}', said the same way)" : ok ? "" : $": heard '{said}'";
            output.WriteLine($"  {(ok ? "ok   " : "WRONG")} {word}{note}");
        }
        foreach (var word in words.Where(w => samples[w] is null))
        {
            output.WriteLine($"  WRONG {word}: no clip Sound/Etc/{word}.ogg");
        }
        foreach (var word in unknown)
        {
            output.WriteLine($"  WRONG {word}: not in the recogniser's dictionary");
        }

        // Divides by all the words, so one without a clip or a dictionary entry lowers the score:
        // 190 right of 200 gives 95 % even if the other 10 were never played. An empty word list
        // counts as 100.
        var accuracy = words.Count == 0 ? 100 : 100.0 * right / words.Count;
        var source = options.Voice is { } v
            ? $"{v.Id} spoken now ({(options.Quality is { } q ? $"Ogg Vorbis quality {q}" : "not encoded")}) in {made.TotalSeconds:F1} s"
            : $"the clips in '{Path.Combine(options.Content, MakeSpeechCommand.Folder)}'";
        output.WriteLine(Invariant($"check-speech: {right} of {words.Count} words recognised ({accuracy:F1} %), {source}."));
        // Sorted because Median and the longest length, lengths[^1], both depend on it.
        var lengths = words.Select(w => samples[w]).OfType<Sample>().Select(s => s.Length).Order().ToList();
        if (lengths.Count > 0)
        {
            var longest = Enumerable.MaxBy(words.Where(w => samples[w] is not null), w => samples[w]!.Length);
            output.WriteLine(Invariant(
                $"check-speech: clips {lengths.Average():F3} s long on average, median {Median(lengths):F3} s, longest {lengths[^1]:F3} s ('{longest}'); {lengths.Count(l => l > 0.45f)} over 0.45 s, {lengths.Count(l => l > 0.5f)} over 0.5 s; {samples.Values.OfType<Sample>().Sum(s => s.Bytes)} bytes in all."));
        }
        // Compares the unrounded figure: 1187 of 1250 is 94.96 %, which prints as 95.0 yet fails
        // --min 95. With the default minimum of 0 this never holds, so wrong words alone do not
        // fail the run.
        if (accuracy < options.Min)
        {
            output.WriteLine(Invariant($"check-speech: the accuracy is under the minimum of {options.Min} %."));
            return 1;
        }
        return 0;
    }

    /// <summary>The committed clip of each word, decoded; none where the clip is missing.</summary>
    private static Dictionary<string, Sample?> Committed(List<string> words, string content)
    {
        var samples = new Dictionary<string, Sample?>(StringComparer.Ordinal);
        foreach (var word in words)
        {
            var file = Path.Combine(content, MakeSpeechCommand.Folder, word + ".ogg");
            if (!File.Exists(file))
            {
                samples[word] = null;
                continue;
            }
            var bytes = File.ReadAllBytes(file);
            AudioClip clip;
            try
            {
                clip = OggVorbisDecoder.Decode(bytes);
            }
            catch (InvalidDataException e)
            {
                // The decoder is given only bytes, so the file's name is added here for the
                // report.
                throw new InvalidDataException($"'{file}': {e.Message}", e);
            }
            // Two channels are interleaved, left and right in turn, and each pair is averaged into
            // one sample. The sum is an int, so 30000 and 20000 give 25000 without overflowing a
            // short.
            var mono = clip.Channels == 1 ? clip.Samples : [.. Enumerable.Range(0, clip.FrameCount).Select(i => (short)((clip.Samples[2 * i] + clip.Samples[2 * i + 1]) / 2))];
            samples[word] = new Sample(Resampler.Resample(mono, clip.SampleRate, Recogniser.SampleRate), clip.Length, bytes.Length);
        }
        return samples;
    }

    /// <summary>Each word spoken by the voice as make-speech would, encoded at its quality and decoded again when <paramref name="encode"/>.</summary>
    private static Dictionary<string, Sample?> Speak(List<string> words, SpeechVoice voice, bool encode)
    {
        var samples = new Dictionary<string, Sample?>(StringComparer.Ordinal);
        // A few words at a time, as make-speech does: the machine is shared.
        Parallel.ForEach(words, new ParallelOptions { MaxDegreeOfParallelism = 4 }, word =>
        {
            var (pcm, rate) = Speech.Render(word, voice);
            var wav = WavWriter.Write(pcm, rate);
            var file = encode ? OggEncoder.Encode(wav, voice.Quality) : wav;
            // Decoding the encoded file again lets the recogniser hear what the compression did to
            // the speech.
            var clip = encode ? OggVorbisDecoder.Decode(file) : WavDecoder.Decode(wav);
            var sample = new Sample(Resampler.Resample(clip.Samples, clip.SampleRate, Recogniser.SampleRate), clip.Length, file.Length);
            // Dictionary does not support concurrent writes. Only the store is locked, so the slow
            // rendering and encoding still run side by side.
            lock (samples)
            {
                samples[word] = sample;
            }
        });
        return samples;
    }

    /// <summary>The word file's English words, each once, in the order of their keys: the order the recogniser takes them in.</summary>
    private static List<string> EnglishWords(byte[] wordFile)
    {
        var records = MakeSpeechCommand.Records(wordFile);
        // Only words that can name a clip (make-speech refuses the others).
        var speakable = MakeSpeechCommand.Clips(records, problems: [])
            .Where(c => c.Voice == Speech.English).Select(c => c.Text).ToHashSet(StringComparer.Ordinal);
        // Distinct keeps the first occurrence, so cat, dog, cat becomes cat, dog. The comparison
        // is case-sensitive.
        return [.. records.Select(r => r.EnglishWord ?? "").Where(speakable.Contains).Distinct(StringComparer.Ordinal)];
    }

    private static Options Parse(IReadOnlyList<string> args)
    {
        var options = new Options(BuildWordFileCommand.DefaultOutput, MakeContentCommand.DefaultContent, null, null, 0);
        for (var i = 0; i < args.Count; i++)
        {
            var value = i + 1 < args.Count ? args[i + 1] : null;
            // The guarded arms must come before the general arms of the same switch: --quality 11
            // fails its guard and falls to the message that gives the range, as does --quality
            // with no value.
            options = (args[i], value) switch
            {
                ("--words", { } words) => options with { Words = words },
                ("--content", { } content) => options with { Content = content },
                ("--voice", { } voice) => options with { Voice = SpeechVoice.Parse(voice) },
                ("--quality", { } q) when int.TryParse(q, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var quality) && quality is >= -1 and <= 10
                    => options with { Quality = quality },
                ("--min", { } m) when double.TryParse(m, NumberStyles.Float, CultureInfo.InvariantCulture, out var min) && min is >= 0 and <= 100
                    => options with { Min = min },
                ("--quality", _) => throw new ArgumentException("--quality takes a whole number from -1 to 10 (oggenc's scale)"),
                ("--min", _) => throw new ArgumentException("--min takes a percentage from 0 to 100"),
                // A switch without its value lands here too, hence both readings.
                _ => throw new ArgumentException($"'{args[i]}' is not an option here, or its value is missing."),
            };
            // Steps over the value just used; each option takes exactly one.
            i++;
        }
        // Checked after the loop so that --quality may come before --voice.
        if (options.Quality is not null && options.Voice is null)
        {
            throw new ArgumentException("--quality goes with --voice: the committed clips are checked as they are");
        }
        return options;
    }

    /// <summary>
    /// Needs a sorted list with at least one entry. An even count averages the middle two: 0.30,
    /// 0.40, 0.44, 0.60 gives 0.42.
    /// </summary>
    private static float Median(List<float> sorted) => sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) / 2;

    /// <summary>
    /// A FormattableString is not yet formatted when it arrives, so its numbers get a decimal point
    /// whatever the machine's culture.
    /// </summary>
    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
