using System.Buffers.Binary;

namespace Wordvale.Engine.Resources;

/// <summary>
/// Reads RIFF/WAVE files, mono or stereo, into 16-bit samples: 8-bit (unsigned), 16-bit and
/// 24-bit PCM, and 32-bit float as sound editors export it. Chunks other than "fmt " and
/// "data" are skipped.
/// </summary>
public static class WavDecoder
{
    private const ushort FormatPcm = 1;
    private const ushort FormatFloat = 3;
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
        var isFloat = false;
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
                if (format is not (FormatPcm or FormatFloat))
                {
                    throw new InvalidDataException($"unsupported WAV encoding {format}; only PCM and 32-bit float are read");
                }
                if (format == FormatPcm ? bits is not (8 or 16 or 24) : bits != 32)
                {
                    throw new InvalidDataException($"unsupported {bits}-bit samples; 8, 16 and 24-bit PCM and 32-bit float are read");
                }
                isFloat = format == FormatFloat;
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
                return new AudioClip(ReadSamples(file.Slice(body, available), bits, channels, isFloat), channels, sampleRate);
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

    private static short[] ReadSamples(ReadOnlySpan<byte> data, int bits, int channels, bool isFloat)
    {
        var bytes = bits / 8;
        // A cut-off last frame is dropped rather than read half.
        var frames = data.Length / (bytes * channels);
        var samples = new short[frames * channels];
        for (var i = 0; i < samples.Length; i++)
        {
            var at = data[(i * bytes)..];
            samples[i] = bits switch
            {
                8 => (short)((at[0] - 128) << 8),
                16 => BinaryPrimitives.ReadInt16LittleEndian(at),
                // The top two bytes of a 24-bit sample are its 16-bit value.
                24 => (short)(at[1] | at[2] << 8),
                _ when isFloat => FromFloat(BinaryPrimitives.ReadSingleLittleEndian(at)),
                _ => 0,
            };
        }
        return samples;
    }

    private static short FromFloat(float v) =>
        float.IsNaN(v) ? (short)0 : (short)Math.Clamp(MathF.Round(v * 32767f), -32768f, 32767f);
}
