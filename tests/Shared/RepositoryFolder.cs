namespace Wordvale.Testing;

/// <summary>The repository's own folder, found upward from the test's build output.</summary>
public static class RepositoryFolder
{
    public static string Root { get; } = Find();

    /// <summary>A path below the repository's folder.</summary>
    public static string Of(params string[] parts) => Path.Combine([Root, .. parts]);

    private static string Find()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Wordvale.slnx")))
            {
                return folder.FullName;
            }
        }
        throw new DirectoryNotFoundException("No Wordvale.slnx above the test's folder.");
    }
}
