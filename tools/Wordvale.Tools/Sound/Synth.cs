namespace Wordvale.Tools.Sound;

/// <summary>
/// Renders voices into a sample buffer. Only additions, multiplications and divisions are used (no
/// library sine or power), so every machine computes the same samples and the files stay byte-identical.
/// </summary>
public static class Synth
{
    private const double SemitoneRatio = 1.0594630943592953; // the twelfth root of two
    private static readonly double[] NoteTable = BuildNoteTable();

    public static int Samples(double seconds) => (int)Math.Round(seconds * WavWriter.SampleRate);

    /// <summary>The frequency of a MIDI note number (69 is A4, 440 Hz).</summary>
    public static double Note(int midi) => NoteTable[Math.Clamp(midi, 0, 127)];

    /// <summary>The frequency of a note written like "C4", "F#5" or "Bb3".</summary>
    public static double Note(string name) => Note(Midi(name));

    public static int Midi(string name)
    {
        int[] steps = [9, 11, 0, 2, 4, 5, 7]; // A B C D E F G from C
        var letter = char.ToUpperInvariant(name[0]);
        if (letter is < 'A' or > 'G')
        {
            throw new FormatException($"'{name}' is not a note name");
        }
        var semitone = steps[letter - 'A'];
        var i = 1;
        if (i < name.Length && name[i] is '#' or 'b')
        {
            semitone += name[i] == '#' ? 1 : -1;
            i++;
        }
        if (i >= name.Length || !int.TryParse(name.AsSpan(i), out var octave))
        {
            throw new FormatException($"'{name}' has no octave");
        }
        return 12 * (octave + 1) + semitone;
    }

    /// <summary>Adds <paramref name="voice"/> into <paramref name="buffer"/> from sample <paramref name="start"/>; what falls past the end is dropped.</summary>
    public static void Render(float[] buffer, int start, Voice voice)
    {
        var length = Samples(voice.Seconds);
        var rate = (double)WavWriter.SampleRate;
        double phase = 0, vibratoPhase = 0;
        ushort lfsr = 1;
        var noiseLevel = 1f;
        float filtered = 0;
        for (var n = 0; n < length && start + n < buffer.Length; n++)
        {
            if (start + n < 0)
            {
                continue;
            }
            var t = (double)n / length;
            var freq = voice.From + (voice.To - voice.From) * t;
            if (voice.VibratoDepth > 0)
            {
                freq *= 1 + voice.VibratoDepth * Triangle(vibratoPhase);
                vibratoPhase = Wrap(vibratoPhase + voice.VibratoRate / rate);
            }

            float sample;
            switch (voice.Wave)
            {
                case Wave.Square:
                    sample = phase < voice.Duty ? 1f : -1f;
                    break;
                case Wave.Triangle:
                    sample = (float)Triangle(phase);
                    break;
                case Wave.Sawtooth:
                    sample = (float)(2 * phase - 1);
                    break;
                default:
                    sample = noiseLevel;
                    break;
            }
            var next = phase + freq / rate;
            if (voice.Wave == Wave.Noise)
            {
                // Clock the register once per period; high voices therefore hiss, low ones rumble.
                for (; next >= 1; next -= 1)
                {
                    var bit = (ushort)((lfsr ^ (lfsr >> 1)) & 1);
                    lfsr = (ushort)((lfsr >> 1) | (bit << 14));
                    noiseLevel = (lfsr & 1) != 0 ? 1f : -1f;
                }
            }
            phase = Wrap(next);

            if (voice.Soften > 0)
            {
                filtered += (1 - voice.Soften) * (sample - filtered);
                sample = filtered;
            }
            buffer[start + n] += sample * voice.Volume * Envelope(voice, n, length);
        }
    }

    private static float Envelope(Voice v, int n, int length)
    {
        var rate = (double)WavWriter.SampleRate;
        var attack = Math.Max(1, (int)(v.Attack * rate));
        var release = Math.Clamp((int)(v.Release * rate), 1, length);
        double level;
        if (n < attack)
        {
            level = (double)n / attack;
        }
        else
        {
            var decay = Math.Max(1, (int)(v.Decay * rate));
            var u = Math.Min(1.0, (double)(n - attack) / decay);
            level = v.Sustain + (1 - v.Sustain) * (1 - u) * (1 - u);
        }
        var left = length - n;
        if (left < release)
        {
            level *= (double)left / release;
        }
        return (float)level;
    }

    /// <summary>A triangle in [-1, 1] over one period of <paramref name="phase"/> in [0, 1).</summary>
    private static double Triangle(double phase) => phase < 0.5 ? 4 * phase - 1 : 3 - 4 * phase;

    private static double Wrap(double phase) => phase >= 1 ? phase - Math.Floor(phase) : phase;

    private static double[] BuildNoteTable()
    {
        var table = new double[128];
        table[69] = 440;
        for (var i = 70; i < 128; i++)
        {
            table[i] = table[i - 1] * SemitoneRatio;
        }
        for (var i = 68; i >= 0; i--)
        {
            table[i] = table[i + 1] / SemitoneRatio;
        }
        return table;
    }
}
