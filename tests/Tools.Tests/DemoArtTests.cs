/*
 * Measures the synthesized chime: the pitch of each note, the peak level and a last sample near
 * zero.
 */
using Wordvale.Tools.Demo;
using Wordvale.Tools.Sound;

namespace Wordvale.Tools.Tests;

public sealed class DemoArtTests
{
    [Fact]
    public void The_chime_is_two_notes_rising_a_fourth_and_ends_in_silence()
    {
        var chime = DemoArt.Chime();

        // Zero crossings over a stretch give the pitch: twice the frequency a second.
        Assert.InRange(Hertz(chime, 0.01, 0.13), 630, 690);   // E5
        Assert.InRange(Hertz(chime, 0.17, 0.35), 850, 910);   // A5
        Assert.InRange(chime.Max(Math.Abs), 0.3f, 0.9f);
        Assert.InRange(Math.Abs(chime[^1]), 0f, 0.001f);
    }

    private static double Hertz(float[] samples, double from, double to)
    {
        var (start, end) = (Synth.Samples(from), Synth.Samples(to));
        var crossings = 0;
        for (var i = start + 1; i < end; i++)
        {
            // A sample of exactly zero is not counted itself; the next non-zero one is, so +, 0, -
            // gives one crossing. At 660 Hz, 0.12 s holds about 158 crossings: 158 / 2 / 0.12 is
            // about 658.
            crossings += Math.Sign(samples[i]) != Math.Sign(samples[i - 1]) && samples[i] != 0 ? 1 : 0;
        }
        return crossings / 2.0 / (to - from);
    }
}
