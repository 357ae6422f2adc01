namespace Wordvale.Protocol;

/// <summary>Request paths under the server's API base.</summary>
public static class GamePaths
{
    /// <summary>The group every game path sits under on the server.</summary>
    public const string ApiRoot = "/api";

    /// <summary>What the game puts between the server's address and a path.</summary>
    public const string ApiBase = ApiRoot + "/";

    /// <summary>Sign-in with an ID and password (or the guest account); the reply carries the login token.</summary>
    public const string Login = "game/login";

    /// <summary>Who is signed in, the closed hours and the last stage played.</summary>
    public const string UserInfo = "game/userInfo";

    /// <summary>Play time, reported every minute of play and at quit.</summary>
    public const string Over = "game/over";

    /// <summary>The stage report at the end of a level.</summary>
    public const string ProgSave = "game/prog/save";

    /// <summary>The star document, sent when a record improves.</summary>
    public const string ProgDetailSave = "game/prog/detail/save";

    /// <summary>The star document, fetched after sign-in.</summary>
    public const string GetProgDetail = "game/get/prog/detail";

    /// <summary>The words of one attempt: which were found and how often their enemies were hit.</summary>
    public const string ProgWords = "game/prog/words";

    /// <summary>The pupil's words due for review, most overdue first (<see cref="DueWordsReply"/>).</summary>
    public const string GetProgWords = "game/get/prog/words";
}
