using System.Globalization;
using System.Text;

namespace Velnix;

/// <summary>
/// A small ordered string table with a text file form of one "key=value" line per entry, and
/// typed getters. Keys are unique, compared exactly; entries keep the order their keys were first
/// set. Numbers are read in the invariant culture, so a file reads the same on every machine.
/// </summary>
/// <remarks>
/// Relative file names of <see cref="Save"/> and <see cref="Load"/> resolve in the application's
/// data folder and may not leave it; absolute paths are used as they are.
/// </remarks>
public class SimpleDictionary
{
    private List<string> keys = [];
    private List<string> values = [];

    public string Get(string key)
    {
        var i = keys.IndexOf(key);
        return i < 0 ? "" : values[i];
    }

    public int GetInt(string key) =>
        int.TryParse(Get(key), NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) ? value : 0;

    public float GetFloat(string key) =>
        float.TryParse(Get(key), NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.InvariantCulture, out var value) ? value : 0f;

    public bool GetBool(string key) => Get(key).Trim().Equals("True", StringComparison.OrdinalIgnoreCase);

    /// <summary>Single digits at every even position ("1,2,3"); odd positions are skipped whatever they hold.</summary>
    public int[] GetIntArray(string key)
    {
        var s = Get(key);
        var result = new int[s.Length / 2 + 1];
        for (int i = 0, n = 0; i < s.Length; i += 2, n++)
        {
            result[n] = s[i] is >= '0' and <= '9' ? s[i] - '0' : 0;
        }

        return result;
    }

    /// <summary>
    /// Pieces between single-character separators; an empty piece is 0. Every prefix of a piece is
    /// parsed too, so a piece starting with a sign or a blank raises a <see cref="FormatException"/>.
    /// </summary>
    public int[] GetIntArray(string name, string compare)
    {
        var s = Get(name);
        var separators = compare.Length == 1 ? s.Count(c => c == compare[0]) : 0;
        var result = new int[separators + 1];
        var start = 0;
        for (var i = 0; i <= separators; i++)
        {
            var end = i < separators ? s.IndexOf(compare, start, StringComparison.Ordinal) : s.Length;
            for (var length = 1; length <= end - start; length++)
            {
                result[i] = int.Parse(s.AsSpan(start, length), NumberStyles.Integer, CultureInfo.InvariantCulture);
            }

            start = end + compare.Length;
        }

        return result;
    }

    /// <summary>Every piece must be a number; an empty piece (and so a missing key) raises a <see cref="FormatException"/>.</summary>
    public float[] GetFloatArray(string name, char separator) =>
        Get(name).Split(separator).Select(piece => float.Parse(piece, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.InvariantCulture)).ToArray();

    public void Set(string key, string val)
    {
        var i = keys.IndexOf(key);
        if (i < 0)
        {
            keys.Add(key);
            values.Add(val);
        }
        else
        {
            values[i] = val;
        }
    }

    public void Remove(string key)
    {
        var i = keys.IndexOf(key);
        if (i >= 0)
        {
            keys.RemoveAt(i);
            values.RemoveAt(i);
        }
    }

    public int Count() => keys.Count;

    /// <summary>
    /// Writes every entry as "key=value" (UTF-8, no byte-order mark, line feeds). An entry that the
    /// file cannot hold (an empty key, "=" in a key, a line break anywhere) is refused before
    /// anything is written, and the old file stays whole until the new one is complete.
    /// </summary>
    public void Save(string fileName)
    {
        var path = Resolve(fileName);
        var text = new StringBuilder();
        for (var i = 0; i < keys.Count; i++)
        {
            var key = keys[i] ?? "";
            var value = values[i] ?? "";
            if (key.Length == 0 || key.Contains('=') || HasLineBreak(key) || HasLineBreak(value))
            {
                throw new ArgumentException(
                    $"The entry '{Printable(key)}' cannot be saved: keys must be non-empty without '=', and neither key nor value may hold a line break.");
            }

            text.Append(key).Append('=').Append(value).Append('\n');
        }

        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        WholeFile.WriteText(path, text.ToString());
    }

    /// <summary>
    /// Empties the table and reads the file; a missing or unreadable file leaves what was read so far
    /// (nothing when it cannot be opened). A relative name that leaves the data folder is an error.
    /// </summary>
    public void Load(string fileName)
    {
        var path = Resolve(fileName);
        keys = [];
        values = [];
        try
        {
            using var reader = new StreamReader(path, Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
            while (reader.ReadLine() is { } line)
            {
                var equals = line.IndexOf('=');
                if (equals > 0)
                {
                    Set(line[..equals], line[(equals + 1)..]);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // Settings that cannot be read are absent settings.
        }
    }

    /// <summary>Where a file name lands: relative names inside the data folder only.</summary>
    public static string Resolve(string fileName)
    {
        ArgumentException.ThrowIfNullOrEmpty(fileName);
        if (Path.IsPathFullyQualified(fileName))
        {
            return Path.GetFullPath(fileName);
        }

        var folder = Path.GetFullPath(VFile.PersistentDataPath);
        var path = Path.GetFullPath(Path.Combine(folder, fileName));
        var inside = folder.EndsWith(Path.DirectorySeparatorChar) ? folder : folder + Path.DirectorySeparatorChar;
        if (!path.StartsWith(inside, StringComparison.Ordinal))
        {
            throw new ArgumentException($"The settings file '{fileName}' would lie outside the data folder.", nameof(fileName));
        }

        return path;
    }

    private static bool HasLineBreak(string text) => text.AsSpan().IndexOfAny('\r', '\n') >= 0;

    private static string Printable(string text) => text.Replace("\r", "\\r").Replace("\n", "\\n");
}
