using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Unicode;
using Wordvale.Protocol;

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

internal record CodeReply([property: JsonPropertyOrder(-2), JsonPropertyName(ReplyFields.Code)] int Code, [property: JsonPropertyOrder(-1), JsonPropertyName(ReplyFields.Error)] string Error);

internal sealed record LoginData([property: JsonPropertyName(ReplyFields.Uuid)] string Uuid);

internal sealed record LoginReply(int Code, string Error, [property: JsonPropertyName(ReplyFields.Data)] LoginData Data) : CodeReply(Code, Error);

/// <summary>
/// Who is signed in. The name, school, class, roll number and teacher follow the fields every game
/// reads, so an older game that knows only those keeps working; a guest has no school or class
/// ("" each) and no number (left out).
/// </summary>
internal sealed record UserInfoData(
    [property: JsonPropertyName(ReplyFields.UserNo)] string UserNo,
    [property: JsonPropertyName(ReplyFields.Uuid)] string Uuid,
    [property: JsonPropertyName(ReplyFields.IsGuest)] bool IsGuest,
    [property: JsonPropertyName(ReplyFields.Name)] string Name,
    [property: JsonPropertyName(ReplyFields.School)] string School,
    [property: JsonPropertyName(ReplyFields.ClassName)] string ClassName,
    [property: JsonPropertyName(ReplyFields.Number)] int? Number,
    [property: JsonPropertyName(ReplyFields.Teacher)] string Teacher);

/// <summary>The user information; the closed hours and the last stage sit beside "data", where the game reads them.</summary>
internal sealed record UserInfoReply(
    int Code,
    string Error,
    [property: JsonPropertyName(ReplyFields.Data)] UserInfoData Data,
    [property: JsonPropertyName(ReplyFields.StartTime)] string? StartTime,
    [property: JsonPropertyName(ReplyFields.EndTime)] string? EndTime,
    [property: JsonPropertyName(ReplyFields.LastGrade)] int LastGrade,
    [property: JsonPropertyName(ReplyFields.LastStage)] int LastStage,
    [property: JsonPropertyName(ReplyFields.LastLevel)] int LastLevel) : CodeReply(Code, Error);

internal sealed record ProgressData([property: JsonPropertyName(ReplyFields.ProgDetailContent)] string ProgDetailContent);

internal sealed record ProgressReply(int Code, string Error, [property: JsonPropertyName(ReplyFields.Data)] ProgressData Data) : CodeReply(Code, Error);

internal sealed record DueWordsData([property: JsonPropertyName(DueWordsReply.Words)] IReadOnlyList<string> Words);

internal sealed record DueWordsReplyBody(int Code, string Error, [property: JsonPropertyName(ReplyFields.Data)] DueWordsData Data) : CodeReply(Code, Error);

/// <summary>The body of an HTTP failure: the game reads "status".</summary>
internal sealed record ErrorJson(string Timestamp, [property: JsonPropertyName(ReplyFields.Status)] int Status, string Error, string Path, string Message);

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
