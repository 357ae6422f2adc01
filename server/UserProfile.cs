using Wordvale.Protocol;
/// <summary>
/// Who is signed in, as the user information names them: texts the server left out are empty,
/// and <see cref="Number"/> is none without a roll number. Shown by the lobby, never sent back.
/// </summary>
public sealed record UserProfile(string Name, string School, string ClassName, int? Number, string Teacher, bool IsGuest)
{
    /// <summary>Reads the user information's data; a field of the wrong kind counts as left out, so it never costs the sign-in.</summary>
    internal static UserProfile Read(ReplyNode data, bool isGuest)
    {
        int? number = null;
        try
        {
            number = data[ReplyFields.Number].Exists && data[ReplyFields.Number].AsInt > 0 ? data[ReplyFields.Number].AsInt : null;
        }
        catch (FormatException)
        {
        }
        return new UserProfile(Text(data, ReplyFields.Name), Text(data, ReplyFields.School), Text(data, ReplyFields.ClassName), number, Text(data, ReplyFields.Teacher), isGuest);
    }

    private static string Text(ReplyNode data, string field)
    {
        try
        {
            return data[field].AsString?.Trim() ?? "";
        }
        catch (FormatException)
        {
            return "";
        }
    }
}
