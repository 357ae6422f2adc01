/*
 * Checks that the WAV decoder turns each supported sample format into signed 16-bit samples, copes
 * with sloppy files, and names the reason when it refuses one. Files are built with
 * ContentFolder.Wav and then cut or overwritten where a test needs damage.
 */
namespace Wordvale.Engine.Tests.Resources;

public sealed class WavDecoderTests
{
    /// <summary>
    /// Channels, bits, raw data and expected samples. 8-bit values become (value - 128) * 256, so
    /// 255 gives 32512. 24-bit values lose their lowest byte: FF 34 12 is 0x1234FF and gives
    /// 0x1234. Floats are scaled by 32768 and clamped, so -2 gives -32768, and NaN becomes silence.
    /// </summary>
    public static TheoryData<int, int, byte[], short[]> Formats => new()
    {
        // 8-bit samples are unsigned around 128.
        { 1, 8, [0, 128, 255], [-32768, 0, 32512] },
        { 2, 8, [128, 0, 255, 128], [0, -32768, 32512, 0] },
        { 1, 16, [0x01, 0x00, 0xFF, 0xFF, 0x00, 0x80], [1, -1, -32768] },
        { 2, 16, [0x10, 0x00, 0x20, 0x00, 0xFF, 0x7F, 0x00, 0x80], [16, 32, 32767, -32768] },
        { 1, 24, [0xFF, 0x34, 0x12, 0x00, 0x00, 0x80], [0x1234, -32768] },
        { 1, 32, [.. BitConverter.GetBytes(0.5f), .. BitConverter.GetBytes(-2f), .. BitConverter.GetBytes(float.NaN)], [16384, -32768, 0] },
    };

    [Theory]
    [MemberData(nameof(Formats))]
    public void Decodes_pcm_and_float_into_16_bit_samples(int channels, int bits, byte[] data, short[] expected)
    {
        // Format 3 marks floating point samples, 1 plain PCM. The three-byte extra chunk makes the
        // decoder skip a chunk with a pad byte before it reaches the data.
        var clip = WavDecoder.Decode(ContentFolder.Wav(channels, 22050, bits, data, format: bits == 32 ? (ushort)3 : (ushort)1, extraChunk: [1, 2, 3]));

        Assert.Equal(expected, clip.Samples);
        Assert.Equal(channels, clip.Channels);
        Assert.Equal(22050, clip.SampleRate);
        Assert.Equal(expected.Length / channels, clip.FrameCount);
    }

    [Fact]
    public void A_cut_off_frame_is_dropped_and_an_oversized_data_length_reads_to_the_end()
    {
        // A stereo 16-bit frame takes four bytes, so six bytes hold one frame and half of another.
        var wav = ContentFolder.Wav(2, 8000, 16, [1, 0, 2, 0, 3, 0]);
        // Streaming writers leave the data size at its maximum.
        wav.AsSpan(wav.Length - 10, 4).Fill(0xFF);

        var clip = WavDecoder.Decode(wav);

        Assert.Equal(new short[] { 1, 2 }, clip.Samples);
    }

    /// <summary>
    /// The 32-bit case is refused because it is declared as integer PCM. Cutting at 36 bytes keeps
    /// the 12-byte RIFF header and the 24-byte fmt chunk and nothing after them.
    /// </summary>
    public static TheoryData<byte[], string> Broken => new()
    {
        { "RIFX\0\0\0\0WAVE"u8.ToArray(), "not a WAV file" },
        { ContentFolder.Wav(1, 8000, 12, new byte[6]), "12-bit" },
        { ContentFolder.Wav(1, 8000, 32, new byte[8]), "32-bit" },
        { ContentFolder.Wav(3, 8000, 16, new byte[6]), "3 channels" },
        { ContentFolder.Wav(1, 8000, 8, new byte[2], format: 6), "encoding 6" },
        { ContentFolder.Wav(1, 8000, 16, [])[..36], "no data chunk" },
        { "RIFF\0\0\0\0WAVEdata\x02\0\0\0\0\0"u8.ToArray(), "before the fmt chunk" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void Rejects_what_it_cannot_read_saying_why(byte[] file, string reason)
    {
        var e = Assert.Throws<InvalidDataException>(() => WavDecoder.Decode(file));
        Assert.Contains(reason, e.Message, StringComparison.Ordinal);
    }
}
