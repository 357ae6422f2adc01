using System.Buffers.Binary;
using System.Text;

namespace Velnix.Tests.Media;

/// <summary>A throw-away content folder with a few clips and templates, and a framework host reading it.</summary>
public sealed class MediaContent : IDisposable
{
    public MediaContent(params string[] clips)
    {
        Root = Directory.CreateTempSubdirectory("wordvale-media-").FullName;
        foreach (var clip in clips)
        {
            Write(clip + ".wav", Wav(seconds: 2f));
        }
        Write("Things/Empty.template", """{ "name": "Empty" }""");
        Write("Things/Speaker.template", """{ "name": "Speaker", "components": [ { "type": "AudioChannel" } ] }""");
        Host = new FrameworkHost(Root);
    }

    public string Root { get; }

    public FrameworkHost Host { get; }

    public void Write(string file, string text) => Write(file, Encoding.UTF8.GetBytes(text));

    public void Write(string file, byte[] bytes)
    {
        var full = Path.Combine(Root, file);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
    }

    public void Dispose()
    {
        Host.Dispose();
        Directory.Delete(Root, recursive: true);
    }

    /// <summary>A quiet 16-bit mono clip; only its length matters here.</summary>
    public static byte[] Wav(float seconds, int rate = 8000)
    {
        var data = new byte[(int)(seconds * rate) * 2];
        for (var i = 0; i < data.Length / 2; i++)
        {
            BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(i * 2), (short)(i % 40 < 20 ? 800 : -800));
        }
        var s = new MemoryStream();
        var w = new BinaryWriter(s);
        w.Write("RIFF"u8);
        w.Write(36 + data.Length);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((ushort)1);
        w.Write((ushort)1);
        w.Write(rate);
        w.Write(rate * 2);
        w.Write((ushort)2);
        w.Write((ushort)16);
        w.Write("data"u8);
        w.Write(data.Length);
        w.Write(data);
        return s.ToArray();
    }
}
