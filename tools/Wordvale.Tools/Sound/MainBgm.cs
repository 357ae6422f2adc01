/*
 * Synthesizes one fixed tune into a single sample buffer. Render walks the bars, reading the same
 * row of Melody and Chords for each, and turns table steps into sample offsets and, through
 * Seconds, into durations. Synth.Render adds each voice to what the buffer already holds, so the
 * order of the parts does not matter but their volumes add up where they overlap.
 */
namespace Wordvale.Tools.Sound;

/// <summary>
/// "Sound/BGM/MainBGM": an eight-bar chiptune loop in C major at 150 beats a minute (12.8 s). Every
/// note ends inside the loop, so it repeats without a click: melody on a soft square, bass on a
/// triangle, off-beat chord stabs, and a light kick, snare and hi-hat.
/// </summary>
public static class MainBgm
{
    /// <summary>A sixteenth note: a tenth of a second, a whole number of samples.</summary>
    public const int Step = WavWriter.SampleRate / 10;

    public const int StepsPerBar = 16;

    /// <summary>
    /// Render indexes Chords and Melody up to this count, so raising it needs a further row in both
    /// tables.
    /// </summary>
    public const int Bars = 8;

    /// <summary>
    /// One row per bar: the first note is the bass root, and the others are sounded together as the
    /// stabs.
    /// </summary>
    private static readonly string[][] Chords =
    [
        ["C3", "C4", "E4", "G4"],
        ["G2", "B3", "D4", "G4"],
        ["A2", "A3", "C4", "E4"],
        ["F2", "A3", "C4", "F4"],
        ["C3", "C4", "E4", "G4"],
        ["G2", "B3", "D4", "G4"],
        ["F2", "A3", "C4", "F4"],
        ["G2", "B3", "D4", "F4"],
    ];

    // (step in the bar, length in steps, note) per bar.
    private static readonly (int Step, int Length, string Note)[][] Melody =
    [
        [(0, 4, "E5"), (4, 2, "G5"), (6, 2, "E5"), (8, 4, "C5"), (12, 4, "D5")],
        [(0, 4, "D5"), (4, 2, "B4"), (6, 2, "D5"), (8, 6, "G5")],
        [(0, 2, "C5"), (2, 2, "E5"), (4, 4, "A5"), (8, 2, "G5"), (10, 2, "E5"), (12, 4, "C5")],
        [(0, 2, "A4"), (2, 2, "C5"), (4, 4, "F5"), (8, 2, "E5"), (10, 2, "D5"), (12, 4, "C5")],
        [(0, 2, "E5"), (2, 2, "E5"), (4, 4, "G5"), (8, 4, "C6"), (12, 4, "G5")],
        [(0, 4, "B5"), (4, 2, "A5"), (6, 2, "G5"), (8, 8, "D5")],
        [(0, 2, "C5"), (2, 2, "D5"), (4, 2, "F5"), (6, 2, "A5"), (8, 4, "G5"), (12, 4, "F5")],
        [(0, 4, "E5"), (4, 4, "D5"), (8, 4, "B4"), (12, 4, "D5")],
    ];

    public static float[] Render()
    {
        var buffer = new float[Bars * StepsPerBar * Step];
        for (var bar = 0; bar < Bars; bar++)
        {
            // In samples: bar 2 starts at step 32, which is 3.2 s in.
            var barStart = bar * StepsPerBar * Step;
            foreach (var (step, length, note) in Melody[bar])
            {
                var f = Synth.Note(note);
                // Equal start and end frequencies hold the pitch steady; only notes of four steps
                // or more get vibrato.
                Synth.Render(buffer, barStart + step * Step, new Voice(Wave.Square, f, f, Seconds(length), 0.16f)
                {
                    Duty = 0.25, Attack = 0.006, Decay = 0.12, Sustain = 0.6f, Release = 0.04,
                    VibratoDepth = length >= 4 ? 0.006 : 0, VibratoRate = 5.5, Soften = 0.45f,
                });
                // A quiet echo an octave down and a step later thickens the lead.
                Synth.Render(buffer, barStart + step * Step, new Voice(Wave.Triangle, f / 2, f / 2, Seconds(length), 0.08f)
                {
                    Attack = 0.01, Decay = 0.1, Sustain = 0.6f, Release = 0.04,
                });
            }

            var chord = Chords[bar];
            var root = Synth.Note(chord[0]);
            // A pure 3:2 fifth computed from the root, not looked up: C3 at about 130.8 Hz gives
            // about 196.2 Hz.
            var fifth = root * 1.5;
            (int Step, double Freq)[] bass = [(0, root), (4, fifth), (8, root * 2), (12, fifth)];
            foreach (var (step, f) in bass)
            {
                // Three steps of sound in a four-step slot leave a one-step gap before the next
                // bass note.
                Synth.Render(buffer, barStart + step * Step, new Voice(Wave.Triangle, f, f, Seconds(3), 0.3f)
                {
                    Attack = 0.004, Decay = 0.15, Sustain = 0.55f, Release = 0.05,
                });
            }

            // These steps fall midway between the bass notes at 0, 4, 8 and 12.
            foreach (var step in new[] { 2, 6, 10, 14 })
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

            for (var step = 0; step < StepsPerBar; step++)
            {
                var at = barStart + step * Step;
                // The remainders place the kick on steps 0 and 8 and the snare on 4 and 12.
                if (step % 8 == 0)
                {
                    // The fall from 150 to 45 Hz within 0.11 s makes the thump.
                    Synth.Render(buffer, at, new Voice(Wave.Triangle, 150, 45, 0.11, 0.45f) { Attack = 0.001, Decay = 0.08, Sustain = 0.2f, Release = 0.03 });
                }
                if (step % 8 == 4)
                {
                    // The snare is two voices at once: a noise burst and a short falling tone that
                    // gives it body.
                    Synth.Render(buffer, at, new Voice(Wave.Noise, 7000, 4000, 0.09, 0.12f) { Attack = 0.001, Decay = 0.06, Sustain = 0.15f, Release = 0.03 });
                    Synth.Render(buffer, at, new Voice(Wave.Triangle, 240, 160, 0.06, 0.15f) { Attack = 0.001, Decay = 0.04, Sustain = 0.2f, Release = 0.02 });
                }
                if (step % 2 == 0)
                {
                    // Hats sound on even steps, louder on 2, 6, 10 and 14, where the stabs are.
                    Synth.Render(buffer, at, new Voice(Wave.Noise, 16000, 16000, 0.025, step % 4 == 2 ? 0.05f : 0.03f) { Attack = 0.001, Decay = 0.015, Sustain = 0.1f, Release = 0.008 });
                }
            }
        }
        return buffer;
    }

    /// <summary>
    /// The cast comes first so the division is not done in integers: 3 steps give 0.3 s, where
    /// integer division would give 0.
    /// </summary>
    private static double Seconds(int steps) => (double)steps * Step / WavWriter.SampleRate;
}
