using System.Text.Json;
using System.Text.RegularExpressions;

/// <summary>
/// The outbox's file: a JSON array of items, each <c>{"path":…,"key":…,"fields":[[name,value],…]}</c>.
/// It is read as a stream, one item at a time, so a file costs the memory of one item however long
/// it is; an item that cannot be used is handed back with the reason, and the items around it are kept.
/// </summary>
internal static partial class OutboxFile
{
    /// <summary>
    /// The most one item may take in the file. The largest the game makes, a star document with every
    /// level of every grade and the login token, takes about 2 KB.
    /// </summary>
    public const int MaxItemBytes = 16 * 1024;

    private const int MaxFields = 32;

    /// <summary>The largest file that <paramref name="capacity"/> items can make; a longer one was not written by the game.</summary>
    public static long MaxFileBytes(int capacity) => (long)capacity * (MaxItemBytes + 1) + 2;

    public readonly record struct Entry(string Path, KeyValuePair<string, string>[] Fields, string? Key);

    /// <summary>
    /// Hands each usable item of <paramref name="stream"/> to <paramref name="good"/>, in order, and each
    /// unusable one to <paramref name="bad"/> with its JSON text (none when too long to keep) and the
    /// reason. A file that is not an array of JSON values, or breaks off, throws <see cref="FormatException"/>
    /// where the break is found; the items before it have been handed over.
    /// </summary>
    public static void Read(Stream stream, Action<Entry> good, Action<byte[]?, string> bad)
    {
        try
        {
            new Scanner(stream).Read(good, bad);
        }
        catch (JsonException e)
        {
            throw new FormatException($"The file is not a JSON array of reports: {e.Message}", e);
        }
    }

    /// <summary>The item's fields, or why it cannot be sent.</summary>
    private static Entry? Parse(ReadOnlyMemory<byte> raw, out string reason)
    {
        try
        {
            using var document = JsonDocument.Parse(raw, new JsonDocumentOptions { MaxDepth = 8, AllowDuplicateProperties = false });
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                reason = $"a report is an object, not a {root.ValueKind}";
                return null;
            }
            if (!root.TryGetProperty("path", out var pathNode) || pathNode.ValueKind != JsonValueKind.String || pathNode.GetString() is not { } path || !ServerPath().IsMatch(path))
            {
                reason = "the report has no server path (\"path\", such as game/over)";
                return null;
            }
            string? key = null;
            if (root.TryGetProperty("key", out var keyNode) && keyNode.ValueKind != JsonValueKind.Null)
            {
                if (keyNode.ValueKind != JsonValueKind.String)
                {
                    reason = "the report's \"key\" is not a text";
                    return null;
                }
                key = keyNode.GetString();
            }
            if (!root.TryGetProperty("fields", out var fieldsNode) || fieldsNode.ValueKind != JsonValueKind.Array || fieldsNode.GetArrayLength() > MaxFields)
            {
                reason = $"the report has no \"fields\" array of at most {MaxFields} fields";
                return null;
            }
            var fields = new KeyValuePair<string, string>[fieldsNode.GetArrayLength()];
            var i = 0;
            foreach (var field in fieldsNode.EnumerateArray())
            {
                if (field.ValueKind != JsonValueKind.Array || field.GetArrayLength() != 2 || field[0].ValueKind != JsonValueKind.String || field[1].ValueKind != JsonValueKind.String)
                {
                    reason = $"field {i + 1} of the report is not a pair of texts";
                    return null;
                }
                fields[i++] = KeyValuePair.Create(field[0].GetString()!, field[1].GetString()!);
            }
            reason = "";
            return new Entry(path, fields, key);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException)
        {
            // A repeated name, a lone surrogate, bytes that are not UTF-8.
            reason = e.Message;
            return null;
        }
    }

    [GeneratedRegex("^[A-Za-z0-9_-]+(/[A-Za-z0-9_-]+)*$")]
    private static partial Regex ServerPath();

    /// <summary>Walks the top-level array of a stream with a buffer that holds one item at most.</summary>
    private sealed class Scanner(Stream stream)
    {
        // Room for one whole item behind what was read before it.
        private const int BufferLimit = MaxItemBytes + 4096;

        private byte[] _buffer = new byte[4096];
        private int _start;
        private int _end;
        private bool _final;
        // Deep items are refused one by one when parsed, not here, where they would end the file.
        private JsonReaderState _state = new(new JsonReaderOptions { MaxDepth = 256 });

        public void Read(Action<Entry> good, Action<byte[]?, string> bad)
        {
            var reader = Next();
            if (reader.TokenType != JsonTokenType.StartArray)
            {
                throw new FormatException("The file is not a JSON array of reports.");
            }
            Advance(ref reader);
            while (true)
            {
                reader = Next();
                if (reader.TokenType == JsonTokenType.EndArray)
                {
                    return;
                }
                var itemStart = _start + (int)reader.TokenStartIndex;
                var probe = reader;
                if (reader.TokenType is JsonTokenType.StartObject or JsonTokenType.StartArray && !probe.TrySkip())
                {
                    if (_final)
                    {
                        throw new FormatException("The file breaks off inside a report.");
                    }
                    if (_end - itemStart > MaxItemBytes)
                    {
                        SkipLongItem(reader);
                        bad(null, $"the report is longer than {MaxItemBytes} bytes");
                        continue;
                    }
                    // Not all here yet: read more, then look at the item again from its start.
                    Fill();
                    continue;
                }
                var itemEnd = _start + (int)probe.BytesConsumed;
                if (itemEnd - itemStart > MaxItemBytes)
                {
                    Advance(ref probe);
                    bad(null, $"the report is longer than {MaxItemBytes} bytes");
                    continue;
                }
                // Read in place; only a report set aside is copied out.
                var raw = _buffer.AsMemory(itemStart, itemEnd - itemStart);
                var parsed = Parse(raw, out var reason);
                if (parsed is { } entry)
                {
                    good(entry);
                }
                else
                {
                    bad(raw.ToArray(), reason);
                }
                Advance(ref probe);
            }
        }

        // The next token, reading more of the stream until one is whole; the reader is not yet advanced past it.
        private Utf8JsonReader Next()
        {
            while (true)
            {
                var reader = new Utf8JsonReader(_buffer.AsSpan(_start, _end - _start), _final, _state);
                if (reader.Read())
                {
                    return reader;
                }
                if (_final)
                {
                    throw new FormatException("The file ends before its array does.");
                }
                Fill();
            }
        }

        private void Advance(ref Utf8JsonReader reader)
        {
            _start += (int)reader.BytesConsumed;
            _state = reader.CurrentState;
        }

        // Reads past an item too long to keep, a buffer at a time, keeping nothing of it.
        private void SkipLongItem(Utf8JsonReader reader)
        {
            var depth = reader.CurrentDepth;
            Advance(ref reader);
            while (true)
            {
                var r = new Utf8JsonReader(_buffer.AsSpan(_start, _end - _start), _final, _state);
                while (r.Read())
                {
                    if (r.TokenType is JsonTokenType.EndObject or JsonTokenType.EndArray && r.CurrentDepth == depth)
                    {
                        Advance(ref r);
                        return;
                    }
                }
                Advance(ref r);
                if (_final)
                {
                    throw new FormatException("The file breaks off inside a report.");
                }
                Fill();
            }
        }

        private void Fill()
        {
            if (_start > 0)
            {
                _buffer.AsSpan(_start, _end - _start).CopyTo(_buffer);
                _end -= _start;
                _start = 0;
            }
            if (_end == _buffer.Length)
            {
                if (_buffer.Length >= BufferLimit)
                {
                    throw new FormatException($"The file holds a value, or a space before one, longer than the {MaxItemBytes} bytes a report may take.");
                }
                Array.Resize(ref _buffer, Math.Min(_buffer.Length * 2, BufferLimit));
            }
            var read = stream.Read(_buffer, _end, _buffer.Length - _end);
            _end += read;
            _final = read == 0;
        }
    }
}
