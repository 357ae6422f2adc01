/*
 * Checks the synthesiser from note names up to finished sounds. Synth.Midi and Synth.Note turn a
 * name into a pitch, Synth.Render adds one Voice to a caller's float buffer from a given start
 * sample, and the last test inspects whole rendered effects and songs. Synth.Samples converts
 * seconds to sample counts, so buffer sizes and start offsets share one rounding.
 */
using Wordvale.Tools.Sound;

namespace Wordvale.Tools.Tests;

public sealed class SynthTests
{
    [Theory]
    [InlineData("A4", 69, 440.0)]
    [InlineData("C4", 60, 261.6256)]
    [InlineData("a5", 81, 880.0)]
    [InlineData("F#3", 54, 184.9972)]
    [InlineData("Bb2", 46, 116.5409)]
    [InlineData("C0", 12, 16.3516)]
    public void Note_names_give_MIDI_numbers_and_equal_tempered_frequencies(string name, int midi, double hertz)
    {
        Assert.Equal(midi, Synth.Midi(name));
        Assert.Equal(hertz, Synth.Note(name), 3);
    }

    [Theory]
    [InlineData("H4")]
    [InlineData("C")]
    [InlineData("C#x")]
    public void Bad_note_names_are_refused(string name) => Assert.Throws<FormatException>(() => Synth.Midi(name));

    [Fact]
    public void A_voice_adds_into_the_buffer_ends_silent_and_is_cut_at_the_buffer_end()
    {
        var voice = new Voice(Wave.Square, 440, 440, 0.1, 0.5f) { Release = 0.02 };
        // The voice lasts 0.1 s and starts at 0.1 s, but the buffer stops at 0.15 s, so the second
        // half of the voice has to be dropped without an index error.
        var buffer = new float[Synth.Samples(0.15)];
        Array.Fill(buffer, 0.1f);

        Synth.Render(buffer, Synth.Samples(0.1), voice);

        Assert.All(buffer[..Synth.Samples(0.1)], s => Assert.Equal(0.1f, s));
        // The 0.1 fill lifts the wave, hence the lopsided bounds: a full swing of 0.5 reaches 0.6
        // and -0.4.
        Assert.Contains(buffer, s => s > 0.45f);
        Assert.Contains(buffer, s => s < -0.3f);
        Assert.InRange(Math.Abs(buffer[^1] - 0.1f), 0f, 0.5f);

        var whole = new float[Synth.Samples(0.1)];
        Synth.Render(whole, 0, voice);
        Assert.InRange(Math.Abs(whole[^1]), 0f, 0.001f);
        Assert.Equal(0f, whole[0]);
    }

    [Fact]
    public void Noise_repeats_exactly_and_is_not_a_tone()
    {
        var voice = new Voice(Wave.Noise, 8000, 8000, 0.05, 1f) { Attack = 0, Decay = 0, Sustain = 1f, Release = 0 };
        var a = new float[Synth.Samples(0.05)];
        var b = new float[a.Length];
        Synth.Render(a, 0, voice);
        Synth.Render(b, 0, voice);

        Assert.Equal(a, b);
        // A noise register changes sign at irregular intervals; a square wave's runs would all be one length.
        var runs = new HashSet<int>();
        // On a sign change run is set to 0 and the loop's run++ makes it 1 again, counting the
        // sample that began the new run: signs + + - record a run of 2.
        for (int i = 1, run = 1; i < a.Length; i++, run++)
        {
            if (Math.Sign(a[i]) != Math.Sign(a[i - 1]))
            {
                runs.Add(run);
                run = 0;
            }
        }
        Assert.True(runs.Count > 5, $"only {runs.Count} run lengths");
    }

    [Fact]
    public void Effects_and_music_are_audible_unclipped_and_start_and_end_at_silence()
    {
        var music = Music.All().Select(m => (m.Name, Samples: m.Song.Render())).ToList();

        foreach (var (name, samples) in SoundEffects.All().Concat(music))
        {
            var peak = samples.Max(Math.Abs);
            Assert.True(peak is > 0.2f and < 1f, $"{name}: peak {peak}");
            Assert.True(Math.Abs(samples[0]) < 0.01f && Math.Abs(samples[^1]) < 0.01f, $"{name} clicks at an end: {samples[0]}, {samples[^1]}");
        }
        // 8 to 16 seconds, ends included, is 352,800 to 705,600 samples.
        Assert.All(music, m => Assert.InRange(m.Samples.Length / 44100.0, 8, 16));
    }
}
