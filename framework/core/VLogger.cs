/*
 * Turns a format string and its arguments into one line and sends it to the engine log as info,
 * warning or error. Each level has a plain form and one guarded by a flag, which calls the plain
 * form. Coloured text is wrapped in tags first and then takes the info path, whatever the colour.
 */
using System.Globalization;
using Wordvale.Engine;

namespace Velnix;

/// <summary>The framework's diagnostic lines, formatted and handed to the engine log as they are.</summary>
public static class VLogger
{
    /// <summary>
    /// Indexed by the numeric value of eLogColor, so the order here must follow that enum.
    /// </summary>
    private static readonly string[] OpenTags =
    [
        "<color=black>", "<color=red>", "<color=yellow>", "<color=blue>",
        "<color=gray>", "<color=green>", "<color=cyan>", "<color=clear>",
    ];

    private const string CloseTag = "</color>";

    public static void Write(string log, params object?[] args) => EngineLog.Info(Format(log, args));

    public static void WriteFormat(string log, params object?[] args) => Write(log, args);

    public static void WriteWarning(string log, params object?[] args) => EngineLog.Warning(Format(log, args));

    public static void WriteError(string log, params object?[] args) => EngineLog.Error(Format(log, args));

    /// <summary>Colours without a tag (WHITE and above) are written untagged.</summary>
    public static void ColorWrite(eLogColor col, string log, params object?[] args)
    {
        var index = (int)col;
        // Index 1 puts "<color=red>" before the text; 8 is past the last tag, 7, so the text stays
        // bare.
        var format = index >= 0 && index < OpenTags.Length ? OpenTags[index] + log + CloseTag : log;
        Write(format, args);
    }

    public static void Write(bool flag, string log, params object?[] args)
    {
        // A false flag also skips the formatting, though the caller has already evaluated the
        // arguments.
        if (flag)
        {
            Write(log, args);
        }
    }

    public static void WriteWarning(bool flag, string log, params object?[] args)
    {
        if (flag)
        {
            WriteWarning(log, args);
        }
    }

    public static void WriteError(bool flag, string log, params object?[] args)
    {
        if (flag)
        {
            WriteError(log, args);
        }
    }

    // Always through the formatter, so "{" alone fails even without arguments.
    private static string Format(string log, object?[] args) => string.Format(CultureInfo.CurrentCulture, log, args);
}
