/*
 * Reads a whole JSON file in one forward pass and builds the item tree from it. Parse drops a byte
 * order mark, refuses blank input, maps line starts and lets ReadValue recurse from the root.
 * Token offsets count from the start of the span given to the reader, so the line map must be
 * built from that same span, after the mark is cut off. Syntax errors, duplicate keys and
 * undecodable strings all leave as TemplateException.
 */
using System.Text;
using System.Text.Json;

namespace Wordvale.Engine.Json;

/// <summary>
/// Parses JSON into <see cref="JsonItem"/>s that keep their line and path. Comments are allowed
/// (authors annotate content by hand); trailing commas and duplicate keys are not.
/// </summary>
internal static class JsonSource
{
    /// <summary>
    /// MaxDepth also bounds the recursion of ReadValue: deeper nesting makes the reader throw
    /// before the call stack grows further.
    /// </summary>
    private static readonly JsonReaderOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = false,
        MaxDepth = 128,
    };

    public static JsonItem Parse(string text, string file) => Parse(Encoding.UTF8.GetBytes(text), file);

    public static JsonItem Parse(byte[] bytes, string file)
    {
        ReadOnlySpan<byte> span = bytes;
        // The UTF-8 byte order mark is three bytes long, and the reader would reject it as invalid
        // JSON.
        if (span.StartsWith("\uFEFF"u8))
        {
            span = span[3..];
        }
        if (span.Trim(" \t\r\n"u8).IsEmpty)
        {
            throw new TemplateException(file, null, 1, "the file is empty; expected a JSON object");
        }
        var lines = new LineMap(span);
        var reader = new Utf8JsonReader(span, Options);
        try
        {
            if (!reader.Read())
            {
                throw new TemplateException(file, null, 1, "the file is empty; expected a JSON object");
            }
            var root = ReadValue(ref reader, file, JsonPlace.Root, lines);
            // ReadValue stops on the root's last token, so without this further Read anything
            // after it would go unnoticed.
            if (reader.Read())
            {
                throw new TemplateException(file, null, lines.LineOf(reader.TokenStartIndex), "malformed JSON: more content after the end of the top-level value");
            }
            return root;
        }
        catch (JsonException e)
        {
            var message = e.Message;
            // The library appends its own line and byte position to the message; they are cut
            // because the new exception states the place itself.
            var cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
            if (cut > 0)
            {
                message = message[..cut];
            }
            var line = e.LineNumber is { } n ? (int)n + 1 : 0;
            var column = e.BytePositionInLine is { } c ? $" (column {c + 1})" : "";
            throw new TemplateException(file, null, line, $"malformed JSON{column}: {message.TrimEnd()}", e);
        }
    }

    // Keys are checked for duplicates by a scan while an object is small and by a set once it
    // grows, so a file of many keys is read in linear time.
    private const int ScanLimit = 8;

    /// <summary>
    /// Expects the reader on the value's first token and leaves it on the last one, so the caller's
    /// next Read lands on the following sibling or the closing bracket.
    /// </summary>
    private static JsonItem ReadValue(ref Utf8JsonReader reader, string file, JsonPlace place, LineMap lines)
    {
        // Taken before any child is read, since reading children moves the reader on.
        var line = lines.LineOf(reader.TokenStartIndex);
        switch (reader.TokenType)
        {
            case JsonTokenType.StartObject:
                var members = new List<KeyValuePair<string, JsonItem>>();
                HashSet<string>? keys = null;
                while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
                {
                    var keyLine = lines.LineOf(reader.TokenStartIndex);
                    // An undecodable key is reported at the enclosing object's path, as the member
                    // has no readable name to put in one.
                    var key = Text(ref reader, file, place, keyLine, "a key");
                    if (IsDuplicate(members, ref keys, key))
                    {
                        throw new TemplateException(file, place.ToString(), keyLine, $"duplicate key '{key}'");
                    }
                    // Steps from the key to its value, where ReadValue has to start.
                    reader.Read();
                    members.Add(new(key, ReadValue(ref reader, file, new JsonPlace(place, key, 0), lines)));
                }
                return JsonItem.Object(file, place, line, members);
            case JsonTokenType.StartArray:
                var items = new List<JsonItem>();
                while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                {
                    // The count before the add is the new item's index, so the first item gets 0.
                    items.Add(ReadValue(ref reader, file, new JsonPlace(place, null, items.Count), lines));
                }
                return JsonItem.Array(file, place, line, items);
            case JsonTokenType.String:
                return JsonItem.Scalar(file, place, line, JsonKind.String, Text(ref reader, file, place, line, "a string"));
            case JsonTokenType.Number:
                // The literal is kept as written, so no precision is lost before a reader picks a
                // type.
                return JsonItem.Scalar(file, place, line, JsonKind.Number, Encoding.UTF8.GetString(reader.ValueSpan));
            case JsonTokenType.True:
            case JsonTokenType.False:
                return JsonItem.Scalar(file, place, line, JsonKind.Bool, null, reader.TokenType == JsonTokenType.True);
            // Only null arrives here: comments are skipped and the loops above consume the closing
            // tokens.
            default:
                return JsonItem.Scalar(file, place, line, JsonKind.Null, null);
        }
    }

    /// <summary>
    /// Must run before the key joins members. The first eight keys are compared by scanning; the
    /// ninth finds eight members and builds the set, and from the tenth on only the set is asked.
    /// </summary>
    private static bool IsDuplicate(List<KeyValuePair<string, JsonItem>> members, ref HashSet<string>? keys, string key)
    {
        if (keys is not null)
        {
            return !keys.Add(key);
        }
        foreach (var m in members)
        {
            if (m.Key == key)
            {
                return true;
            }
        }
        if (members.Count >= ScanLimit)
        {
            // The new key goes in too, because the set is never refilled from members later.
            keys = new HashSet<string>(members.Select(m => m.Key), StringComparer.Ordinal) { key };
        }
        return false;
    }

    // The reader checks a string's bytes only when it is decoded; a byte that is no UTF-8, or an
    // escaped half of a surrogate pair, is the file's error, at its place.
    private static string Text(ref Utf8JsonReader reader, string file, JsonPlace place, int line, string what)
    {
        try
        {
            return reader.GetString()!;
        }
        catch (InvalidOperationException e)
        {
            var detail = e.Message.Contains("surrogate", StringComparison.Ordinal)
                ? $"{what} escapes half of a UTF-16 surrogate pair (\\uD800 to \\uDFFF without its other half)"
                : $"{what} holds bytes that are not UTF-8 text; save the file as UTF-8";
            throw new TemplateException(file, place.ToString(), line, detail, e);
        }
    }

    /// <summary>Byte offsets of line starts, for turning a token's offset into a line number.</summary>
    private sealed class LineMap
    {
        /// <summary>
        /// Ascending, because the scan runs forward, and this order is what BinarySearch relies on.
        /// Starting with 0 gives every offset a line.
        /// </summary>
        private readonly List<long> _starts = [0];

        public LineMap(ReadOnlySpan<byte> text)
        {
            for (var i = 0; i < text.Length; i++)
            {
                // Counting only '\n' makes a "\r\n" pair one line break.
                if (text[i] == (byte)'\n')
                {
                    _starts.Add(i + 1);
                }
            }
        }

        public int LineOf(long offset)
        {
            var i = _starts.BinarySearch(offset);
            return (i >= 0 ? i : ~i - 1) + 1;
        }
    }
}
