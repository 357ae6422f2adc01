using System.Buffers.Binary;

namespace Wordvale.Engine;

/// <summary>
/// Reads RIFF/WAVE files with 8-bit (unsigned) or 16-bit (signed) PCM, mono or stereo, into
/// 16-bit samples. Chunks other than "fmt " and "data" are skipped.
/// </summary>
public static class WavDecoder
{
    private const ushort FormatPcm = 1;
    private const ushort FormatExtensible = 0xFFFE;

    /// <summary>Decodes a WAV file; throws <see cref="InvalidDataException"/> saying what is wrong.</summary>
    public static AudioClip Decode(ReadOnlySpan<byte> file)
    {
        if (file.Length < 12 || !file[..4].SequenceEqual("RIFF"u8) || !file[8..12].SequenceEqual("WAVE"u8))
        {
            throw new InvalidDataException("not a WAV file (no RIFF/WAVE header)");
        }
        int channels = 0, sampleRate = 0, bits = 0;
        var haveFormat = false;
        var offset = 12;
        while (offset + 8 <= file.Length)
        {
            var id = file.Slice(offset, 4);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(file.Slice(offset + 4, 4));
            var body = offset + 8;
            // Streamed writers leave the size at its maximum; the data then runs to the end of the file.
            var available = (int)Math.Min(size, (uint)(file.Length - body));
            if (id.SequenceEqual("fmt "u8))
            {
                if (available < 16)
                {
                    throw new InvalidDataException("the fmt chunk is too short");
                }
                var fmt = file.Slice(body, available);
                var format = BinaryPrimitives.ReadUInt16LittleEndian(fmt);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt[2..]);
                sampleRate = BinaryPrimitives.ReadInt32LittleEndian(fmt[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(fmt[14..]);
                if (format == FormatExtensible && available >= 26)
                {
                    format = BinaryPrimitives.ReadUInt16LittleEndian(fmt[24..]);
                }
                if (format != FormatPcm)
                {
                    throw new InvalidDataException($"unsupported WAV encoding {format}; only PCM is read");
                }
                if (bits is not (8 or 16))
                {
                    throw new InvalidDataException($"unsupported {bits}-bit samples; only 8 and 16-bit PCM are read");
                }
                if (channels is not (1 or 2))
                {
                    throw new InvalidDataException($"unsupported {channels} channels; only mono and stereo are read");
                }
                if (sampleRate <= 0)
                {
                    throw new InvalidDataException($"invalid sample rate {sampleRate}");
                }
                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (!haveFormat)
                {
                    throw new InvalidDataException("the data chunk comes before the fmt chunk");
                }
                return new AudioClip(ReadSamples(file.Slice(body, available), bits, channels), channels, sampleRate);
            }
            // Chunks are padded to an even length.
            offset = body + (int)Math.Min(size + (size & 1), (uint)(file.Length - body));
            if (available < size)
            {
                break;
            }
        }
        throw new InvalidDataException(haveFormat ? "no data chunk" : "no fmt chunk");
    }

    private static short[] ReadSamples(ReadOnlySpan<byte> data, int bits, int channels)
    {
        var bytesPerFrame = bits / 8 * channels;
        // A cut-off last frame is dropped rather than read half.
        var frames = data.Length / bytesPerFrame;
        var samples = new short[frames * channels];
        if (bits == 8)
        {
            for (var i = 0; i < samples.Length; i++)
            {
                samples[i] = (short)((data[i] - 128) << 8);
            }
        }
        else
        {
            for (var i = 0; i < samples.Length; i++)
            {
                samples[i] = BinaryPrimitives.ReadInt16LittleEndian(data[(2 * i)..]);
            }
        }
        return samples;
    }
}
