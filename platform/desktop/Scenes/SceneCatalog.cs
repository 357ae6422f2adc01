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

    public static IEnumerable<string> Names => Builders.Keys;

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
