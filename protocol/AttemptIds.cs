namespace Wordvale.Protocol;

/// <summary>
/// An attempt's id: lower-case hexadecimal digits, made by the game at the end of a level. The
/// server keeps one attempt per pupil and id, so a report sent twice after a lost reply counts once.
/// </summary>
public static class AttemptIds
{
    public const int MinLength = 8;

    public const int MaxLength = 32;

    public static bool IsValid(string? text)
    {
        if (text is null || text.Length < MinLength || text.Length > MaxLength)
        {
            return false;
        }

        foreach (var c in text)
        {
            if (c is not (>= '0' and <= '9' or >= 'a' and <= 'f'))
            {
                return false;
            }
        }

        return true;
    }
}
