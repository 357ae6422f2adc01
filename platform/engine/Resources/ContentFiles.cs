namespace Wordvale.Engine.Resources;

/// <summary>
/// Finds content files for resource paths. Every folder and file name is matched with exact
/// case by enumerating the folder, so a path that works on one system works on all.
/// </summary>
internal static class ContentFiles
{
    private static readonly EnumerationOptions ExactCase = new()
    {
        MatchCasing = MatchCasing.CaseSensitive,
        MatchType = MatchType.Simple,
        RecurseSubdirectories = false,
        IgnoreInaccessible = true,
        AttributesToSkip = FileAttributes.Hidden | FileAttributes.System,
    };

    /// <summary>The file at <paramref name="path"/> whose kind yields <paramref name="type"/>, or null.</summary>
    public static ResourceFile? Find(string root, ResourcePath path, Type type, ResourceKind[] kinds)
    {
        var dir = FindFolder(root, path.Folders);
        if (dir is null)
        {
            return null;
        }
        ResourceFile? best = null;
        var bestRank = int.MaxValue;
        foreach (var full in Directory.EnumerateFiles(dir, path.Name + ".*", ExactCase))
        {
            var name = Path.GetFileName(full);
            var ext = Path.GetExtension(name);
            if (name.Length - ext.Length != path.Name.Length)
            {
                continue;
            }
            var rank = KindRank(ext, type, kinds);
            // Ties (two images of one name) go to the ordinally first, so the choice never depends on the file system.
            if (rank < bestRank || rank == bestRank && best is not null && string.CompareOrdinal(full, best.FullPath) < 0)
            {
                bestRank = rank;
                best = MakeFile(full, path.Folder, path.Name, ext, kinds[rank]);
            }
        }
        return best;
    }

    /// <summary>Every file below the folder <paramref name="folder"/> whose kind yields <paramref name="type"/>, in ordinal order of paths.</summary>
    public static IEnumerable<ResourceFile> Under(string root, ResourcePath folder, Type type, ResourceKind[] kinds)
    {
        var dir = FindFolder(root, folder.Folders);
        return dir is null ? [] : FilesUnder(dir, folder.Folder, type, kinds);
    }

    private static int KindRank(string extension, Type type, ResourceKind[] kinds)
    {
        for (var i = 0; i < kinds.Length; i++)
        {
            var kind = kinds[i];
            if (kind.Extensions.Contains(extension, StringComparer.Ordinal) && kind.Offers(type))
            {
                return i;
            }
        }
        return int.MaxValue;
    }

    private static ResourceFile MakeFile(string full, string folder, string stem, string ext, ResourceKind kind)
    {
        var resourcePath = folder.Length == 0 ? stem : folder + "/" + stem;
        return new ResourceFile(full, resourcePath + ext, resourcePath, stem, ext, kind);
    }

    private static string? FindFolder(string root, string[] folders)
    {
        if (!Directory.Exists(root))
        {
            return null;
        }
        var dir = root;
        foreach (var segment in folders)
        {
            var next = Directory.EnumerateDirectories(dir, segment, ExactCase).FirstOrDefault();
            if (next is null)
            {
                return null;
            }
            dir = next;
        }
        return dir;
    }

    private static IEnumerable<ResourceFile> FilesUnder(string dir, string folder, Type type, ResourceKind[] kinds)
    {
        foreach (var full in Directory.EnumerateFiles(dir, "*", ExactCase).Order(StringComparer.Ordinal))
        {
            var name = Path.GetFileName(full);
            var ext = Path.GetExtension(name);
            var rank = KindRank(ext, type, kinds);
            if (rank != int.MaxValue && name.Length > ext.Length)
            {
                yield return MakeFile(full, folder, name[..^ext.Length], ext, kinds[rank]);
            }
        }
        foreach (var sub in Directory.EnumerateDirectories(dir, "*", ExactCase).Order(StringComparer.Ordinal))
        {
            var subName = Path.GetFileName(sub);
            foreach (var f in FilesUnder(sub, folder.Length == 0 ? subName : folder + "/" + subName, type, kinds))
            {
                yield return f;
            }
        }
    }
}
