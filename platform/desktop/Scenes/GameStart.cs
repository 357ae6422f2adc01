using Velnix.Wordvale;

namespace Wordvale.Desktop;

/// <summary>Starts the game scene in a level instead of the lobby, through the root's own start-scene setting.</summary>
internal static class GameStart
{
    /// <summary>Only for a scene with a game root that has not started yet; any other scene is left alone.</summary>
    public static void AtLevel(int stage, int level)
    {
        if (GmRoot.Instance is not { IsAlive: true } root)
        {
            return;
        }
        GmNetDataCenter.Stage = stage;
        GmNetDataCenter.GameLevel = level;
        root.GameSetting.StartScene = "GmScene_MainGame";
    }
}
