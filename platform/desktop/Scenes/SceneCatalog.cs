namespace Wordvale.Desktop;

/// <summary>Opens scenes by name: the scene file "Scenes/NAME" under the content root.</summary>
internal static class SceneCatalog
{
    public const string DefaultScene = "Demo";

    public const string Folder = "Scenes";

    /// <summary>The scene names content holds.</summary>
    public static IEnumerable<string> Names(GameEngine engine)
    {
        var folder = engine.Resources.ContentRoot is { } root ? Path.Combine(root, Folder) : null;
        return folder is not null && Directory.Exists(folder)
            ? Directory.EnumerateFiles(folder, "*.scene").Select(f => Path.GetFileNameWithoutExtension(f)!).Order(StringComparer.Ordinal)
            : [];
    }

    /// <summary>
    /// Opens the scene; false (and nothing changed) when no scene has that name. A scene file with
    /// errors throws the loader's error, which names the file and the place.
    /// </summary>
    public static bool TryOpen(GameEngine engine, string name)
    {
        if (engine.Resources.Load<Template>(Folder + "/" + name) is not { } scene)
        {
            return false;
        }
        engine.Scenes.Load(scene);
        return true;
    }
}
