using System.Text;

namespace Wordvale.Engine.Log;

/// <summary>
/// The text a sink writes for an entry: the message, then the exception, on continuation lines
/// that start with <see cref="Continuation"/>, so no text inside a message (a word from a file, a
/// server's reply) can pass for a line of its own; control characters show as escapes, so none
/// can steer a terminal; and the whole is cut at <see cref="MaxChars"/>.
/// </summary>
public static class LogText
{
    /// <summary>What every line after an entry's first begins with.</summary>
    public const string Continuation = "  | ";

    /// <summary>The most characters one entry writes; the rest is counted, not written.</summary>
    public const int MaxChars = 16 * 1024;

    public static string Render(in LogEntry entry)
    {
        var text = new StringBuilder(Math.Min(MaxChars, entry.Message.Length + 64));
        var dropped = Append(text, entry.Message, 0L);
        if (entry.Exception is not null)
        {
            dropped = Append(text, "\n" + entry.Exception, dropped);
        }
        if (dropped > 0)
        {
            text.Append($" … ({dropped} more characters)");
        }
        return text.ToString();
    }

    private static long Append(StringBuilder text, string part, long dropped)
    {
        for (var i = 0; i < part.Length; i++)
        {
            if (text.Length >= MaxChars)
            {
                return dropped + part.Length - i;
            }
            var c = part[i];
            switch (c)
            {
                case '\r' when i + 1 < part.Length && part[i + 1] == '\n':
                    break; // the \n that follows breaks the line
                case '\n' or '\r' or '\u0085' or '\u2028' or '\u2029':
                    text.Append(Environment.NewLine).Append(Continuation);
                    break;
                case '\t':
                    text.Append(c);
                    break;
                case < ' ' or '\u007F' or (>= '\u0080' and < '\u00A0'):
                    text.Append($"\\x{(int)c:X2}");
                    break;
                default:
                    text.Append(c);
                    break;
            }
        }
        return dropped;
    }
}
