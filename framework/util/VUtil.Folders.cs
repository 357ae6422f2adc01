using Wordvale.Engine;

namespace Velnix;

/// <summary>Files, folders and paths; paths are used as given unless a member says otherwise.</summary>
public static partial class VUtil
{
    /// <summary>A file beside the application's content folder (its parent folder, then <paramref name="filename"/>).</summary>
    public static string pathForDocumentsFile(string filename)
    {
        var data = (GameEngine.CurrentOrNull?.Services.Get<ApplicationInfo>()?.ContentRoot ?? AppContext.BaseDirectory)
            .Replace('\\', '/').TrimEnd('/');
        var cut = data.LastIndexOf('/');
        return Path.Combine(cut < 0 ? data : data[..cut], filename);
    }

    public static string CurrentDirectory
    {
        get => Directory.GetCurrentDirectory();
        set => Directory.SetCurrentDirectory(value);
    }

    public static void CreateFolder(string folder)
    {
        if (!Directory.Exists(folder))
        {
            Directory.CreateDirectory(folder);
        }
    }

    public static bool ExistsFolder(string folder) => Directory.Exists(folder);

    /// <summary>Deletes the folder when it exists; without <paramref name="recursive"/> a folder that is not empty is an error.</summary>
    public static void DeleteFolder(string folder, bool recursive)
    {
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive);
        }
    }

    public static string GetFolderName(string fullname) => Path.GetDirectoryName(fullname) ?? "";

    public static string CombinePath(params string[] paths) => Path.Combine(paths);

    /// <summary>
    /// Copies the folder's files (replacing existing ones) and, with <paramref name="copySubDirs"/>,
    /// its sub-folders. A destination inside the source is refused, as it would copy for ever.
    /// </summary>
    public static void DirectoryCopy(string sourceDirName, string destDirName, bool copySubDirs)
    {
        var source = new DirectoryInfo(sourceDirName);
        if (!source.Exists)
        {
            throw new DirectoryNotFoundException("Source directory does not exist or could not be found: " + sourceDirName);
        }

        var from = Path.TrimEndingDirectorySeparator(source.FullName) + Path.DirectorySeparatorChar;
        var to = Path.TrimEndingDirectorySeparator(Path.GetFullPath(destDirName)) + Path.DirectorySeparatorChar;
        if (copySubDirs && to.StartsWith(from, StringComparison.Ordinal))
        {
            throw new ArgumentException($"The destination '{destDirName}' lies inside the source '{sourceDirName}'.", nameof(destDirName));
        }

        CopyFolder(source, destDirName, copySubDirs);
    }

    private static void CopyFolder(DirectoryInfo source, string destDirName, bool copySubDirs)
    {
        Directory.CreateDirectory(destDirName);
        foreach (var file in source.GetFiles())
        {
            file.CopyTo(Path.Combine(destDirName, file.Name), overwrite: true);
        }

        if (copySubDirs)
        {
            foreach (var folder in source.GetDirectories())
            {
                CopyFolder(folder, Path.Combine(destDirName, folder.Name), true);
            }
        }
    }
}
