using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Unicode;

namespace Wordvale.SchoolServer.Api;

/// <summary>Reply codes the game acts on.</summary>
internal static class ReplyCode
{
    public const int Success = 1;

    /// <summary>Refused; the pupil may try again (wrong password, too many attempts, a guest's record).</summary>
    public const int Refused = -1;

    /// <summary>Refused so that the game must close: another game's number, the school's closed hours.</summary>
    public const int Closed = -2;

    /// <summary>The login token is unknown, expired or not the user's: sign in first. The game ignores it, so it waits for a login.</summary>
    public const int NotSignedIn = -3;
}

internal record CodeReply([property: JsonPropertyOrder(-2)] int Code, [property: JsonPropertyOrder(-1)] string Error);

internal sealed record LoginData(string Uuid);

internal sealed record LoginReply(int Code, string Error, LoginData Data) : CodeReply(Code, Error);

/// <summary>
/// Who is signed in. The name, school, class, roll number and teacher follow the fields every game
/// reads, so an older game that knows only those keeps working; a guest has no school or class
/// ("" each) and no number (left out).
/// </summary>
internal sealed record UserInfoData(string UserNo, string Uuid, bool IsGuest, string Name, string School, string ClassName, int? Number, string Teacher);

/// <summary>The user information; the closed hours and the last stage sit beside "data", where the game reads them.</summary>
internal sealed record UserInfoReply(
    int Code,
    string Error,
    UserInfoData Data,
    string? StartTime,
    string? EndTime,
    int LastGrade,
    int LastStage,
    int LastLevel) : CodeReply(Code, Error);

internal sealed record ProgressData(string ProgDetailContent);

internal sealed record ProgressReply(int Code, string Error, ProgressData Data) : CodeReply(Code, Error);

internal sealed record DueWordsData(IReadOnlyList<string> Words);

internal sealed record DueWordsReplyBody(int Code, string Error, DueWordsData Data) : CodeReply(Code, Error);

/// <summary>The body of an HTTP failure: the game reads "status".</summary>
internal sealed record ErrorJson(string Timestamp, int Status, string Error, string Path, string Message);

[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase, DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull)]
[JsonSerializable(typeof(CodeReply))]
[JsonSerializable(typeof(LoginReply))]
[JsonSerializable(typeof(UserInfoReply))]
[JsonSerializable(typeof(ProgressReply))]
[JsonSerializable(typeof(DueWordsReplyBody))]
[JsonSerializable(typeof(ErrorJson))]
internal sealed partial class ReplyJson : JsonSerializerContext
{
    /// <summary>Writes Hangul as it is rather than as \u escapes, so that a teacher can read a reply.</summary>
    public static ReplyJson Readable { get; } = new(new JsonSerializerOptions
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
        Encoder = JavaScriptEncoder.Create(UnicodeRanges.All),
    });
}
