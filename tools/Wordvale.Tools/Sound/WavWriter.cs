using System.Buffers.Binary;

namespace Wordvale.Tools.Sound;

/// <summary>Writes RIFF/WAVE files of 16-bit PCM, mono, 44.1 kHz unless told otherwise: a 44-byte header and the samples.</summary>
public static class WavWriter
{
    public const int SampleRate = 44100;

    /// <summary>
    /// Encodes samples in [-1, 1]; louder ones are clipped, not wrapped, and NaN is written as silence.
    /// Rounding is to nearest, so the same floats always give the same bytes.
    /// </summary>
    public static byte[] Write(ReadOnlySpan<float> samples, int sampleRate = SampleRate)
    {
        const int channels = 1;
        const int bytesPerSample = 2;
        var dataSize = samples.Length * bytesPerSample;
        var file = new byte[44 + dataSize];
        var s = file.AsSpan();
        "RIFF"u8.CopyTo(s);
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + dataSize);
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], channels);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], sampleRate * channels * bytesPerSample);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], channels * bytesPerSample);
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 8 * bytesPerSample);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], dataSize);
        for (var i = 0; i < samples.Length; i++)
        {
            BinaryPrimitives.WriteInt16LittleEndian(s[(44 + 2 * i)..], ToPcm(samples[i]));
        }
        return file;
    }

    private static short ToPcm(float sample)
    {
        if (float.IsNaN(sample))
        {
            return 0;
        }
        return (short)MathF.Round(Math.Clamp(sample, -1f, 1f) * 32767f, MidpointRounding.ToEven);
    }
}
