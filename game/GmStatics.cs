namespace Velnix.Wordvale;

/// <summary>
/// Puts the framework's and the game's run-wide state back to a fresh start, so that one process can
/// boot the game scene again: the level checker between levels, benchmarks and tests.
/// </summary>
public static class GmStatics
{
    public static void Reset()
    {
        VEventHandler.ResetForTests();
        VScheduler.ResetForTests();
        VSceneManager.ResetForTests();
        VAssetManager.ResetForTests();
        VSoundManager.ResetForTests();
        VEngineBase.ResetForTests();
        VEngineContextUtil.ResetForTests();
        VDataInfoManager.ResetForTests();
        GmNetDataCenter.ResetForTests();
        GmRoot.ResetForTests();
        GmStageActor.ResetForTests();
        GmWordVoice.ResetForTests();
        GmAssist.ResetForTests();
        GmSettingsPopup.ResetForTests();
        GmScene_MainGame.Instance = null;
        GmStageGameLevel.Instance = null;
        GmWindow_MainGame.Instance = null;
        GmWindow_Lobby.Instance = null;
        VWindow_base.GuiPath = "";
        NetworkManager.ResetForTests();
        StarDataManager.ResetForTests();
        WordReview.ResetForTests();
    }
}
