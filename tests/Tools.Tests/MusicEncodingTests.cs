using Wordvale.Tools.Sound;

namespace Wordvale.Tools.Tests;

/// <summary>Runs the real oggenc (the test script installs it) and the engine's decoder.</summary>
public sealed class MusicEncodingTests
{
    // Tempos whose loops the encoder pads past their end; the shipped tempos happen not to.
    [Theory]
    [InlineData("BeachBGM", 4009)]
    [InlineData("MainBGM", 4200)]
    [InlineData("BattleBGM", 4009)]
    public void A_loop_at_any_tempo_decodes_to_exactly_the_samples_encoded(string name, int step)
    {
        var song = Retimed(Music.All().Single(m => m.Name == name).Song, step);
        var wav = WavWriter.Write(song.Render());
        var pcm = WavDecoder.Decode(wav);

        var decoded = OggVorbisDecoder.Decode(OggEncoder.Encode(wav, ContentGenerator.MusicQuality));

        Assert.Equal(pcm.FrameCount, decoded.FrameCount);
        // Lossy but in step with the original to the last sample: a shifted or padded clip would score far lower.
        Assert.InRange(SignalToNoise(pcm.Samples, decoded.Samples, 0, pcm.Samples.Length), 18, double.MaxValue);
        Assert.InRange(SignalToNoise(pcm.Samples, decoded.Samples, pcm.Samples.Length - step, pcm.Samples.Length), 12, double.MaxValue);
    }

    private static Song Retimed(Song s, int step) => new()
    {
        Step = step, StepsPerBar = s.StepsPerBar, Chords = s.Chords, Melody = s.Melody, Bass = s.Bass,
        Stabs = s.Stabs, Kicks = s.Kicks, Snares = s.Snares, HatEvery = s.HatEvery, LeadVolume = s.LeadVolume, LeadDuty = s.LeadDuty,
    };

    private static double SignalToNoise(short[] original, short[] decoded, int from, int to)
    {
        double signal = 0, noise = 0;
        for (var i = from; i < to; i++)
        {
            signal += (double)original[i] * original[i];
            noise += (double)(original[i] - decoded[i]) * (original[i] - decoded[i]);
        }
        return 10 * Math.Log10(signal / Math.Max(noise, 1));
    }
}
