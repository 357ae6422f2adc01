namespace Wordvale.Engine.Json;

/// <summary>
/// A template, scene file or sprite sheet that cannot be read: names the file, the place in it
/// (a JSON path such as <c>$.children[1].components[0].fields.Speed</c> and a line) and what is wrong.
/// </summary>
public sealed class TemplateException : Exception
{
    public TemplateException(string file, string? jsonPath, int line, string detail, Exception? inner = null)
        : base(Format(file, jsonPath, line, detail), inner)
    {
        File = file;
        JsonPath = jsonPath;
        Line = line;
        Detail = detail;
    }

    /// <summary>The file as the content names it ("02. Levels/GameLevel01-03.template").</summary>
    public string File { get; }

    public string? JsonPath { get; }

    /// <summary>1-based line, or 0 when unknown.</summary>
    public int Line { get; }

    /// <summary>What is wrong, without the place.</summary>
    public string Detail { get; }

    private const int MaxQuoted = 4096;

    /// <summary>
    /// An error's message as another error quotes it: whole when short, otherwise its start and its
    /// end (where the cause is), so messages quoting messages down a long chain stay bounded.
    /// </summary>
    public static string Quote(string message) =>
        message.Length <= MaxQuoted ? message : string.Concat(message.AsSpan(0, MaxQuoted / 4), " … ", message.AsSpan(message.Length - MaxQuoted / 2));

    private static string Format(string file, string? jsonPath, int line, string detail)
    {
        var where = (line > 0, jsonPath is not null) switch
        {
            (true, true) => $" line {line}, {jsonPath}",
            (true, false) => $" line {line}",
            (false, true) => $" {jsonPath}",
            _ => null,
        };
        return where is null ? $"{file}: {detail}" : $"{file}:{where}: {detail}";
    }
}
