/// <summary>
/// What a popup shows of a message: a server's error can be a megabyte with no spaces, which no
/// box can show and laying out would only cost frames, so a popup shows its start and the log
/// keeps the whole (cut as the log cuts every entry).
/// </summary>
public static class PopupText
{
    /// <summary>The most characters a popup shows; a real message is one or two sentences.</summary>
    public const int MaxShownChars = 300;

    /// <summary>The message as a popup shows it: itself, or its start and "…" when it is longer than <see cref="MaxShownChars"/>.</summary>
    public static string Shown(string message)
    {
        if (message.Length <= MaxShownChars)
        {
            return message;
        }
        var cut = MaxShownChars - 1;
        // Never half a surrogate pair at the cut.
        if (char.IsHighSurrogate(message[cut - 1]))
        {
            cut--;
        }
        return string.Concat(message.AsSpan(0, cut), "…");
    }
}
