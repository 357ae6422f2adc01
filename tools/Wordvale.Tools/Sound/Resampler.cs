namespace Wordvale.Tools.Sound;

/// <summary>Changes a mono clip's sample rate with a windowed-sinc filter (the recogniser reads 16 kHz only).</summary>
internal static class Resampler
{
    // Zero crossings of the filter on each side; 16 keeps aliasing well under the speech.
    private const int Crossings = 16;

    public static short[] Resample(ReadOnlySpan<short> input, int from, int to)
    {
        if (from == to)
        {
            return input.ToArray();
        }
        // Cut off a little under the lower rate's Nyquist frequency, in cycles per input sample.
        var cutoff = 0.95 * Math.Min(1.0, (double)to / from);
        var half = Crossings / cutoff;
        var output = new short[(int)((long)input.Length * to / from)];
        for (var n = 0; n < output.Length; n++)
        {
            var at = (double)n * from / to;
            var first = Math.Max(0, (int)Math.Ceiling(at - half));
            var last = Math.Min(input.Length - 1, (int)Math.Floor(at + half));
            double sum = 0;
            for (var k = first; k <= last; k++)
            {
                var x = at - k;
                var window = 0.5 + 0.5 * Math.Cos(Math.PI * x / half);
                sum += input[k] * cutoff * Sinc(cutoff * x) * window;
            }
            output[n] = (short)Math.Clamp(Math.Round(sum), short.MinValue, short.MaxValue);
        }
        return output;
    }

    private static double Sinc(double x) => x == 0 ? 1 : Math.Sin(Math.PI * x) / (Math.PI * x);
}
