/*
 * Pins the byte layout that WavWriter.Write produces: a 44-byte header followed by little-endian
 * 16-bit samples. The header fields are read back at fixed offsets and compared with values worked
 * out from the sample count, then the sample data is decoded and compared with exact integers.
 * Empty input has to give the header alone.
 */
using System.Buffers.Binary;
using System.Text;
using Wordvale.Tools.Sound;

namespace Wordvale.Tools.Tests;

public sealed class WavWriterTests
{
    [Fact]
    public void Writes_a_16_bit_mono_PCM_header_and_clips_instead_of_wrapping()
    {
        float[] samples = [0f, 1f, -1f, 0.5f, 2f, -3f, float.NaN, -0.25f];

        var wav = WavWriter.Write(samples);
        var s = wav.AsSpan();

        Assert.Equal(44 + 2 * samples.Length, wav.Length);
        Assert.Equal("RIFF", Encoding.ASCII.GetString(s[..4]));
        // The RIFF size leaves out the first 8 bytes: 8 samples make 44 + 16 = 60 bytes, so the
        // field holds 52.
        Assert.Equal(wav.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(s[4..]));
        Assert.Equal("WAVEfmt ", Encoding.ASCII.GetString(s[8..16]));
        var format = (
            Size: BinaryPrimitives.ReadInt32LittleEndian(s[16..]),
            Pcm: BinaryPrimitives.ReadInt16LittleEndian(s[20..]),
            Channels: BinaryPrimitives.ReadInt16LittleEndian(s[22..]),
            Rate: BinaryPrimitives.ReadInt32LittleEndian(s[24..]),
            ByteRate: BinaryPrimitives.ReadInt32LittleEndian(s[28..]),
            BlockAlign: BinaryPrimitives.ReadInt16LittleEndian(s[32..]),
            Bits: BinaryPrimitives.ReadInt16LittleEndian(s[34..]));
        Assert.Equal((16, (short)1, (short)1, 44100, 88200, (short)2, (short)16), format);
        Assert.Equal("data", Encoding.ASCII.GetString(s[36..40]));
        Assert.Equal(2 * samples.Length, BinaryPrimitives.ReadInt32LittleEndian(s[40..]));

        var pcm = Enumerable.Range(0, samples.Length).Select(i => BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(44 + 2 * i))).ToArray();
        // The scale is 32767 both ways, so -1 gives -32767. 0.5 is 16383.5 and rounds to 16384, 2
        // and -3 clip, and NaN becomes 0.
        Assert.Equal(new short[] { 0, 32767, -32767, 16384, 32767, -32767, 0, -8192 }, pcm);
    }

    [Fact]
    public void No_samples_give_a_valid_empty_file()
    {
        var wav = WavWriter.Write([]);
        Assert.Equal(44, wav.Length);
        Assert.Equal(0, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(40)));
    }
}
