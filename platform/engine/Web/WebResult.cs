using System.Text;

namespace Wordvale.Engine.Web;

/// <summary>What a web request produced. Every field is set whatever the outcome.</summary>
public sealed class WebResult
{
    private static readonly IReadOnlyDictionary<string, string> NoHeaders =
        new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);

    internal WebResult(
        WebOutcome outcome,
        int statusCode,
        IReadOnlyDictionary<string, string>? headers,
        byte[]? body,
        Encoding? encoding,
        string? error)
    {
        Outcome = outcome;
        StatusCode = statusCode;
        Headers = headers ?? NoHeaders;
        Body = body ?? [];
        _encoding = encoding;
        Error = error;
    }

    private readonly Encoding? _encoding;
    private string? _text;

    public WebOutcome Outcome { get; }

    /// <summary>The HTTP status; 200 for a local file that was read, 0 when nothing answered.</summary>
    public int StatusCode { get; }

    /// <summary>Response and content headers by name (any letter case); repeated headers are joined with ", ".</summary>
    public IReadOnlyDictionary<string, string> Headers { get; }

    public byte[] Body { get; }

    /// <summary>
    /// The body decoded with the reply's charset (UTF-8 when it names none), without a byte-order
    /// mark; decoded on first use, so a caller that wants only the bytes never pays for it. Empty
    /// when the reply names a charset that is not known.
    /// </summary>
    public string Text => _text ??= Decode(Body, _encoding);

    /// <summary>Why the request did not succeed; null on success.</summary>
    public string? Error { get; }

    public bool IsSuccess => Outcome == WebOutcome.Success;

    internal static WebResult Failed(WebOutcome outcome, string error, int statusCode = 0) =>
        new(outcome, statusCode, null, null, null, error);

    private static string Decode(byte[] body, Encoding? encoding)
    {
        if (encoding is null)
        {
            return "";
        }
        var preamble = encoding.Preamble;
        var start = body.AsSpan().StartsWith(preamble) ? preamble.Length : 0;
        return encoding.GetString(body, start, body.Length - start);
    }

    public override string ToString() =>
        Error is null ? $"{Outcome} {StatusCode}" : $"{Outcome} {StatusCode}: {Error}";
}
