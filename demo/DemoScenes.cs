using Velnix.Wordvale;
using Wordvale.Demo;

[assembly: HostScenes(typeof(DemoScenes))]

namespace Wordvale.Demo;

/// <summary>
/// The game's demonstrations, opened by the host by name: "GameDemo" plays level 1-1 by itself,
/// and "Screen-…" holds the game on one of its screens (<see cref="ScreenTour.Stops"/>).
/// </summary>
public sealed class DemoScenes : IHostScenes
{
    public const string GameScene = "Scenes/Game";

    public IEnumerable<KeyValuePair<string, Action<GameEngine>>> Scenes()
    {
        yield return new("GameDemo", engine =>
        {
            var root = LoadGame(engine);
            // Level 1-1 unless the command line names another: the host's --level is applied after this.
            GmLevelStart.AtLevel(engine, 1, 1);
            root.SceneObject.AddComponent<GameAutopilot>();
        });
        foreach (var stop in ScreenTour.Stops)
        {
            yield return new("Screen-" + stop, engine =>
            {
                var root = LoadGame(engine);
                if (Array.IndexOf(ScreenTour.Stops, stop) >= Array.IndexOf(ScreenTour.Stops, "Play"))
                {
                    GmLevelStart.AtLevel(engine, 1, 1);
                }
                root.SceneObject.AddComponent<ScreenTour>().Stop = stop;
            });
        }
    }

    private static GmRoot LoadGame(GameEngine engine)
    {
        if (engine.Resources.Load<Template>(GameScene) is not { } file)
        {
            throw new InvalidDataException($"No scene file '{GameScene}' under the content folder.");
        }
        engine.Scenes.Load(file);
        return engine.FindObjectOfType<GmRoot>() ?? throw new InvalidDataException($"The scene file '{GameScene}' has no game root.");
    }
}
