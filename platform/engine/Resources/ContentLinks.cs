using Wordvale.Engine.Log;

namespace Wordvale.Engine.Resources;

/// <summary>
/// Symbolic links inside content. Teachers copy and link folders by hand, so a link may lead out of
/// the content root, in a circle, or nowhere; this resolves where one finally leads, as the
/// system would, and keeps loading inside the root.
/// </summary>
internal static class ContentLinks
{
    // As many links as the system itself follows on one path before it calls it a loop.
    private const int MaxHops = 40;

    private static readonly char[] Separators = [Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar];

    /// <summary>The path with every link on it resolved; an <see cref="IOException"/> when links loop.</summary>
    public static string Real(string path)
    {
        var full = Path.GetFullPath(path);
        var root = Path.GetPathRoot(full)!;
        var hops = 0;
        return Walk(root, full[root.Length..], ref hops);
    }

    /// <summary>
    /// Where an entry found in a real folder of content leads: itself when it is no link, its real
    /// target when that lies inside <paramref name="realRoot"/>; null, with an error line naming
    /// <paramref name="name"/>, for a link that leads out of the root, loops or cannot be read.
    /// </summary>
    public static string? Follow(string realRoot, string entry, string name)
    {
        try
        {
            if (new FileInfo(entry).LinkTarget is null)
            {
                return entry;
            }
            var real = Real(entry);
            if (Inside(realRoot, real))
            {
                return real;
            }
            EngineLog.Error($"Content '{name}' is a symbolic link to '{real}', outside the content root; it is not read.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"Content '{name}' is a symbolic link that loops or cannot be read ({e.Message}); it is not read.");
        }
        return null;
    }

    public static bool Inside(string realRoot, string real)
    {
        var root = Path.TrimEndingDirectorySeparator(realRoot);
        return real.Length == root.Length
            ? string.Equals(real, root, StringComparison.Ordinal)
            : real.StartsWith(root, StringComparison.Ordinal) && Array.IndexOf(Separators, real[root.Length]) >= 0;
    }

    private static string Walk(string current, string relative, ref int hops)
    {
        foreach (var part in relative.Split(Separators, StringSplitOptions.RemoveEmptyEntries))
        {
            if (part == ".")
            {
                continue;
            }
            if (part == "..")
            {
                // The folder walked so far is real, so its parent is the real parent.
                current = Path.GetDirectoryName(current) ?? current;
                continue;
            }
            var next = Path.Join(current, part);
            var target = new FileInfo(next).LinkTarget;
            if (target is null)
            {
                current = next;
                continue;
            }
            if (++hops > MaxHops)
            {
                throw new IOException("the symbolic links loop");
            }
            var targetRoot = Path.GetPathRoot(target);
            current = string.IsNullOrEmpty(targetRoot)
                ? Walk(current, target, ref hops)
                : Walk(targetRoot, target[targetRoot.Length..], ref hops);
        }
        return current;
    }
}
