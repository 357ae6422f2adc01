/*
 * Holds one parsed JSON value as a node of a tree and converts it to the type a reader asks for.
 * The parser creates nodes through Object, Array and Scalar; readers then walk down with Get,
 * Members and Items and finish with an Expect or As method. Those check Kind first and throw what
 * Error builds, so a failure carries this node's file, path and line. Numbers stay text until they
 * are read, and AsFloat, AsDouble and AsInteger all start from AsNumberText.
 */
using System.Globalization;

namespace Wordvale.Engine.Json;

internal enum JsonKind
{
    Object,
    Array,
    String,
    Number,
    Bool,
    Null,
}

/// <summary>
/// One value of a parsed JSON file that remembers where it stood (line and JSON path), so a
/// reader can name the exact place of a wrong value, not just of a syntax error.
/// </summary>
internal sealed class JsonItem
{
    /// <summary>
    /// Kind decides which of these fields is filled: members for an object, items for an array,
    /// text for a string or number. The others stay null.
    /// </summary>
    private readonly List<KeyValuePair<string, JsonItem>>? _members;
    private readonly List<JsonItem>? _items;
    private readonly string? _text;
    private readonly bool _bool;

    private readonly JsonPlace _place;

    private JsonItem(string file, JsonPlace place, int line, JsonKind kind, string? text = null, bool boolean = false,
        List<KeyValuePair<string, JsonItem>>? members = null, List<JsonItem>? items = null)
    {
        File = file;
        _place = place;
        Line = line;
        Kind = kind;
        _text = text;
        _bool = boolean;
        _members = members;
        _items = items;
    }

    public string File { get; }

    /// <summary>The JSON path ("$.children[1].name"), built when asked for: only errors need it.</summary>
    public string Path => _place.ToString();

    public int Line { get; }

    public JsonKind Kind { get; }

    public static JsonItem Object(string file, JsonPlace place, int line, List<KeyValuePair<string, JsonItem>> members) =>
        new(file, place, line, JsonKind.Object, members: members);

    public static JsonItem Array(string file, JsonPlace place, int line, List<JsonItem> items) =>
        new(file, place, line, JsonKind.Array, items: items);

    /// <summary>
    /// String and Number need a non-null text, because AsString and AsNumberText return it
    /// unchecked once Kind matches.
    /// </summary>
    public static JsonItem Scalar(string file, JsonPlace place, int line, JsonKind kind, string? text, bool boolean = false) =>
        new(file, place, line, kind, text, boolean);

    public IReadOnlyList<KeyValuePair<string, JsonItem>> Members => _members ?? [];

    public IReadOnlyList<JsonItem> Items => _items ?? [];

    public bool IsNull => Kind == JsonKind.Null;

    public string Describe() => Kind switch
    {
        JsonKind.Object => "an object",
        JsonKind.Array => "an array",
        JsonKind.String => "a string",
        JsonKind.Number => "a number",
        JsonKind.Bool => "a boolean",
        _ => "null",
    };

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write throw inside an
    /// expression.
    /// </summary>
    public TemplateException Error(string detail, Exception? inner = null) => new(File, Path, Line, detail, inner);

    /// <summary>
    /// Returns null for a missing key and also when this value is no object. A key whose value is
    /// JSON null gives an item with IsNull set instead. Keys compare case-sensitively.
    /// </summary>
    public JsonItem? Get(string key)
    {
        if (_members is null)
        {
            return null;
        }
        foreach (var m in _members)
        {
            if (m.Key == key)
            {
                return m.Value;
            }
        }
        return null;
    }

    /// <summary>Rejects keys outside <paramref name="allowed"/>; strictness catches typos early.</summary>
    public void ExpectKeys(string what, params string[] allowed)
    {
        foreach (var m in Members)
        {
            if (System.Array.IndexOf(allowed, m.Key) < 0)
            {
                // Raised on the member's value, so the path ends in the unknown key itself rather
                // than in the object around it.
                throw m.Value.Error($"unknown key '{m.Key}' in {what}; expected one of: {string.Join(", ", allowed)}");
            }
        }
    }

    public JsonItem ExpectObject(string what)
    {
        if (Kind != JsonKind.Object)
        {
            throw Error($"{what} must be an object, not {Describe()}");
        }
        return this;
    }

    public JsonItem ExpectArray(string what)
    {
        if (Kind != JsonKind.Array)
        {
            throw Error($"{what} must be an array, not {Describe()}");
        }
        return this;
    }

    public string AsString(string what)
    {
        if (Kind != JsonKind.String)
        {
            throw Error($"{what} must be a string, not {Describe()}");
        }
        return _text!;
    }

    public bool AsBool(string what)
    {
        if (Kind != JsonKind.Bool)
        {
            throw Error($"{what} must be true or false, not {Describe()}");
        }
        return _bool;
    }

    /// <summary>The number's text as written, so each target type parses it with its own range.</summary>
    public string AsNumberText(string what)
    {
        if (Kind != JsonKind.Number)
        {
            throw Error($"{what} must be a number, not {Describe()}");
        }
        return _text!;
    }

    public double AsDouble(string what)
    {
        // The invariant culture keeps '.' as the decimal point on every machine. A number such as
        // 1e999 parses to infinity, which the next line rejects.
        var value = double.Parse(AsNumberText(what), NumberStyles.Float, CultureInfo.InvariantCulture);
        return double.IsFinite(value) ? value : throw Error($"{what} is too large: {AsNumberText(what)}");
    }

    public float AsFloat(string what)
    {
        // The cast can overflow although the double was finite: 1e39 passes AsDouble but becomes
        // infinity as a float.
        var value = (float)AsDouble(what);
        return float.IsFinite(value) ? value : throw Error($"{what} is too large for a float: {AsNumberText(what)}");
    }

    public long AsInteger(string what, long min, long max)
    {
        var text = AsNumberText(what);
        // Only digits and a leading sign are accepted, so 1.0, 1e3 and numbers beyond the range of
        // long fail here, before min and max are looked at. Both bounds are inclusive.
        if (!long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value))
        {
            throw Error($"{what} must be a whole number, not {text}");
        }
        if (value < min || value > max)
        {
            throw Error($"{what} must be between {min} and {max}, not {text}");
        }
        return value;
    }

    /// <summary>
    /// Uses the same parse as AsInteger, so when this is true AsInteger can fail only on its
    /// bounds.
    /// </summary>
    public bool IsWholeNumber => Kind == JsonKind.Number && long.TryParse(_text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _);

    /// <summary>Reads an array of <paramref name="min"/> to <paramref name="max"/> numbers.</summary>
    public float[] AsFloats(string what, int min, int max)
    {
        // Kind is tested first because the item list is null for other kinds. With min 2 and max
        // 4, an array of five gives "must be an array of 2 to 4 numbers, not 5 items".
        if (Kind != JsonKind.Array || _items!.Count < min || _items.Count > max)
        {
            var count = min == max ? $"{min}" : $"{min} to {max}";
            throw Error($"{what} must be an array of {count} numbers, not {(Kind == JsonKind.Array ? (_items!.Count == 1 ? "1 item" : $"{_items.Count} items") : Describe())}");
        }
        var values = new float[_items.Count];
        for (var i = 0; i < values.Length; i++)
        {
            // A bad element raises its own error, so the path names its index, not just the array.
            values[i] = _items[i].AsFloat(what);
        }
        return values;
    }
}
