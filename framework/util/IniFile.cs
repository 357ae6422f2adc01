using System.Text;

namespace Velnix;

/// <summary>
/// INI files read and written by our own code with the desktop system's profile-string rules:
/// sections and keys compared without case, blanks around keys and values dropped, a value in
/// matching quotes read without them, ";" lines and lines without "=" kept but never read, the
/// first of duplicate entries winning. Writing keeps every other line of the file as it was.
/// </summary>
internal static class IniFile
{
    /// <summary>The value, or null when the file, the section or the key is absent.</summary>
    public static string? Read(string filePath, string section, string key)
    {
        var lines = ReadLines(filePath);
        if (lines == null)
        {
            return null;
        }

        var (start, end) = FindSection(lines, section);
        for (var i = start; i < end; i++)
        {
            if (SplitEntry(lines[i]) is var (name, value) && name.Equals(key, StringComparison.OrdinalIgnoreCase))
            {
                return Unquote(value);
            }
        }

        return null;
    }

    /// <summary>The section's keys, or every section name when <paramref name="section"/> is null; empty for a missing file.</summary>
    public static List<string> Names(string filePath, string? section)
    {
        var lines = ReadLines(filePath) ?? [];
        var names = new List<string>();
        if (section == null)
        {
            names.AddRange(lines.Select(SectionName).OfType<string>().Distinct(StringComparer.OrdinalIgnoreCase));
            return names;
        }

        var (start, end) = FindSection(lines, section);
        for (var i = start; i < end; i++)
        {
            if (SplitEntry(lines[i]) is var (name, _) && !names.Contains(name, StringComparer.OrdinalIgnoreCase))
            {
                names.Add(name);
            }
        }

        return names;
    }

    /// <summary>
    /// Sets the key (null deletes it; a null key deletes the section). False when the file cannot
    /// be written (its folder is missing, no access); the old file stays whole until the new one is.
    /// </summary>
    public static bool Write(string filePath, string section, string? key, string? value)
    {
        try
        {
            var path = Path.GetFullPath(filePath);
            if (!Directory.Exists(Path.GetDirectoryName(path)))
            {
                return false;
            }

            var lines = ReadLines(path) ?? [];
            var (start, end) = FindSection(lines, section);
            if (key == null)
            {
                if (start > 0)
                {
                    lines.RemoveRange(start - 1, end - start + 1);
                }
            }
            else if (start == 0 && SectionLine(lines, section) < 0)
            {
                if (value != null)
                {
                    lines.Add($"[{section}]");
                    lines.Add($"{key}={value}");
                }
            }
            else
            {
                var at = -1;
                for (var i = start; i < end && at < 0; i++)
                {
                    if (SplitEntry(lines[i]) is var (name, _) && name.Equals(key, StringComparison.OrdinalIgnoreCase))
                    {
                        at = i;
                    }
                }

                if (at >= 0 && value == null)
                {
                    lines.RemoveAt(at);
                }
                else if (at >= 0)
                {
                    lines[at] = $"{key}={value}";
                }
                else if (value != null)
                {
                    var last = end;
                    while (last > start && lines[last - 1].Trim().Length == 0)
                    {
                        last--;
                    }

                    lines.Insert(last, $"{key}={value}");
                }
            }

            WholeFile.WriteText(path, string.Concat(lines.Select(l => l + "\r\n")));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>Refuses names and values that would change the file's structure when written.</summary>
    public static void CheckEntry(string? section, string? key, string? value)
    {
        if (section != null && (HasLineBreak(section) || section.Contains(']') || section.Trim().Length == 0))
        {
            throw new ArgumentException($"The INI section '{section}' is empty or holds ']' or a line break.", nameof(section));
        }

        if (key != null && (HasLineBreak(key) || key.Contains('=') || key.Trim().Length == 0 || key.TrimStart().StartsWith('[') || key.TrimStart().StartsWith(';')))
        {
            throw new ArgumentException($"The INI key '{key}' is empty, holds '=' or a line break, or reads as a section or comment.", nameof(key));
        }

        if (value != null && HasLineBreak(value))
        {
            throw new ArgumentException($"The INI value of '{key}' holds a line break.", nameof(value));
        }
    }

    private static List<string>? ReadLines(string path)
    {
        try
        {
            using var reader = new StreamReader(path, Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
            var lines = new List<string>();
            while (reader.ReadLine() is { } line)
            {
                lines.Add(line);
            }

            return lines;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>The lines of the first section of that name: from after its header to the next header.</summary>
    private static (int Start, int End) FindSection(List<string> lines, string section)
    {
        var header = SectionLine(lines, section);
        if (header < 0)
        {
            return (0, 0);
        }

        var end = header + 1;
        while (end < lines.Count && SectionName(lines[end]) == null)
        {
            end++;
        }

        return (header + 1, end);
    }

    private static int SectionLine(List<string> lines, string section) =>
        lines.FindIndex(l => SectionName(l) is { } name && name.Equals(section.Trim(), StringComparison.OrdinalIgnoreCase));

    private static string? SectionName(string line)
    {
        var text = line.Trim();
        if (!text.StartsWith('['))
        {
            return null;
        }

        var close = text.IndexOf(']');
        return (close < 0 ? text[1..] : text[1..close]).Trim();
    }

    private static (string Name, string Value)? SplitEntry(string line)
    {
        var text = line.TrimStart();
        if (text.StartsWith(';') || text.StartsWith('['))
        {
            return null;
        }

        var equals = text.IndexOf('=');
        return equals <= 0 ? null : (text[..equals].Trim(), text[(equals + 1)..].Trim());
    }

    private static string Unquote(string value) =>
        value.Length >= 2 && (value[0] == '"' || value[0] == '\'') && value[^1] == value[0] ? value[1..^1] : value;

    private static bool HasLineBreak(string text) => text.AsSpan().IndexOfAny('\r', '\n') >= 0;
}
