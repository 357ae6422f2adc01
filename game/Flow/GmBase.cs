/*
 * Gathers shared strings and one flag, with no logic: the sound names and the flag are
 * compile-time constants, the event names static fields.
 */
namespace Velnix.Wordvale;

/// <summary>The game's named values: sound names kept for the content, and the events it posts.</summary>
public class GmBase
{
    public const string LobbyBGMName = "Casual Game Music 01";
    public const string InGameBGMName = "Casual Game Music 03";
    public const string AnswerSoundFileName = "Prize Wheel Spin 2 Reward";
    public const string ButtonClickSoundFileName = "ButtonClick";
    public const string ItemClickSoundFileName = "ItemClick";
    public const string ReverseBlockSoundFileName = "ReverseBlock";
    public const string WrongBlockSoundFileName = "WrongBlock";
    public const string ItemPick = "NFF-coin-04";
    public const bool IsDebug = true;

    /// <summary>
    /// Each event's text is its field's own name, so renaming a field also changes the string that
    /// listeners must match.
    /// </summary>
    public static string OnPauseGame = nameof(OnPauseGame);
    public static string OnResumeGame = nameof(OnResumeGame);
    public static string OnChangeScore = nameof(OnChangeScore);
}
