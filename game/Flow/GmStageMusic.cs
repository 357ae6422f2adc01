namespace Velnix.Wordvale;

/// <summary>
/// The music of each stage, under "Sound/BGM": the meadow keeps the game's "MainBGM", each later
/// stage has its own loop. The main-game scene cross-fades to it when a level opens and back to
/// "MainBGM" when the pupil leaves.
/// </summary>
public static class GmStageMusic
{
    public const string Main = "MainBGM";

    private static readonly string[] s_stages = [Main, "ForestBGM", "BeachBGM", "SnowBGM", "CaveBGM", "CastleBGM"];

    /// <summary>The loop of a stage (counted from 1); "MainBGM" for one that has none of its own.</summary>
    public static string For(int stage) => stage >= 1 && stage <= s_stages.Length ? s_stages[stage - 1] : Main;
}
