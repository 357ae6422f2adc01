using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

/// <summary>
/// A read-only view of a server reply's JSON: a missing field reads as none when read as text,
/// 0 as a number and false as a flag, so a reply that lacks a field is not an error; a field of
/// the wrong kind (a word where a number belongs) is one, and throws <see cref="FormatException"/>.
/// </summary>
public readonly struct ReplyNode
{
    private static readonly JsonNodeOptions NodeOptions = new() { PropertyNameCaseInsensitive = false };
    private const int MaxDepth = 64;

    private readonly JsonNode? _node;

    private ReplyNode(JsonNode? node) => _node = node;

    /// <summary>Reads a reply; a text that is not JSON throws <see cref="FormatException"/>.</summary>
    public static ReplyNode Parse(string? text) => new(ParseJson(text, MaxDepth));

    /// <summary>
    /// Reads JSON text as a tree that is whole: a repeated name in an object, or a lone surrogate in
    /// a name or a text, throws <see cref="FormatException"/> here rather than an
    /// <see cref="ArgumentException"/> or <see cref="InvalidOperationException"/> later, where a
    /// field is read.
    /// </summary>
    public static JsonNode? ParseJson(string? text, int maxDepth)
    {
        if (string.IsNullOrEmpty(text))
        {
            throw new FormatException("The reply is empty.");
        }
        JsonNode? root;
        try
        {
            root = JsonNode.Parse(text, NodeOptions, new JsonDocumentOptions { MaxDepth = maxDepth, AllowDuplicateProperties = false });
            CheckWhole(root);
        }
        catch (JsonException e)
        {
            throw new FormatException($"The reply is not JSON: {e.Message}", e);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            throw new FormatException($"The reply is not usable JSON: {e.Message}", e);
        }
        return root;
    }

    // Names and texts decode only when read: reading each once finds the ones that cannot.
    private static void CheckWhole(JsonNode? root)
    {
        var pending = new Stack<JsonNode?>();
        pending.Push(root);
        while (pending.TryPop(out var node))
        {
            switch (node)
            {
                case JsonObject o:
                    foreach (var (_, value) in o)
                    {
                        pending.Push(value);
                    }
                    break;
                case JsonArray a:
                    foreach (var value in a)
                    {
                        pending.Push(value);
                    }
                    break;
                case JsonValue v when v.GetValueKind() == JsonValueKind.String:
                    _ = v.GetValue<string>();
                    break;
            }
        }
    }

    /// <summary>A view of a node already read.</summary>
    public static ReplyNode From(JsonNode? node) => new(node);

    /// <summary>False for a field that is missing or null.</summary>
    public bool Exists => _node is not null;

    public bool IsObject => _node is JsonObject;

    /// <summary>A field of an object; anything else, or a missing field, gives a missing node.</summary>
    public ReplyNode this[string name] => _node is JsonObject o && o.TryGetPropertyValue(name, out var v) ? new ReplyNode(v) : default;

    /// <summary>The text of a string, the digits of a number, true or false; none when missing.</summary>
    public string? AsString => _node switch
    {
        null => null,
        JsonValue v when v.GetValueKind() == JsonValueKind.String => v.GetValue<string>(),
        JsonValue v when v.GetValueKind() is JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False => v.ToJsonString(),
        _ => throw new FormatException($"A {_node.GetValueKind()} is not a text."),
    };

    /// <summary>A whole number, or a string holding one; 0 when missing.</summary>
    public int AsInt
    {
        get
        {
            if (_node is null)
            {
                return 0;
            }
            if (_node is JsonValue v)
            {
                switch (v.GetValueKind())
                {
                    case JsonValueKind.Number when v.TryGetValue<int>(out var n):
                        return n;
                    case JsonValueKind.Number when v.TryGetValue<double>(out var d) && d == Math.Floor(d) && d >= int.MinValue && d <= int.MaxValue:
                        return (int)d;
                    case JsonValueKind.String when int.TryParse(v.GetValue<string>(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var s):
                        return s;
                }
            }
            throw new FormatException($"'{Shorten(_node.ToJsonString())}' is not a whole number.");
        }
    }

    /// <summary>true or false, or a string saying so; false when missing.</summary>
    public bool AsBool
    {
        get
        {
            if (_node is null)
            {
                return false;
            }
            if (_node is JsonValue v)
            {
                switch (v.GetValueKind())
                {
                    case JsonValueKind.True:
                        return true;
                    case JsonValueKind.False:
                        return false;
                    case JsonValueKind.String when bool.TryParse(v.GetValue<string>(), out var b):
                        return b;
                }
            }
            throw new FormatException($"'{Shorten(_node.ToJsonString())}' is not true or false.");
        }
    }

    public override string ToString() => _node?.ToJsonString() ?? "";

    private static string Shorten(string text) => text.Length <= 40 ? text : text[..40] + "…";
}
