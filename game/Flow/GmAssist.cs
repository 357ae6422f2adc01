namespace Velnix.Wordvale;

/// <summary>
/// The assist mode a pupil (or a teacher) may turn on in the settings: every level gets half as much
/// time again, and its animals walk 30 % slower on top of their stage's pace. A level takes the mode
/// as it is when it opens, so turning it on in the pause menu counts from the next level.
/// </summary>
public static class GmAssist
{
    public const float TimeFactor = 1.5f;

    public const float PaceFactor = 0.7f;

    public static bool IsOn;

    /// <summary>The time of a level of <paramref name="gameTime"/> seconds, with or without assist.</summary>
    public static float LevelTime(float gameTime, bool assisted) => assisted ? gameTime * TimeFactor : gameTime;

    /// <summary>The share of their speed animals keep, with or without assist.</summary>
    public static float Pace(bool assisted) => assisted ? PaceFactor : 1f;

    /// <summary>Turns the mode off; for tests.</summary>
    public static void ResetForTests() => IsOn = false;
}
