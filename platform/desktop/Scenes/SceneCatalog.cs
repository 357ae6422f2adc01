namespace Wordvale.Desktop;

/// <summary>Scenes the host can open by name.</summary>
internal static class SceneCatalog
{
    public const string DefaultScene = "Demo";

    private static readonly Dictionary<string, Action<GameEngine>> Builders = new(StringComparer.Ordinal)
    {
        ["Demo"] = DemoScene.Build,
    };

    public static IEnumerable<string> Names => Builders.Keys;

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
