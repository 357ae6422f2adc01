using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Wordvale.Engine.Application;

/// <summary>
/// Writes chosen settings back into the JSON settings file that <see cref="Settings.LoadFile"/>
/// reads, keeping every other entry of the file as it stands (comments are not kept). The file is
/// written whole to a temporary file beside it and then moved over it, so a failed write never
/// leaves half a file.
/// </summary>
public static class SettingsFile
{
    /// <summary>The settings file's name in the user's data folder.</summary>
    public const string FileName = "settings.json";

    /// <summary>
    /// Stores the current values of <paramref name="keys"/> in the file at <paramref name="path"/>
    /// (made when missing) as top-level entries: "true" and "false" as flags, numbers as numbers,
    /// anything else as text. The values then count as coming from the file.
    /// </summary>
    public static void Save(Settings settings, string path, IEnumerable<string> keys)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(keys);
        var document = Read(path);
        foreach (var key in keys)
        {
            if (settings.GetString(key) is not { } value)
            {
                continue;
            }
            // A key written in another case in the file is the same setting: replace it in place.
            var name = document.Select(p => p.Key).FirstOrDefault(k => string.Equals(k, key, StringComparison.OrdinalIgnoreCase)) ?? key;
            document[name] = Node(value);
            settings.Set(key, value, path);
        }
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(folder);
        var temporary = Path.Combine(folder, "." + Path.GetFileName(path) + "." + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + ".tmp");
        File.WriteAllText(temporary, document.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n");
        File.Move(temporary, path, overwrite: true);
    }

    private static JsonObject Read(string path)
    {
        if (!File.Exists(path))
        {
            return [];
        }
        try
        {
            // Read as the settings are loaded: a pipe or a device in its place, or a file far too large, is refused.
            var bytes = RegularFiles.ReadAllBytes(path, Settings.MaxFileBytes);
            // A repeated name fails here, where it can be reported, not later as an ArgumentException.
            var options = new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, AllowDuplicateProperties = false };
            var node = JsonNode.Parse(Settings.WithoutBom(bytes).Span, documentOptions: options);
            return node as JsonObject ?? throw new InvalidDataException($"Settings file '{path}' must hold a JSON object; it is left as it is.");
        }
        catch (JsonException e)
        {
            // Whatever the pupil's school wrote there must not be lost to a volume change.
            throw new InvalidDataException($"Settings file '{path}' is not valid JSON, so it is left as it is: {e.Message}", e);
        }
    }

    private static JsonNode Node(string value)
    {
        if (value is "true" or "false")
        {
            return JsonValue.Create(value == "true");
        }
        if (double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var number) && double.IsFinite(number)
            && number.ToString("R", CultureInfo.InvariantCulture) == value)
        {
            return JsonValue.Create(number);
        }
        return JsonValue.Create(value);
    }
}
