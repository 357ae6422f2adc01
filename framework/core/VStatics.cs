namespace Velnix;

/// <summary>
/// Puts the framework's run-wide statics back to a fresh start, so one process can boot a game
/// again (tests, benchmarks, the level checker). Statics that stay for the whole process on
/// purpose are listed with their reasons in docs/architecture.md.
/// </summary>
public static class VStatics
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
        VInputSystem.ResetForTests();
        Network.VWebClient.ResetForTests();
        VWindow_Loading.Instance = null;
        VWindow_base.OnFocusWindow = null;
        VWindow_base.GuiPath = "";
    }
}
