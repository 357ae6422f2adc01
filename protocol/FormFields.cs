namespace Wordvale.Protocol;

/// <summary>Form fields the game posts (the stage report's own ones are in <see cref="ProgressFields"/>).</summary>
public static class FormFields
{
    /// <summary>The game's number, in the sign-in, user information, play-time and stage forms.</summary>
    public const string GameNo = "gameNo";

    /// <summary>The game's number, as the star and word-review forms name it.</summary>
    public const string GameId = "gameId";

    public const string LoginId = "loginId";

    public const string LoginPw = "loginPw";

    /// <summary>The login token.</summary>
    public const string Uuid = "uuid";

    public const string UserNo = "userNo";

    public const string Grade = "grade";

    public const string StageNum = "stageNum";

    public const string Level = "level";

    /// <summary>The star document (JSON text).</summary>
    public const string StarData = "starData";
}
