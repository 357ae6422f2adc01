namespace Velnix;

/// <summary>Process-wide switches and default locations of the framework.</summary>
public static class VEngineBase
{
    public static bool GameRelease = false;
    public static bool Sound = true;
    public static string ContentServerUrl = "http://127.0.0.1:5000";
    public static string TempDataPath = "Assets/Basekit/Data";

    public static string ContentServerApiUrl => ContentServerUrl + "/api";

    /// <summary>Restores the start-up values; tests call it between cases.</summary>
    public static void ResetForTests()
    {
        GameRelease = false;
        Sound = true;
        ContentServerUrl = "http://127.0.0.1:5000";
        TempDataPath = "Assets/Basekit/Data";
    }
}
