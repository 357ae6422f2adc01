using System.IO.Compression;
using System.Text;

namespace Wordvale.Engine.Tests.Resources;

/// <summary>A throw-away content root with a headless host reading from it.</summary>
public sealed class ContentFolder : IDisposable
{
    public ContentFolder()
    {
        Root = Directory.CreateTempSubdirectory("wordvale-content-").FullName;
        Host = new HeadlessHost(Root);
    }

    public string Root { get; }

    public HeadlessHost Host { get; }

    public GameEngine Engine => Host.Engine;

    public ResourceLoader Resources => Host.Engine.Resources;

    public ContentFolder Write(string file, byte[] bytes)
    {
        var full = Path.Combine(Root, file);
        // File names may contain subfolders, which WriteAllBytes would not create itself.
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
        return this;
    }

    /// <summary>
    /// GetBytes adds no byte order mark; a test that wants one puts it in the text.
    /// </summary>
    public ContentFolder Write(string file, string text) => Write(file, Encoding.UTF8.GetBytes(text));

    public void Dispose()
    {
        // The host goes first, so that its engine is shut down before its content folder vanishes.
        Host.Dispose();
        Directory.Delete(Root, recursive: true);
    }

    /// <summary>An RGBA PNG whose pixel (x, y) is <paramref name="pixel"/>(x, y); rows from the top.</summary>
    public static byte[] Png(int width, int height, Func<int, int, Color32> pixel)
    {
        var rgba = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var c = pixel(x, y);
                // Four bytes a pixel, row by row: in an image 3 wide, pixel (2, 1) starts at (1 *
                // 3 + 2) * 4 = 20.
                var i = (y * width + x) * 4;
                (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = (c.r, c.g, c.b, c.a);
            }
        }
        return PngEncoder.Encode(rgba, width, height, System.IO.Compression.CompressionLevel.Fastest);
    }
}
