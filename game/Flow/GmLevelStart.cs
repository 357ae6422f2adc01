namespace Velnix.Wordvale;

/// <summary>Starts the game scene in a level instead of the lobby, through the root's own start-scene setting.</summary>
public static class GmLevelStart
{
    /// <summary>Only for a scene with a game root that has not started yet; any other scene is left alone.</summary>
    public static void AtLevel(GameEngine engine, int stage, int level)
    {
        if (GmRoot.Instance is not { IsAlive: true } root)
        {
            return;
        }
        // Asked for on the command line, a level the content lacks is a bad switch, not a trip to the lobby.
        var path = GmScene_MainGame.LevelPath(stage, level);
        if (engine.Resources.Load<Template>(path) is null)
        {
            throw new InvalidDataException($"--level {stage}-{level}: the content has no such level (no template '{path}').");
        }
        GmNetDataCenter.Stage = stage;
        GmNetDataCenter.GameLevel = level;
        root.GameSetting.StartScene = "GmScene_MainGame";
    }
}
