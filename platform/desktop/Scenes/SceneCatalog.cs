namespace Wordvale.Desktop;

/// <summary>
/// Opens scenes by name: the scene file "Scenes/NAME" under the content root, else a scene the
/// host builds in code (the kit's sandbox).
/// </summary>
internal static class SceneCatalog
{
    public const string DefaultScene = "Demo";

    public const string Folder = "Scenes";

    private static readonly Dictionary<string, Action<GameEngine>> Builders = new(StringComparer.Ordinal)
    {
        ["Sandbox"] = engine =>
        {
            SmoothMotion(engine);
            Wordvale.Kit.SandboxLevel.Build(engine);
        },
        ["SandboxDemo"] = engine =>
        {
            SmoothMotion(engine);
            // It plays by itself, so losing the focus to another window must not pause it.
            var level = Wordvale.Kit.SandboxLevel.Build(engine, pauseWithButton: false);
            level.Root.AddComponent<SandboxAutopilot>();
        },
    };

    /// <summary>The scene names content holds, then those built in code.</summary>
    public static IEnumerable<string> Names(GameEngine engine)
    {
        var folder = engine.Resources.ContentRoot is { } root ? Path.Combine(root, Folder) : null;
        IEnumerable<string> files = folder is not null && Directory.Exists(folder)
            ? Directory.EnumerateFiles(folder, "*.scene").Select(f => Path.GetFileNameWithoutExtension(f)!).Order(StringComparer.Ordinal)
            : [];
        return files.Concat(Builders.Keys);
    }

    // The window draws at 60 Hz: a fixed step of the same length moves characters once per frame,
    // where 0.02 s would leave every sixth frame still and make motion judder.
    private static void SmoothMotion(GameEngine engine) => engine.Time.FixedDeltaTime = 1f / 60f;

    /// <summary>
    /// Opens the scene; false (and nothing changed) when no scene has that name. A scene file with
    /// errors throws the loader's error, which names the file and the place.
    /// </summary>
    public static bool TryOpen(GameEngine engine, string name)
    {
        if (engine.Resources.Load<Template>(Folder + "/" + name) is { } scene)
        {
            engine.Scenes.Load(scene);
            return true;
        }
        if (Builders.TryGetValue(name, out var build))
        {
            engine.Scenes.ReplaceActive(name);
            build(engine);
            return true;
        }
        return false;
    }
}
