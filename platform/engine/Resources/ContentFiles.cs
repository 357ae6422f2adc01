using Wordvale.Engine.Log;

namespace Wordvale.Engine.Resources;

/// <summary>
/// Finds content files for resource paths. Every folder and file name is matched with exact
/// case by enumerating the folder, so a path that works on one system works on all. A symbolic
/// link is followed only when where it finally leads lies inside the content root; one that
/// leads out, loops or is broken is refused with a log line, and a walk of folders enters each
/// real folder once, so links back into a folder already walked cannot make it endless.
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
        if (!Directory.Exists(root))
        {
            return null;
        }
        var realRoot = ContentLinks.Real(root);
        var dir = FindFolder(realRoot, path.Folders);
        if (dir is null)
        {
            return null;
        }
        ResourceFile? best = null;
        var bestRank = int.MaxValue;
        foreach (var found in FilesNamed(dir, path.Name))
        {
            var name = Path.GetFileName(found);
            var ext = Path.GetExtension(name);
            if (name.Length - ext.Length != path.Name.Length)
            {
                continue;
            }
            var rank = KindRank(ext, type, kinds);
            if (rank == int.MaxValue || ContentLinks.Follow(realRoot, found, Named(path.Folder, name)) is not { } full)
            {
                continue;
            }
            // Ties (two images of one name) go to the ordinally first, so the choice never depends on the file system.
            if (rank < bestRank || rank == bestRank && best is not null && string.CompareOrdinal(ext, best.Extension) < 0)
            {
                bestRank = rank;
                best = MakeFile(realRoot, full, path.Folder, path.Name, ext, kinds[rank]);
            }
        }
        return best;
    }

    // Each folder's files by name without extension, kept while the folder is unchanged: finding a
    // file by enumerating its folder costs the folder's size, so a folder of thousands of files
    // looked up file by file (a content check) would cost the square of it.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Listing> Listings = new(StringComparer.Ordinal);

    private sealed record Listing(DateTime Changed, ILookup<string, string> ByStem);

    private static readonly TimeSpan SettledAfter = TimeSpan.FromSeconds(2);

    private static IEnumerable<string> FilesNamed(string dir, string stem)
    {
        // A folder's time of change moves whenever an entry is added, removed or renamed, but only
        // as finely as the system's clock ticks: a folder changed in the last seconds is read afresh.
        var changed = Directory.GetLastWriteTimeUtc(dir);
        if (Listings.TryGetValue(dir, out var listing) && listing.Changed == changed)
        {
            return listing.ByStem[stem];
        }
        if (DateTime.UtcNow - changed <= SettledAfter)
        {
            return Directory.EnumerateFiles(dir, stem + ".*", ExactCase);
        }
        listing = new Listing(changed, Directory.EnumerateFiles(dir, "*.*", ExactCase).ToLookup(f => Path.GetFileNameWithoutExtension(f), StringComparer.Ordinal));
        Listings[dir] = listing;
        return listing.ByStem[stem];
    }

    /// <summary>Every file below the folder <paramref name="folder"/> whose kind yields <paramref name="type"/>, in ordinal order of paths.</summary>
    public static IEnumerable<ResourceFile> Under(string root, ResourcePath folder, Type type, ResourceKind[] kinds)
    {
        if (!Directory.Exists(root))
        {
            return [];
        }
        var realRoot = ContentLinks.Real(root);
        var dir = FindFolder(realRoot, folder.Folders);
        return dir is null ? [] : FilesUnder(realRoot, dir, folder.Folder, type, kinds, new HashSet<string>(StringComparer.Ordinal) { dir });
    }

    /// <summary>Every file below the content root, as content-relative names with extensions; links as for loading.</summary>
    public static IEnumerable<string> All(string root) =>
        Under(root, new ResourcePath([], "", null), typeof(object), [AnyKind.Instance]).Select(f => f.FileName);

    private static string Named(string folder, string name) => folder.Length == 0 ? name : folder + "/" + name;

    private static int KindRank(string extension, Type type, ResourceKind[] kinds)
    {
        for (var i = 0; i < kinds.Length; i++)
        {
            var kind = kinds[i];
            if ((kind is AnyKind || kind.Extensions.Contains(extension, StringComparer.Ordinal)) && kind.Offers(type))
            {
                return i;
            }
        }
        return int.MaxValue;
    }

    private static ResourceFile MakeFile(string realRoot, string full, string folder, string stem, string ext, ResourceKind kind)
    {
        var resourcePath = folder.Length == 0 ? stem : folder + "/" + stem;
        return new ResourceFile(full, resourcePath + ext, resourcePath, stem, ext, kind, realRoot);
    }

    /// <summary>The real folder at <paramref name="folders"/> below the real root, or null.</summary>
    private static string? FindFolder(string realRoot, string[] folders)
    {
        var dir = realRoot;
        for (var i = 0; i < folders.Length; i++)
        {
            var next = Directory.EnumerateDirectories(dir, folders[i], ExactCase).FirstOrDefault();
            if (next is null || ContentLinks.Follow(realRoot, next, string.Join('/', folders[..(i + 1)])) is not { } real)
            {
                return null;
            }
            dir = real;
        }
        return dir;
    }

    private static IEnumerable<ResourceFile> FilesUnder(string realRoot, string dir, string folder, Type type, ResourceKind[] kinds, HashSet<string> walked)
    {
        foreach (var found in Directory.EnumerateFiles(dir, "*", ExactCase).Order(StringComparer.Ordinal))
        {
            var name = Path.GetFileName(found);
            var ext = Path.GetExtension(name);
            var rank = KindRank(ext, type, kinds);
            if (rank != int.MaxValue && name.Length > ext.Length && ContentLinks.Follow(realRoot, found, Named(folder, name)) is { } full)
            {
                yield return MakeFile(realRoot, full, folder, name[..^ext.Length], ext, kinds[rank]);
            }
        }
        foreach (var sub in Directory.EnumerateDirectories(dir, "*", ExactCase).Order(StringComparer.Ordinal))
        {
            var subName = Path.GetFileName(sub);
            var subFolder = Named(folder, subName);
            if (ContentLinks.Follow(realRoot, sub, subFolder) is not { } real)
            {
                continue;
            }
            if (!walked.Add(real))
            {
                EngineLog.Warning($"Content '{subFolder}' leads back into a folder already walked; it is walked once.");
                continue;
            }
            foreach (var f in FilesUnder(realRoot, real, subFolder, type, kinds, walked))
            {
                yield return f;
            }
        }
    }

    /// <summary>Takes every file, for listing content.</summary>
    internal sealed class AnyKind : ResourceKind
    {
        public static readonly AnyKind Instance = new();

        public override IReadOnlyList<string> Extensions { get; } = [];

        public override bool Offers(Type type) => true;

        public override object Read(ResourceFile file) => throw new NotSupportedException();
    }
}
