using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Velnix.Network;

/// <summary>
/// The content service's base address, its request addresses and its reply envelope: a JSON
/// array whose element 0 is the status word ("" is success) and whose element 1 is the payload.
/// </summary>
public static class VWebBase
{
    public static string BaseUrl { get; set; } = "http://127.0.0.1/api";

    /// <summary>
    /// <paramref name="base_url"/>/<paramref name="method_name"/>, then "?" and name=value pairs
    /// joined by ",". Names and values are escaped, so none can add a pair, a path or a fragment.
    /// </summary>
    public static string MakeUrl(string base_url, string method_name, List<string> segments)
    {
        ArgumentNullException.ThrowIfNull(base_url);
        ArgumentNullException.ThrowIfNull(segments);
        if (segments.Count % 2 != 0)
        {
            throw new ArgumentException($"The query needs name and value pairs; {segments.Count} parts were given.", nameof(segments));
        }

        var url = new StringBuilder(base_url).Append('/').Append(EscapePath(method_name));
        for (var i = 0; i < segments.Count; i += 2)
        {
            url.Append(i == 0 ? "?" : ",").AppendFormat("{0}={1}", Escape(segments[i]), Escape(segments[i + 1]));
        }

        return url.ToString();
    }

    /// <summary>The status word of the envelope (null when element 0 is no string); a reply that is no array fails.</summary>
    public static string? ParseWebResponse(string request) => StatusOf(ReadEnvelope(request));

    /// <summary>Status word and payload; any failure gives its message as the status and the default payload.</summary>
    public static (string? Status, T? Data) ParseWebResponse<T>(string response)
    {
        try
        {
            var envelope = ReadEnvelope(response);
            var status = StatusOf(envelope);
            var data = envelope.Count > 1 && envelope[1] is { } payload ? VUtil.FromJson<T>(payload.ToJsonString()) : default;
            return (status, data);
        }
        catch (Exception e)
        {
            return (e.Message, default);
        }
    }

    private static JsonArray ReadEnvelope(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var node = JsonNode.Parse(text) as JsonArray ?? throw new JsonException("The reply is not a JSON array.");
        return node.Count == 0 ? throw new JsonException("The reply is an empty JSON array.") : node;
    }

    private static string? StatusOf(JsonArray envelope) =>
        envelope[0] is JsonValue value && value.TryGetValue<string>(out var status) ? status : null;

    private static string Escape(string? text) => Uri.EscapeDataString(text ?? "");

    // Method names may be paths ("user/info"); each part is escaped and none may climb.
    private static string EscapePath(string methodName)
    {
        ArgumentNullException.ThrowIfNull(methodName);
        var parts = methodName.Split('/');
        foreach (var part in parts)
        {
            if (part is "." or "..")
            {
                throw new ArgumentException($"The method name '{methodName}' may not climb out of the service's path.", nameof(methodName));
            }
        }

        return string.Join('/', parts.Select(Uri.EscapeDataString));
    }

    /// <summary>Names the envelope's two parts for callers that want one object.</summary>
    public class WebJsonResponse<T>
    {
        public string? Result { get; set; }

        public T? Data { get; set; }
    }
}
