namespace Wordvale.Engine.Resources;

/// <summary>
/// Content files for code that reads them itself rather than as resources (a host choosing its
/// font): listed with the loader's rules, so a link that leads out of the content root, loops or
/// goes nowhere is refused with its error line, exactly as a load would refuse it.
/// </summary>
public static class ContentListing
{
    /// <summary>
    /// The real full paths of the files directly in <paramref name="folder"/> (a content path such as
    /// "Fonts") below <paramref name="contentRoot"/>, in ordinal order of their names; none when the
    /// folder is missing or its path is refused.
    /// </summary>
    public static IReadOnlyList<string> FilesIn(string contentRoot, string folder)
    {
        if (!ResourcePath.TryParse(folder, folder: true, out var parsed, out _))
        {
            return [];
        }
        var prefix = parsed.Folder.Length == 0 ? "" : parsed.Folder + "/";
        return [.. ContentFiles.Under(contentRoot, parsed, typeof(object), [ContentFiles.AnyKind.Instance])
            .Where(f => f.FileName.Length > prefix.Length && f.FileName.IndexOf('/', prefix.Length) < 0)
            .Select(f => f.FullPath)];
    }
}
