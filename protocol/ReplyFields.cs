namespace Wordvale.Protocol;

/// <summary>Members of the server's JSON replies that the game reads.</summary>
public static class ReplyFields
{
    /// <summary>1 success; other values are refusals the game acts on.</summary>
    public const string Code = "code";

    /// <summary>The refusal's message, shown to the pupil.</summary>
    public const string Error = "error";

    /// <summary>The reply's payload object.</summary>
    public const string Data = "data";

    /// <summary>The login token, in "data".</summary>
    public const string Uuid = "uuid";

    /// <summary>The user number, in the user information's "data".</summary>
    public const string UserNo = "userNo";

    public const string IsGuest = "isGuest";

    /// <summary>The closed hours' start and end, beside "data".</summary>
    public const string StartTime = "startTime";

    public const string EndTime = "endTime";

    /// <summary>The last grade, stage and level played, beside "data".</summary>
    public const string LastGrade = "lastGrade";

    public const string LastStage = "lastStage";

    public const string LastLevel = "lastLevel";

    /// <summary>The pupil's name, school, class, roll number and teacher, in the user information's "data".</summary>
    public const string Name = "name";

    public const string School = "school";

    public const string ClassName = "className";

    public const string Number = "number";

    public const string Teacher = "teacher";

    /// <summary>The star document, in "data" of "game/get/prog/detail".</summary>
    public const string ProgDetailContent = "progDetailContent";

    /// <summary>The HTTP status in the body of an HTTP failure.</summary>
    public const string Status = "status";
}
