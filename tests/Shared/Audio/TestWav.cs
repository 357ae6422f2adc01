using System.Buffers.Binary;

namespace Wordvale.Testing;

/// <summary>Small RIFF/WAVE files built in memory for tests.</summary>
public static class TestWav
{
    /// <summary>A PCM WAV file; <paramref name="extraChunk"/> goes between "fmt " and "data" when given.</summary>
    public static byte[] Pcm(int channels, int sampleRate, int bits, byte[] data, ushort format = 1, byte[]? extraChunk = null)
    {
        var s = new MemoryStream();
        var w = new BinaryWriter(s);
        w.Write("RIFF"u8);
        w.Write(0);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write(format);
        w.Write((ushort)channels);
        w.Write(sampleRate);
        w.Write(sampleRate * channels * bits / 8);
        w.Write((ushort)(channels * bits / 8));
        w.Write((ushort)bits);
        if (extraChunk is not null)
        {
            w.Write("LIST"u8);
            w.Write(extraChunk.Length);
            w.Write(extraChunk);
            if (extraChunk.Length % 2 == 1)
            {
                w.Write((byte)0);
            }
        }
        w.Write("data"u8);
        w.Write(data.Length);
        w.Write(data);
        w.Flush();
        var file = s.ToArray();
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(4), file.Length - 8);
        return file;
    }

    /// <summary>A quiet 16-bit mono square wave; only its length matters where it is used.</summary>
    public static byte[] Tone(float seconds, int rate = 8000)
    {
        var data = new byte[(int)(seconds * rate) * 2];
        for (var i = 0; i < data.Length / 2; i++)
        {
            BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(i * 2), (short)(i % 40 < 20 ? 800 : -800));
        }
        return Pcm(1, rate, 16, data);
    }
}
