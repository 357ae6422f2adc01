using System.Buffers.Binary;

namespace Wordvale.Engine.Tests.Resources;

[Collection(EngineLogCollection.Name)]
public sealed class OggVorbisDecoderTests
{
    private static byte[] Fixture(string name) => File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Resources", "Fixtures", name));

    private static readonly byte[] Tone = Fixture("tone-stereo.ogg");

    [Fact]
    public void Decodes_a_stereo_clip_into_16_bit_samples_of_its_length_and_tones()
    {
        var clip = OggVorbisDecoder.Decode(Tone);

        Assert.Equal(2, clip.Channels);
        Assert.Equal(22050, clip.SampleRate);
        Assert.InRange(clip.Length, 0.49f, 0.51f);
        Assert.InRange(Frequency(clip, channel: 0), 430, 450);
        Assert.InRange(Frequency(clip, channel: 1), 860, 900);
        // -6 dB: the peak stays near half scale (the lossy coding overshoots a little).
        Assert.InRange(clip.Samples.Max(s => System.Math.Abs((int)s)), 14000, 22000);
    }

    [Fact]
    public void A_clip_ends_at_its_last_granule_position_not_at_the_end_of_its_padded_last_block()
    {
        // 84000 samples were encoded; the last block carries 160 samples of padding past them.
        var clip = OggVorbisDecoder.Decode(Fixture("music-end.ogg"));

        Assert.Equal(84000, clip.FrameCount);
        Assert.Equal(44100, clip.SampleRate);
    }

    [Fact]
    public void The_loader_reads_ogg_files_as_clips_beside_wav()
    {
        using var content = new ContentFolder();
        content.Write("Sound/Etc/apple.ogg", Tone).Write("Sound/Etc/beep.wav", TestWav.Pcm(1, 8000, 16, [1, 0]));

        var ogg = content.Resources.Load<AudioClip>("Sound/Etc/apple");
        var wav = content.Resources.Load<AudioClip>("Sound/Etc/beep");

        Assert.Equal("Sound/Etc/apple", ogg!.ResourcePath);
        Assert.Equal(2, ogg.Channels);
        Assert.Equal(new short[] { 1 }, wav!.Samples);
    }

    public static TheoryData<string, byte[], string> Hostile => new()
    {
        { "empty", [], "not an Ogg file" },
        { "a WAV under the wrong name", TestWav.Pcm(1, 8000, 16, [0, 0]), "not an Ogg file" },
        { "the capture pattern alone", "OggS"u8.ToArray(), "cannot be decoded" },
        { "the first page only", Tone[..58], "cannot be decoded" },
        { "headers without audio cut short", Tone[..200], "cannot be decoded" },
        { "garbage after the capture pattern", [.. "OggS"u8, .. Enumerable.Range(0, 500).Select(i => (byte)(i * 37))], "cannot be decoded" },
        { "three channels", Fixture("three-channels.ogg"), "3 channels" },
    };

    [Theory]
    [MemberData(nameof(Hostile))]
    public void Refuses_what_it_cannot_read_saying_why(string what, byte[] file, string reason)
    {
        var e = Assert.Throws<InvalidDataException>(() => OggVorbisDecoder.Decode(file));
        Assert.True(e.Message.Contains(reason, StringComparison.Ordinal), $"{what}: {e.Message}");
    }

    [Fact]
    public void A_clip_longer_than_the_cap_is_refused_instead_of_filling_memory()
    {
        var e = Assert.Throws<InvalidDataException>(() => OggVorbisDecoder.Decode(Tone, maxSamples: 10_000));
        Assert.Contains("longer than 10000 samples", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_last_page_claiming_millions_of_samples_does_not_size_the_first_buffer()
    {
        // Ten million frames claimed by the last page's granule position: 40 MB if trusted.
        var file = WithLastGranule(Tone, 10_000_000);
        var before = GC.GetAllocatedBytesForCurrentThread();

        try
        {
            OggVorbisDecoder.Decode(file);
        }
        catch (InvalidDataException)
        {
        }

        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(allocated < 8_000_000, $"{allocated} bytes allocated for a {file.Length}-byte file");
    }

    [Fact]
    public void Damaged_bytes_anywhere_give_a_clip_or_an_invalid_data_error_and_nothing_else()
    {
        var random = new Random(11);
        for (var round = 0; round < 300; round++)
        {
            var file = (byte[])Tone.Clone();
            // Some rounds cut the file too, as an interrupted copy would.
            var length = round % 3 == 0 ? random.Next(4, file.Length) : file.Length;
            for (var flips = random.Next(1, 8); flips > 0; flips--)
            {
                file[random.Next(4, length)] = (byte)random.Next(256);
            }
            try
            {
                var clip = OggVorbisDecoder.Decode(file[..length]);
                Assert.True(clip.Samples.Length <= OggVorbisDecoder.MaxSamples);
            }
            catch (InvalidDataException)
            {
            }
        }
    }

    [Fact]
    public void A_broken_ogg_resource_is_one_error_line_and_loads_as_null()
    {
        using var log = new LogCapture();
        using var content = new ContentFolder();
        content.Write("Sound/Etc/broken.ogg", Tone[..200]);

        Assert.Null(content.Resources.Load<AudioClip>("Sound/Etc/broken"));
        Assert.Null(content.Resources.Load<AudioClip>("Sound/Etc/broken"));

        Assert.StartsWith("Sound/Etc/broken.ogg: cannot be loaded", Assert.Single(log.Errors), StringComparison.Ordinal);
    }

    private static byte[] WithLastGranule(byte[] ogg, long granule)
    {
        var file = (byte[])ogg.Clone();
        var page = file.AsSpan().LastIndexOf("OggS"u8);
        BinaryPrimitives.WriteInt64LittleEndian(file.AsSpan(page + 6), granule);
        var length = 27 + file[page + 26];
        for (var i = 0; i < file[page + 26]; i++)
        {
            length += file[page + 27 + i];
        }
        file.AsSpan(page + 22, 4).Clear();
        BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(page + 22), OggCrc(file.AsSpan(page, length)));
        return file;
    }

    // The page checksum: CRC-32 with polynomial 0x04C11DB7, unreflected, starting from zero.
    private static uint OggCrc(ReadOnlySpan<byte> page)
    {
        uint crc = 0;
        foreach (var b in page)
        {
            crc ^= (uint)b << 24;
            for (var bit = 0; bit < 8; bit++)
            {
                crc = (crc & 0x80000000) != 0 ? (crc << 1) ^ 0x04C11DB7 : crc << 1;
            }
        }
        return crc;
    }

    // Rising zero crossings per second of one channel.
    private static double Frequency(AudioClip clip, int channel)
    {
        var crossings = 0;
        for (var frame = 1; frame < clip.FrameCount; frame++)
        {
            if (clip.Samples[(frame - 1) * clip.Channels + channel] < 0 && clip.Samples[frame * clip.Channels + channel] >= 0)
            {
                crossings++;
            }
        }
        return crossings / clip.Length;
    }
}
