/// <summary>
/// Names for damaged files of the user's data folder set aside: "outbox.json.bad", then
/// "outbox.json.bad.2" and on, each new, so a file set aside never replaces one set aside before.
/// Their owner alone may read what is written here: an outbox holds login tokens.
/// </summary>
internal static class SetAsideFile
{
    private const int MaxNames = 100;

    /// <summary>Moves <paramref name="file"/> to the first free name; none when every name is taken.</summary>
    public static string? MoveAside(string file)
    {
        foreach (var name in Names(file))
        {
            try
            {
                File.Move(file, name, overwrite: false);
                return name;
            }
            catch (IOException) when (File.Exists(name))
            {
            }
        }
        return null;
    }

    /// <summary>A new file at the first free name, and the name; none when every name is taken.</summary>
    public static (FileStream? Stream, string? Path) Create(string file)
    {
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        }
        foreach (var name in Names(file))
        {
            try
            {
                return (new FileStream(name, options), name);
            }
            catch (IOException) when (File.Exists(name))
            {
            }
        }
        return (null, null);
    }

    private static IEnumerable<string> Names(string file)
    {
        yield return file + ".bad";
        for (var i = 2; i <= MaxNames; i++)
        {
            yield return file + ".bad." + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }
}
