using System.Text;

namespace Wordvale.Tools.Sound;

/// <summary>
/// Speaks one text with a voice and makes it a clip: silence trimmed, brought to one loudness, and
/// encoded to Ogg Vorbis at the voice's quality. The text goes to the synthesizer in a file; only
/// fixed options, the voice's checked name and the file's own temporary path are on its command line.
/// </summary>
internal static class Speech
{
    /// <summary>Raised whenever the way a clip is made changes, so every clip is made again.</summary>
    public const int ToolVersion = 1;

    /// <summary>The loudness every clip is brought to: the mean power of its voiced parts, about -18 dBFS.</summary>
    public const float TargetRms = 0.126f;

    /// <summary>The highest peak after the gain, about -1 dBFS, so a loud syllable never clips.</summary>
    public const float PeakLimit = 0.89f;

    /// <summary>
    /// English words in the voice check-speech ranks clearest among Debian's permissively licensed
    /// ones, at the smallest quality that keeps its accuracy (docs/content.md has the measurements).
    /// </summary>
    public static readonly SpeechVoice English = new FliteVoice("rms") { Quality = 3 };

    /// <summary>Korean meanings: espeak-ng is the only Korean voice Debian offers; its voice loses nothing audible at quality 1.</summary>
    public static readonly SpeechVoice Korean = new EspeakVoice("ko", 130) { Quality = 1 };

    /// <summary>How a clip of <paramref name="voice"/> is made, as the manifest records it: this tool's version and the encoder settings.</summary>
    public static string Maker(SpeechVoice voice) => $"make-speech {ToolVersion} oggenc -q {voice.Quality} --serial {OggEncoder.Serial}";

    /// <summary>The Ogg Vorbis clip of <paramref name="text"/> spoken by <paramref name="voice"/>.</summary>
    public static byte[] Make(string text, SpeechVoice voice)
    {
        var (samples, sampleRate) = Render(text, voice);
        return OggEncoder.Encode(WavWriter.Write(samples, sampleRate), voice.Quality);
    }

    /// <summary>The trimmed, normalised samples of <paramref name="text"/> spoken by <paramref name="voice"/>, at the voice's own rate.</summary>
    public static (float[] Samples, int SampleRate) Render(string text, SpeechVoice voice)
    {
        var folder = Directory.CreateTempSubdirectory("wordvale-speech-");
        try
        {
            var textFile = Path.Combine(folder.FullName, "text.txt");
            var wavFile = Path.Combine(folder.FullName, "speech.wav");
            File.WriteAllText(textFile, text, new UTF8Encoding(false));
            voice.Speak(textFile, wavFile);
            var spoken = WavDecoder.Decode(File.ReadAllBytes(wavFile));
            if (spoken.Channels != 1)
            {
                throw new IOException($"{voice.Synthesizer} gave {spoken.Channels} channels instead of one");
            }
            var samples = Normalise(spoken.Samples, spoken.SampleRate);
            if (samples.Length == 0)
            {
                throw new IOException($"{voice.Synthesizer} spoke nothing for '{text}' with the voice {voice.Name}");
            }
            return (samples, spoken.SampleRate);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    /// <summary>
    /// Trims the silence around the voice (keeping a short margin), scales the voiced parts to
    /// <see cref="TargetRms"/> within <see cref="PeakLimit"/>, and fades the ends so nothing clicks.
    /// </summary>
    public static float[] Normalise(ReadOnlySpan<short> pcm, int sampleRate)
    {
        const float silence = 0.006f; // about -45 dBFS
        var window = sampleRate / 50;  // 20 ms
        var first = -1;
        var last = -1;
        for (var i = 0; i < pcm.Length; i++)
        {
            if (MathF.Abs(pcm[i] / 32768f) > silence)
            {
                first = first < 0 ? i : first;
                last = i;
            }
        }
        if (first < 0)
        {
            return [];
        }
        first = Math.Max(0, first - window);
        last = Math.Min(pcm.Length - 1, last + window);
        var samples = new float[last - first + 1];
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] = pcm[first + i] / 32768f;
        }

        // Loudness over the windows that carry voice, so pauses between syllables do not count.
        double power = 0;
        var voiced = 0;
        var peak = 0f;
        for (var start = 0; start < samples.Length; start += window)
        {
            double sum = 0;
            var end = Math.Min(samples.Length, start + window);
            for (var i = start; i < end; i++)
            {
                sum += samples[i] * samples[i];
                peak = MathF.Max(peak, MathF.Abs(samples[i]));
            }
            if (sum / (end - start) > silence * silence * 16)
            {
                power += sum;
                voiced += end - start;
            }
        }
        var rms = voiced > 0 ? (float)Math.Sqrt(power / voiced) : peak;
        var gain = Math.Min(TargetRms / rms, PeakLimit / peak);
        var fade = Math.Min(window / 2, samples.Length / 2);
        for (var i = 0; i < samples.Length; i++)
        {
            var edge = Math.Min(i, samples.Length - 1 - i);
            samples[i] *= gain * (edge < fade ? (float)edge / fade : 1f);
        }
        return samples;
    }
}
