namespace Velnix.Wordvale;

/// <summary>The play state shared by all game code, for the whole run.</summary>
public static class GmNetDataCenter
{
    public static GmNetData_User User = new();
    public const int StartGrade = 3;

    public static int Grade = StartGrade;
    public static int Score;
    public static float GameTimer;
    public static eGameState GameState = eGameState.Pause;
    public static int Stage;
    public static int GameLevel = 1;

    /// <summary>The words a review level's enemies carry instead of drawn ones; null for a normal level.</summary>
    public static List<string>? ReviewWords;

    public static void InitVirtualDatas()
    {
    }

    public static void InitGameLevel(float gameTime)
    {
        Score = 0;
        GameTimer = gameTime;
    }

    /// <summary>The grade, stage and level a run starts with, for the next pupil after a sign-out.</summary>
    public static void ForgetChoices()
    {
        Grade = StartGrade;
        Stage = 0;
        GameLevel = 1;
    }

    /// <summary>Restores the start-up values; for tests.</summary>
    public static void ResetForTests()
    {
        User = new GmNetData_User();
        Grade = StartGrade;
        Score = 0;
        GameTimer = 0f;
        GameState = eGameState.Pause;
        Stage = 0;
        GameLevel = 1;
        ReviewWords = null;
    }
}
