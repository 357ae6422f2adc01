namespace Wordvale.Engine.Resources;

/// <summary>
/// A resource path split into folders, a name and an optional sprite name after '#'
/// ("01. Gui/atlas#star"). Paths are relative to the content root, use '/', and carry no extension.
/// </summary>
internal readonly record struct ResourcePath(string[] Folders, string Name, string? Part)
{
    public string Folder => string.Join('/', Folders);

    public string Full => Folders.Length == 0 ? Name : Folder + "/" + Name;

    /// <summary>
    /// Splits <paramref name="path"/>; false with a reason when it could reach outside the content root
    /// or is not a path at all, false without one when it is merely empty.
    /// </summary>
    public static bool TryParse(string? path, bool folder, out ResourcePath result, out string? refusal)
    {
        result = default;
        refusal = null;
        if (string.IsNullOrEmpty(path))
        {
            if (folder)
            {
                result = new ResourcePath([], "", null);
                return true;
            }
            return false;
        }
        string? part = null;
        var hash = path.IndexOf('#');
        if (hash >= 0)
        {
            part = path[(hash + 1)..];
            path = path[..hash];
            if (folder || part.Length == 0)
            {
                refusal = "a '#' must be followed by a sprite name and is not allowed in folders";
                return false;
            }
        }
        if (path.StartsWith('/') || Path.IsPathRooted(path))
        {
            refusal = "rooted paths are not allowed";
            return false;
        }
        if (path.AsSpan().IndexOfAny('\\', ':', '\0') >= 0 || path.AsSpan().IndexOfAny('*', '?') >= 0)
        {
            refusal = "it contains a character that is not allowed ('\\', ':', '*', '?' or NUL)";
            return false;
        }
        var segments = path.Split('/');
        if (folder && segments[^1].Length == 0)
        {
            segments = segments[..^1];
        }
        foreach (var s in segments)
        {
            if (s is "." or "..")
            {
                refusal = "'.' and '..' are not allowed";
                return false;
            }
            if (s.Length == 0)
            {
                return false;
            }
        }
        result = folder
            ? new ResourcePath(segments, "", null)
            : new ResourcePath(segments[..^1], segments[^1], part);
        return true;
    }
}
