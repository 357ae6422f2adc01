/*
 * Gives the media tests real files to load: the constructor writes clips and two templates into a
 * new temporary folder, then starts a FrameworkHost with that folder as its content root. Tests
 * may add files later through Write, and Dispose ends the host before the folder is deleted.
 */
using System.Text;
using Wordvale.Testing;

namespace Velnix.Tests.Media;

/// <summary>A throw-away content folder with a few clips and templates, and a framework host reading it.</summary>
public sealed class MediaContent : IDisposable
{
    public MediaContent(params string[] clips)
    {
        Root = Directory.CreateTempSubdirectory("wordvale-media-").FullName;
        foreach (var clip in clips)
        {
            Write(clip + ".wav", TestWav.Tone(seconds: 2f));
        }
        Write("Things/Empty.template", """{ "name": "Empty" }""");
        Write("Things/Speaker.template", """{ "name": "Speaker", "components": [ { "type": "AudioChannel" } ] }""");
        Host = new FrameworkHost(Root);
    }

    public string Root { get; }

    public FrameworkHost Host { get; }

    public void Write(string file, string text) => Write(file, Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// The path is relative to Root; missing subfolders are made first, and an existing file is
    /// overwritten.
    /// </summary>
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
}
