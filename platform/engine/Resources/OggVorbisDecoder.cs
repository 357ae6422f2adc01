using NVorbis;

namespace Wordvale.Engine.Resources;

/// <summary>
/// Reads Ogg Vorbis files, mono or stereo, into 16-bit samples (the first logical stream of a
/// chained file). A few bytes of a hostile file can claim hours of sound or a strange format, so
/// the format is checked before decoding and the decoded length is capped at
/// <see cref="MaxSamples"/>; whatever goes wrong inside the decoder is reported as
/// <see cref="InvalidDataException"/>.
/// </summary>
public static class OggVorbisDecoder
{
    /// <summary>The most samples (over all channels) one clip may decode to: about six minutes of 44.1 kHz stereo.</summary>
    public const int MaxSamples = 1 << 25;

    public const int MinSampleRate = 1000;

    public const int MaxSampleRate = 192000;

    private const int ChunkFrames = 4096;

    // Well above what usual Vorbis bitrates give (about 3 to 12), so real clips allocate once.
    private const int MaxSamplesPerByte = 32;

    /// <summary>Decodes an Ogg Vorbis file; throws <see cref="InvalidDataException"/> saying what is wrong.</summary>
    public static AudioClip Decode(byte[] file) => Decode(file, MaxSamples);

    internal static AudioClip Decode(byte[] file, int maxSamples)
    {
        ArgumentNullException.ThrowIfNull(file);
        if (file.Length < 4 || !file.AsSpan(0, 4).SequenceEqual("OggS"u8))
        {
            throw new InvalidDataException("not an Ogg file (no OggS page at the start)");
        }
        try
        {
            using var reader = new VorbisReader(new MemoryStream(file, writable: false), closeOnDispose: true);
            var channels = reader.Channels;
            var sampleRate = reader.SampleRate;
            if (channels is not (1 or 2))
            {
                throw new InvalidDataException($"unsupported {channels} channels; only mono and stereo are read");
            }
            if (sampleRate is < MinSampleRate or > MaxSampleRate)
            {
                throw new InvalidDataException($"unsupported sample rate {sampleRate}; {MinSampleRate} to {MaxSampleRate} Hz are read");
            }
            return new AudioClip(ReadAll(reader, channels, maxSamples, file.Length), channels, sampleRate);
        }
        catch (Exception e) when (e is not (InvalidDataException or OutOfMemoryException))
        {
            throw new InvalidDataException($"the Ogg Vorbis data cannot be decoded ({e.Message})", e);
        }
    }

    private static short[] ReadAll(VorbisReader reader, int channels, int maxSamples, int fileLength)
    {
        var chunk = new float[ChunkFrames * channels];
        // The declared length comes from the file and is only a hint for the first allocation;
        // it is capped by what the file's size can plausibly hold, as a few bytes can claim hours.
        var hint = Math.Min(reader.TotalSamples * channels, (long)fileLength * MaxSamplesPerByte);
        var samples = new short[hint is > 0 && hint <= maxSamples ? (int)hint : Math.Min(chunk.Length, maxSamples)];
        var count = 0;
        int read;
        while ((read = reader.ReadSamples(chunk, 0, chunk.Length)) > 0)
        {
            if (count + (long)read > maxSamples)
            {
                throw new InvalidDataException($"the sound is longer than {maxSamples} samples");
            }
            if (count + read > samples.Length)
            {
                Array.Resize(ref samples, (int)Math.Min(maxSamples, Math.Max(2L * samples.Length, count + read)));
            }
            for (var i = 0; i < read; i++)
            {
                samples[count + i] = ToPcm(chunk[i]);
            }
            count += read;
        }
        // The decoder hands out the last packet whole, with the padding that filled its block;
        // the stream ends where its last page's granule position says.
        var end = reader.TotalSamples * channels;
        if (end > 0 && end < count)
        {
            count = (int)end;
        }
        // A cut-off last frame is dropped rather than played on one channel.
        count -= count % channels;
        return count == samples.Length ? samples : samples[..count];
    }

    private static short ToPcm(float v) =>
        float.IsNaN(v) ? (short)0 : (short)Math.Clamp(MathF.Round(v * 32767f), -32768f, 32767f);
}
