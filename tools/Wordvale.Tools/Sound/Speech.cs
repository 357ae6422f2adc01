using System.Text;

namespace Wordvale.Tools.Sound;

/// <summary>
/// Speaks one text with espeak-ng and makes it a clip: silence trimmed, brought to one loudness, and
/// encoded to Ogg Vorbis. The text goes to espeak-ng in a file; only fixed options and the file's
/// own temporary path are on its command line.
/// </summary>
internal static class Speech
{
    /// <summary>Raised whenever the way a clip is made changes, so every clip is made again.</summary>
    public const int ToolVersion = 1;

    /// <summary>The encoder quality (oggenc's scale): espeak-ng's voice loses nothing audible at 1.</summary>
    public const int Quality = 1;

    /// <summary>How the clip is made, as the manifest records it: this tool's version and the encoder settings.</summary>
    public static string Maker => $"make-speech {ToolVersion} oggenc -q {Quality} --serial {OggEncoder.Serial}";

    /// <summary>The loudness every clip is brought to: the mean power of its voiced parts, about -18 dBFS.</summary>
    public const float TargetRms = 0.126f;

    /// <summary>The highest peak after the gain, about -1 dBFS, so a loud syllable never clips.</summary>
    public const float PeakLimit = 0.89f;

    private const string Program = "espeak-ng";
    private const string Install = "apt-get install -y espeak-ng";

    /// <summary>English words in an American voice, a little slower than espeak-ng's default for young listeners.</summary>
    public static readonly SpeechVoice English = new("en-us", 140);

    public static readonly SpeechVoice Korean = new("ko", 130);

    /// <summary>"espeak-ng 1.51": the version without the data folder espeak-ng also prints.</summary>
    public static string SynthesizerVersion()
    {
        var line = ToolProcess.Run(Program, ["--version"], input: null, Install).Output;
        var marker = "text-to-speech:";
        var at = line.IndexOf(marker, StringComparison.Ordinal);
        var version = at < 0 ? "" : line[(at + marker.Length)..].Trim().Split(' ', 2)[0];
        return version.Length == 0 ? throw new IOException($"{Program} printed no version: {line.Trim()}") : $"{Program} {version}";
    }

    /// <summary>The Ogg Vorbis clip of <paramref name="text"/> spoken by <paramref name="voice"/>.</summary>
    public static byte[] Make(string text, SpeechVoice voice)
    {
        var folder = Directory.CreateTempSubdirectory("wordvale-speech-");
        try
        {
            var textFile = Path.Combine(folder.FullName, "text.txt");
            var wavFile = Path.Combine(folder.FullName, "speech.wav");
            File.WriteAllText(textFile, text, new UTF8Encoding(false));
            ToolProcess.Run(Program, ["-v", voice.Name, "-s", $"{voice.WordsPerMinute}", "-f", textFile, "-w", wavFile], input: null, Install);
            var spoken = WavDecoder.Decode(File.ReadAllBytes(wavFile));
            if (spoken.Channels != 1)
            {
                throw new IOException($"{Program} gave {spoken.Channels} channels instead of one");
            }
            var samples = Normalise(spoken.Samples);
            if (samples.Length == 0)
            {
                throw new IOException($"{Program} spoke nothing for '{text}' with the voice {voice.Name}");
            }
            return OggEncoder.Encode(WavWriter.Write(samples, spoken.SampleRate), Quality);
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
    public static float[] Normalise(ReadOnlySpan<short> pcm)
    {
        const float silence = 0.006f; // about -45 dBFS
        const int window = 441;        // 20 ms at 22.05 kHz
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

/// <summary>An espeak-ng voice by its name and speaking rate.</summary>
internal sealed record SpeechVoice(string Name, int WordsPerMinute)
{
    /// <summary>How the voice is written in the speech manifest.</summary>
    public override string ToString() => $"{Name} -s {WordsPerMinute}";
}
