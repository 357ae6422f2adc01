/*
 * Checks that WAV bytes decode into 16-bit samples, and that files the decoder cannot read are
 * rejected with a reason. The theories receive only a case name and look up its data in a static
 * dictionary, so a new case is a new dictionary entry. TestWav builds most of the input files.
 */
namespace Wordvale.Engine.Tests.Resources;

public sealed class WavDecoderTests
{
    // Cases go to the theories by name, so that every runner lists each one as a test of its own.
    private static readonly Dictionary<string, (int Channels, int Bits, byte[] Data, short[] Expected)> s_formats = new()
    {
        // 8-bit samples are unsigned around 128.
        ["8-bit mono"] = (1, 8, [0, 128, 255], [-32768, 0, 32512]),
        ["8-bit stereo"] = (2, 8, [128, 0, 255, 128], [0, -32768, 32512, 0]),
        ["16-bit mono"] = (1, 16, [0x01, 0x00, 0xFF, 0xFF, 0x00, 0x80], [1, -1, -32768]),
        ["16-bit stereo"] = (2, 16, [0x10, 0x00, 0x20, 0x00, 0xFF, 0x7F, 0x00, 0x80], [16, 32, 32767, -32768]),
        ["24-bit mono"] = (1, 24, [0xFF, 0x34, 0x12, 0x00, 0x00, 0x80], [0x1234, -32768]),
        ["32-bit float mono"] = (1, 32, [.. BitConverter.GetBytes(0.5f), .. BitConverter.GetBytes(-2f), .. BitConverter.GetBytes(float.NaN)], [16384, -32768, 0]),
    };

    public static TheoryData<string> Formats => new(s_formats.Keys);

    [Theory]
    [MemberData(nameof(Formats))]
    public void Decodes_pcm_and_float_into_16_bit_samples(string format)
    {
        var (channels, bits, data, expected) = s_formats[format];
        var clip = WavDecoder.Decode(TestWav.Pcm(channels, 22050, bits, data, format: bits == 32 ? (ushort)3 : (ushort)1, extraChunk: [1, 2, 3]));

        // 8-bit 255 becomes (255 - 128) * 256 = 32512, and 24-bit FF 34 12 loses its low byte to
        // give 0x1234. Float 0.5 scales to 16384, -2 is clamped to -32768 and NaN becomes 0.
        Assert.Equal(expected, clip.Samples);
        Assert.Equal(channels, clip.Channels);
        Assert.Equal(22050, clip.SampleRate);
        Assert.Equal(expected.Length / channels, clip.FrameCount);
    }

    [Fact]
    public void A_cut_off_frame_is_dropped_and_an_oversized_data_length_reads_to_the_end()
    {
        // A stereo 16-bit frame takes 4 bytes, so these 6 hold one frame and half of another. The
        // size field is the 4 bytes just before the data, hence Length - 10.
        var wav = TestWav.Pcm(2, 8000, 16, [1, 0, 2, 0, 3, 0]);
        // Streaming writers leave the data size at its maximum.
        wav.AsSpan(wav.Length - 10, 4).Fill(0xFF);

        var clip = WavDecoder.Decode(wav);

        Assert.Equal(new short[] { 1, 2 }, clip.Samples);
    }

    // By the reason the decoder must give.
    private static readonly Dictionary<string, Func<byte[]>> s_broken = new()
    {
        ["not a WAV file"] = () => "RIFX\0\0\0\0WAVE"u8.ToArray(),
        ["12-bit"] = () => TestWav.Pcm(1, 8000, 12, new byte[6]),
        ["32-bit"] = () => TestWav.Pcm(1, 8000, 32, new byte[8]),
        ["3 channels"] = () => TestWav.Pcm(3, 8000, 16, new byte[6]),
        ["encoding 6"] = () => TestWav.Pcm(1, 8000, 8, new byte[2], format: 6),
        ["no data chunk"] = () => TestWav.Pcm(1, 8000, 16, [])[..36],
        ["before the fmt chunk"] = () => "RIFF\0\0\0\0WAVEdata\x02\0\0\0\0\0"u8.ToArray(),
    };

    public static TheoryData<string> Broken => new(s_broken.Keys);

    /// <summary>
    /// The case name doubles as the text the message must contain, so renaming a case changes what
    /// is asserted.
    /// </summary>
    [Theory]
    [MemberData(nameof(Broken))]
    public void Rejects_what_it_cannot_read_saying_why(string reason)
    {
        var e = Assert.Throws<InvalidDataException>(() => WavDecoder.Decode(s_broken[reason]()));
        Assert.Contains(reason, e.Message, StringComparison.Ordinal);
    }
}
