using System.Text.Json;
using System.Text.Json.Nodes;
using Velnix;

/// <summary>
/// A JSON object kept in a file of the user's data folder: read whole, written whole through a
/// file beside it (so an interrupted write leaves the old one). A file that cannot be read is
/// moved aside to "<c>name</c>.bad" (or ".bad.2" and on, never over an earlier one), named in the
/// log, and play goes on from an empty object.
/// </summary>
public sealed class LocalJsonFile(string path)
{
    public string Path { get; } = path;

    /// <summary>The largest file read; a bigger one is damage, not progress.</summary>
    public const long MaxBytes = 4 * 1024 * 1024;

    public JsonObject Load()
    {
        if (!File.Exists(Path))
        {
            return [];
        }
        try
        {
            if (new FileInfo(Path).Length > MaxBytes)
            {
                throw new InvalidDataException($"it is larger than {MaxBytes} bytes");
            }
            // Read whole here, so a repeated name or a lone surrogate is damage now, not a throw where a field is read.
            return ReplyNode.ParseJson(File.ReadAllText(Path), maxDepth: 16) as JsonObject
                ?? throw new InvalidDataException("it holds no JSON object");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or InvalidDataException)
        {
            SetAside(e.Message);
            return [];
        }
    }

    /// <summary>Moves the file aside, so the next write does not lose what it held.</summary>
    public void SetAside(string reason)
    {
        try
        {
            var aside = SetAsideFile.MoveAside(Path);
            VLogger.WriteError("[LocalJsonFile] '{0}' cannot be read ({1}); it is moved to '{2}'.", Path, reason, aside ?? "nowhere: no free name");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            VLogger.WriteError("[LocalJsonFile] '{0}' cannot be read ({1}), nor moved aside: {2}", Path, reason, e.Message);
        }
    }

    /// <summary>Writes the object; a failure is logged and the file keeps what it held.</summary>
    public void Save(JsonObject data)
    {
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
            WholeFile.WriteText(Path, data.ToJsonString());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            VLogger.WriteError("[LocalJsonFile] Cannot write '{0}': {1}", Path, e.Message);
        }
    }
}
