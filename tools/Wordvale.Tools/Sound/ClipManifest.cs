using System.Text;

namespace Wordvale.Tools.Sound;

/// <summary>
/// What each encoded clip of a folder was made from: one line a clip, its resource path, a tab and
/// its key (the inputs that decide its bytes: the text and voice, or the samples' hash, and the
/// tool versions). A clip is made again only when its key changes, so the committed bytes stay put
/// on machines whose encoder would pack the same sound a little differently.
/// </summary>
internal sealed class ClipManifest
{
    private const string Header = "# Made by Wordvale.Tools; do not edit. resource path<TAB>what the clip was made from";

    private readonly SortedDictionary<string, string> _keys = new(StringComparer.Ordinal);

    public string File { get; }

    private ClipManifest(string file) => File = file;

    public IReadOnlyDictionary<string, string> Keys => _keys;

    /// <summary>The manifest at <paramref name="file"/>; empty when there is none yet.</summary>
    public static ClipManifest Read(string file)
    {
        var manifest = new ClipManifest(file);
        if (!System.IO.File.Exists(file))
        {
            return manifest;
        }
        foreach (var line in System.IO.File.ReadAllLines(file, Encoding.UTF8))
        {
            var tab = line.IndexOf('\t', StringComparison.Ordinal);
            if (line.StartsWith('#') || tab <= 0)
            {
                continue;
            }
            manifest._keys[line[..tab]] = line[(tab + 1)..];
        }
        return manifest;
    }

    public bool IsCurrent(string path, string key) => _keys.TryGetValue(path, out var k) && k == key;

    public void Set(string path, string key) => _keys[path] = key;

    public bool Remove(string path) => _keys.Remove(path);

    /// <summary>Writes the manifest whole (beside it first, then moved over it).</summary>
    public void Save()
    {
        var text = new StringBuilder().Append(Header).Append('\n');
        foreach (var (path, key) in _keys)
        {
            text.Append(path).Append('\t').Append(key).Append('\n');
        }
        SafeFile.WriteWhole(File, new UTF8Encoding(false).GetBytes(text.ToString()));
    }
}
