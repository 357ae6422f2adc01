using Velnix;
using System.Diagnostics;
using System.Text.Json;
using System.Text.Json.Nodes;

/// <summary>
/// The reports waiting for the server (stage reports, star documents, play time), in order: one is
/// in flight at a time, a failure that may pass backs off, and what is waiting is kept in a file so
/// the next start sends it. Each item carries the user number and login token it was made with.
/// Bounded: when full, the oldest play-time report goes first, then the oldest item.
/// </summary>
public sealed class NetworkOutbox
{
    public const int DefaultCapacity = 500;

    /// <summary>The path whose items make way first when the outbox is full.</summary>
    public const string PlayTimePath = "game/over";

    // The file holds login tokens: on Unix only its owner may read it.
    private static readonly FileStreamOptions CreateOptions = MakeCreateOptions();

    private readonly List<Item> _items = [];
    private readonly string? _file;
    private readonly Func<string> _baseUrl;
    private readonly Action<string, string> _onReply;
    private Item? _inFlight;
    private WebRequest? _request;

    /// <param name="file">Where waiting items are kept; null keeps them in memory only.</param>
    /// <param name="baseUrl">The base every path is appended to, read as each item is sent.</param>
    /// <param name="onReply">Gets the path and the reply text of each accepted item.</param>
    public NetworkOutbox(string? file, Func<string> baseUrl, Action<string, string> onReply, int capacity = DefaultCapacity)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(capacity);
        _file = file;
        _baseUrl = baseUrl;
        _onReply = onReply;
        Capacity = capacity;
        Load();
    }

    public int Capacity { get; }

    public int Count => _items.Count;

    public bool IsEmpty => _items.Count == 0;

    /// <summary>An item is on its way to the server.</summary>
    public bool IsSending => _request is not null;

    /// <summary>The paths waiting, in order; for tests and the log.</summary>
    public IEnumerable<string> Paths => _items.Select(i => i.Path);

    /// <summary>
    /// Adds an item. With a <paramref name="replaceKey"/>, a waiting item of the same path and key is
    /// updated in its place instead: a newer star document holds everything an older one did.
    /// </summary>
    public void Enqueue(string path, GameForm form, string? replaceKey = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(form);
        var fields = form.Fields.ToArray();
        if (replaceKey is not null && _items.FirstOrDefault(i => i != _inFlight && i.Path == path && i.ReplaceKey == replaceKey) is { } waiting)
        {
            waiting.Fields = fields;
            Save();
            return;
        }
        if (_items.Count >= Capacity)
        {
            var drop = _items.FirstOrDefault(i => i != _inFlight && i.Path == PlayTimePath) ?? _items.First(i => i != _inFlight);
            _items.Remove(drop);
            VLogger.WriteWarning("[NetworkManager] The outbox is full; a waiting {0} is dropped.", drop.Path);
        }
        _items.Add(new Item(path, fields, replaceKey));
        Save();
    }

    /// <summary>One step of sending, each frame: never waits, so a server that is down costs a frame nothing.</summary>
    public void Pump(double now)
    {
        if (_request is not null)
        {
            if (!_request.IsDone)
            {
                return;
            }
            Finish(_request.Result, now);
        }
        if (_items.Count == 0 || _items[0].NotBefore > now)
        {
            return;
        }
        _inFlight = _items[0];
        _request = Create(_inFlight, NetworkRetry.BackgroundTimeout);
        _ = _request.SendAsync();
    }

    /// <summary>
    /// Sends what is waiting, blocking, for at most <paramref name="budget"/>: the application is
    /// quitting, and the last play-time report should reach the server. What is not sent stays for
    /// the next start. Stops at the first failure: the server is not answering.
    /// </summary>
    public void Flush(TimeSpan budget)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < budget)
        {
            if (_request is null)
            {
                if (_items.Count == 0)
                {
                    return;
                }
                _inFlight = _items[0];
                _request = Create(_inFlight, budget - clock.Elapsed);
            }
            var left = budget - clock.Elapsed;
            if (left <= TimeSpan.Zero || !_request.SendAsync().Wait(left))
            {
                break;
            }
            var sent = _inFlight;
            Finish(_request.Result, double.NegativeInfinity);
            if (_items.Contains(sent!))
            {
                break;
            }
        }
        _request?.Dispose();
        _request = null;
        _inFlight = null;
    }

    private WebRequest Create(Item item, TimeSpan timeout)
    {
        var request = WebRequest.PostForm(_baseUrl() + item.Path, item.Fields);
        request.Timeout = timeout > TimeSpan.Zero ? timeout : TimeSpan.FromMilliseconds(1);
        return request;
    }

    private void Finish(WebResult? result, double now)
    {
        var item = _inFlight!;
        _request!.Dispose();
        _request = null;
        _inFlight = null;
        if (result is { IsSuccess: true })
        {
            _items.Remove(item);
            Save();
            try
            {
                _onReply(item.Path, result.Text);
            }
            catch (Exception e)
            {
                VLogger.WriteError("[NetworkManager] Handling the reply to {0} failed: {1}", item.Path, e.Message);
            }
            return;
        }
        if (result is not null && !NetworkRetry.IsRetryable(result))
        {
            _items.Remove(item);
            Save();
            VLogger.WriteWarning("[NetworkManager] The server refused {0} with {1}; it is not sent again.", item.Path, result.StatusCode);
            return;
        }
        item.Failures++;
        item.NotBefore = now + NetworkRetry.BackOff(item.Failures);
    }

    private void Save()
    {
        if (_file is null)
        {
            return;
        }
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(_file))!);
            var temp = _file + ".new";
            // Written straight to the file: a tree of a full outbox would cost a megabyte a report.
            using (var stream = new FileStream(temp, CreateOptions))
            using (var json = new Utf8JsonWriter(stream))
            {
                json.WriteStartArray();
                foreach (var item in _items)
                {
                    json.WriteStartObject();
                    json.WriteString("path", item.Path);
                    json.WriteString("key", item.ReplaceKey);
                    json.WriteStartArray("fields");
                    foreach (var (name, value) in item.Fields)
                    {
                        json.WriteStartArray();
                        json.WriteStringValue(name);
                        json.WriteStringValue(value);
                        json.WriteEndArray();
                    }
                    json.WriteEndArray();
                    json.WriteEndObject();
                    if (json.BytesPending > 8 * 1024)
                    {
                        json.Flush();
                    }
                }
                json.WriteEndArray();
            }
            File.Move(temp, _file, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            VLogger.WriteError("[NetworkManager] Cannot keep the outbox in '{0}': {1}", _file, e.Message);
        }
    }

    private static FileStreamOptions MakeCreateOptions()
    {
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None, BufferSize = 16 * 1024 };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        }
        return options;
    }

    private void Load()
    {
        if (_file is null || !File.Exists(_file))
        {
            return;
        }
        try
        {
            foreach (var node in JsonNode.Parse(File.ReadAllText(_file))!.AsArray())
            {
                var o = node!.AsObject();
                var fields = o["fields"]!.AsArray()
                    .Select(f => KeyValuePair.Create(f![0]!.GetValue<string>(), f[1]!.GetValue<string>()))
                    .ToArray();
                var path = o["path"]!.GetValue<string>();
                if (path.Length == 0 || _items.Count >= Capacity)
                {
                    continue;
                }
                _items.Add(new Item(path, fields, o["key"]?.GetValue<string>()));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidOperationException or NullReferenceException or FormatException or ArgumentException)
        {
            // Kept aside rather than overwritten: what it holds may still be wanted.
            _items.Clear();
            var aside = _file + ".bad";
            VLogger.WriteError("[NetworkManager] The outbox '{0}' cannot be read ({1}); it is moved to '{2}'.", _file, e.Message, aside);
            try
            {
                File.Move(_file, aside, overwrite: true);
            }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
            {
                VLogger.WriteError("[NetworkManager] Cannot move the outbox aside: {0}", moveError.Message);
            }
        }
    }

    private sealed class Item(string path, KeyValuePair<string, string>[] fields, string? replaceKey)
    {
        public string Path { get; } = path;

        public KeyValuePair<string, string>[] Fields { get; set; } = fields;

        public string? ReplaceKey { get; } = replaceKey;

        public int Failures { get; set; }

        public double NotBefore { get; set; } = double.NegativeInfinity;
    }
}
