namespace Wordvale.Tools.Sound;

/// <summary>
/// A chiptune loop of bars of sixteenth-note steps: a lead on a soft square doubled an octave down
/// on a triangle, a triangle bass on each bar's chord root, off-beat chord stabs, and a kick, snare
/// and hi-hat. Every note ends inside the loop, so it repeats without a click.
/// </summary>
public sealed class Song
{
    /// <summary>Samples per sixteenth note; a whole number keeps every bar the same length.</summary>
    public required int Step { get; init; }

    public int StepsPerBar { get; init; } = 16;

    /// <summary>Per bar: the bass root first, then the tones of the stabs.</summary>
    public required string[][] Chords { get; init; }

    /// <summary>Per bar: (step in the bar, length in steps, note).</summary>
    public required (int Step, int Length, string Note)[][] Melody { get; init; }

    /// <summary>Bass notes in a bar: (step, length in steps, frequency ratio to the root).</summary>
    public required (int Step, int Length, double Ratio)[] Bass { get; init; }

    public required int[] Stabs { get; init; }

    public required int[] Kicks { get; init; }

    public required int[] Snares { get; init; }

    /// <summary>A hi-hat every this many steps (accented off the beat).</summary>
    public int HatEvery { get; init; } = 2;

    public float LeadVolume { get; init; } = 0.16f;

    public double LeadDuty { get; init; } = 0.25;

    public int Bars => Melody.Length;

    public int Length => Bars * StepsPerBar * Step;

    public float[] Render()
    {
        if (Chords.Length != Melody.Length)
        {
            throw new InvalidOperationException($"{Chords.Length} chords for {Melody.Length} bars of melody");
        }
        var buffer = new float[Length];
        for (var bar = 0; bar < Bars; bar++)
        {
            var barStart = bar * StepsPerBar * Step;
            foreach (var (step, length, note) in Melody[bar])
            {
                var f = Synth.Note(note);
                Synth.Render(buffer, barStart + step * Step, new Voice(Wave.Square, f, f, Seconds(length), LeadVolume)
                {
                    Duty = LeadDuty, Attack = 0.006, Decay = 0.12, Sustain = 0.6f, Release = 0.04,
                    VibratoDepth = length >= 4 ? 0.006 : 0, VibratoRate = 5.5, Soften = 0.45f,
                });
                Synth.Render(buffer, barStart + step * Step, new Voice(Wave.Triangle, f / 2, f / 2, Seconds(length), LeadVolume / 2)
                {
                    Attack = 0.01, Decay = 0.1, Sustain = 0.6f, Release = 0.04,
                });
            }

            var chord = Chords[bar];
            var root = Synth.Note(chord[0]);
            foreach (var (step, length, ratio) in Bass)
            {
                var f = root * ratio;
                Synth.Render(buffer, barStart + step * Step, new Voice(Wave.Triangle, f, f, Seconds(length), 0.3f)
                {
                    Attack = 0.004, Decay = 0.15, Sustain = 0.55f, Release = 0.05,
                });
            }

            foreach (var step in Stabs)
            {
                foreach (var tone in chord.Skip(1))
                {
                    var f = Synth.Note(tone);
                    Synth.Render(buffer, barStart + step * Step, new Voice(Wave.Square, f, f, Seconds(1) * 0.8, 0.035f)
                    {
                        Duty = 0.5, Attack = 0.003, Decay = 0.05, Sustain = 0.3f, Release = 0.02, Soften = 0.6f,
                    });
                }
            }

            foreach (var step in Kicks)
            {
                Synth.Render(buffer, barStart + step * Step, new Voice(Wave.Triangle, 150, 45, 0.11, 0.45f) { Attack = 0.001, Decay = 0.08, Sustain = 0.2f, Release = 0.03 });
            }
            foreach (var step in Snares)
            {
                Synth.Render(buffer, barStart + step * Step, new Voice(Wave.Noise, 7000, 4000, 0.09, 0.12f) { Attack = 0.001, Decay = 0.06, Sustain = 0.15f, Release = 0.03 });
                Synth.Render(buffer, barStart + step * Step, new Voice(Wave.Triangle, 240, 160, 0.06, 0.15f) { Attack = 0.001, Decay = 0.04, Sustain = 0.2f, Release = 0.02 });
            }
            for (var step = 0; step < StepsPerBar; step += HatEvery)
            {
                var accent = step % 4 == 2;
                Synth.Render(buffer, barStart + step * Step, new Voice(Wave.Noise, 16000, 16000, 0.025, accent ? 0.05f : 0.03f) { Attack = 0.001, Decay = 0.015, Sustain = 0.1f, Release = 0.008 });
            }
        }
        return buffer;
    }

    private double Seconds(int steps) => (double)steps * Step / WavWriter.SampleRate;
}
