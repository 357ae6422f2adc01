namespace Velnix.Wordvale;

/// <summary>
/// Puts the framework's and the game's run-wide state back to a fresh start, so that one process can
/// boot the game scene again: the level checker between levels, benchmarks and tests.
/// </summary>
public static class GmStatics
{
    /// <summary>The one entry point: each assembly's reset, from the bottom up.</summary>
    public static void Reset()
    {
        VStatics.Reset();
        ResetGame();
    }

    /// <summary>The game's and the server client's own statics.</summary>
    private static void ResetGame()
    {
        GmNetDataCenter.ResetForTests();
        GmRoot.ResetForTests();
        GmStageActor.ResetForTests();
        GmWordVoice.ResetForTests();
        GmAssist.ResetForTests();
        GmTeacherVoices.ResetForTests();
        GmSettingsPopup.ResetForTests();
        GmScene_MainGame.Instance = null;
        GmStageGameLevel.Instance = null;
        GmWindow_MainGame.Instance = null;
        GmWindow_Lobby.Instance = null;
        GmListItem_Item.Selected = null;
        NetworkManager.ResetForTests();
        StarDataManager.ResetForTests();
        WordReview.ResetForTests();
    }
}
