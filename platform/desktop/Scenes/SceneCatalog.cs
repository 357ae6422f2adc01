namespace Wordvale.Desktop;

/// <summary>Scenes the host can open by name.</summary>
internal static class SceneCatalog
{
    public const string DefaultScene = "Demo";

    private static readonly Dictionary<string, Action<GameEngine>> Builders = new(StringComparer.Ordinal)
    {
        ["Demo"] = DemoScene.Build,
        ["Sandbox"] = engine =>
        {
            SmoothMotion(engine);
            LoadSandbox(engine);
        },
        ["SandboxDemo"] = engine =>
        {
            SmoothMotion(engine);
            if (LoadSandbox(engine) is { } manager)
            {
                // It plays by itself, so losing the focus to another window must not pause it.
                manager.PauseWithButton = false;
                manager.SceneObject.AddComponent<SandboxAutopilot>();
            }
        },
    };

    public const string SandboxScene = "Levels/Sandbox";

    public static IEnumerable<string> Names => Builders.Keys;

    // The level is a scene file; a file with errors throws the loader's error, which names the place.
    private static Wordvale.Kit.LevelManager? LoadSandbox(GameEngine engine)
    {
        if (engine.Resources.Load<Template>(SandboxScene) is not { } file)
        {
            EngineLog.Error($"No scene file '{SandboxScene}' under the content folder.");
            return null;
        }
        var scene = engine.Scenes.Load(file);
        foreach (var root in scene.RootObjects)
        {
            if (root.GetComponentInChildren<Wordvale.Kit.LevelManager>() is { } manager)
            {
                return manager;
            }
        }
        EngineLog.Error($"The scene file '{SandboxScene}' has no level manager.");
        return null;
    }

    // The window draws at 60 Hz: a fixed step of the same length moves characters once per frame,
    // where 0.02 s would leave every sixth frame still and make motion judder.
    private static void SmoothMotion(GameEngine engine) => engine.Time.FixedDeltaTime = 1f / 60f;

    /// <summary>Opens the scene; false (and nothing changed) when no scene has that name.</summary>
    public static bool TryOpen(GameEngine engine, string name)
    {
        if (!Builders.TryGetValue(name, out var build))
        {
            return false;
        }
        engine.Scenes.ReplaceActive(name);
        build(engine);
        return true;
    }
}
