/*
 * Computes all sizes from the sample count up front, so the header goes out first and the stream
 * never has to seek back.
 */
using System.Buffers.Binary;

namespace Wordvale.Desktop;

/// <summary>Writes 16-bit PCM RIFF wave files.</summary>
internal static class WavWriter
{
    /// <summary>
    /// Samples of several channels must be interleaved; the caller keeps ownership of the stream.
    /// </summary>
    public static void Write(Stream output, ReadOnlySpan<short> samples, int channels, int sampleRate)
    {
        var dataBytes = samples.Length * 2;
        Span<byte> header = stackalloc byte[44];
        "RIFF"u8.CopyTo(header);
        // Counts the bytes after this field: 44 - 8 = 36 of header plus the data, so 8820 samples
        // give 17676.
        BinaryPrimitives.WriteInt32LittleEndian(header[4..], 36 + dataBytes);
        "WAVEfmt "u8.CopyTo(header[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(header[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(header[20..], 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(header[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(header[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(header[28..], sampleRate * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(header[32..], (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(header[34..], 16);
        "data"u8.CopyTo(header[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(header[40..], dataBytes);
        output.Write(header);
        // Allocated once outside the loop, because stackalloc memory is freed only when the method
        // returns.
        Span<byte> sample = stackalloc byte[2];
        foreach (var s in samples)
        {
            BinaryPrimitives.WriteInt16LittleEndian(sample, s);
            output.Write(sample);
        }
    }
}
