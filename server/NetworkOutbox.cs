using Velnix;
using System.Diagnostics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Wordvale.Protocol;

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
    public const string PlayTimePath = GamePaths.Over;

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
            VLogger.WriteWarning("[NetworkManager] The outbox is full; a waiting {0} is dropped.", MakeRoom());
        }
        _items.Add(new Item(path, fields, replaceKey));
        Save();
    }

    // The oldest play-time report makes way first: the newer ones say the pupil played all the same.
    private string MakeRoom()
    {
        var drop = _items.FirstOrDefault(i => i != _inFlight && i.Path == PlayTimePath) ?? _items.First(i => i != _inFlight);
        _items.Remove(drop);
        return drop.Path;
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

    /// <summary>
    /// Reads the file a report at a time, keeping at most <see cref="Capacity"/> by the rule of a full
    /// outbox. A report that cannot be sent is set aside with its reason and the others are kept; a file
    /// longer than the reports could make, or one that is not a list of reports at all, is set aside
    /// whole. A file set aside never replaces one set aside before.
    /// </summary>
    private void Load()
    {
        if (_file is null || !File.Exists(_file))
        {
            return;
        }
        var dropped = 0;
        var playTime = 0;
        var changed = false;
        BadReports? bad = null;
        try
        {
            var length = new FileInfo(_file).Length;
            var limit = OutboxFile.MaxFileBytes(Capacity);
            if (length > limit)
            {
                SetFileAside($"it is {length} bytes long, more than the {limit} bytes {Capacity} reports can take");
                return;
            }
            using var stream = new FileStream(_file, FileMode.Open, FileAccess.Read, FileShare.Read, 16 * 1024);
            try
            {
                OutboxFile.Read(
                    stream,
                    entry =>
                    {
                        if (_items.Count >= Capacity)
                        {
                            // The full rule, without a search while no play-time report waits.
                            if (playTime > 0 && MakeRoom() == PlayTimePath)
                            {
                                playTime--;
                            }
                            else if (playTime == 0)
                            {
                                _items.RemoveAt(0);
                            }
                            dropped++;
                        }
                        _items.Add(new Item(entry.Path, entry.Fields, entry.Key));
                        playTime += entry.Path == PlayTimePath ? 1 : 0;
                    },
                    (raw, reason) =>
                    {
                        bad ??= new BadReports(_file);
                        bad.Add(raw, reason);
                        changed = true;
                    });
            }
            catch (FormatException e)
            {
                stream.Dispose();
                SetFileAside(e.Message + $"; the {_items.Count} reports before that are kept");
                changed = true;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            VLogger.WriteError("[NetworkManager] The outbox '{0}' cannot be read: {1}", _file, e.Message);
            return;
        }
        finally
        {
            bad?.Dispose();
        }
        if (dropped > 0)
        {
            VLogger.WriteWarning("[NetworkManager] The outbox file holds more than {0} reports; the {1} that make way first are dropped.", Capacity, dropped);
        }
        if (changed || dropped > 0)
        {
            // What was set aside or dropped must not be met again at the next start.
            Save();
        }
    }

    private void SetFileAside(string reason)
    {
        var aside = SetAsideFile.MoveAside(_file!);
        VLogger.WriteError("[NetworkManager] The outbox '{0}' cannot be read ({1}); it is moved to '{2}'.", _file!, reason, aside ?? "nowhere: no free name");
    }

    /// <summary>The reports of the file that cannot be sent, written to a file of their own as they are found.</summary>
    private sealed class BadReports(string file) : IDisposable
    {
        private const int LoggedReasons = 10;

        private FileStream? _stream;
        private Utf8JsonWriter? _json;
        private int _count;

        public void Add(byte[]? raw, string reason)
        {
            if (_json is null)
            {
                (_stream, var path) = SetAsideFile.Create(file);
                if (_stream is null)
                {
                    VLogger.WriteError("[NetworkManager] A report in the outbox '{0}' cannot be sent ({1}); it is dropped: no free name to set it aside.", file, reason);
                    return;
                }
                VLogger.WriteError("[NetworkManager] Reports in the outbox '{0}' cannot be sent; they are set aside in '{1}' with the reasons.", file, path!);
                _json = new Utf8JsonWriter(_stream);
                _json.WriteStartArray();
            }
            _count++;
            if (_count <= LoggedReasons)
            {
                VLogger.WriteError("[NetworkManager] Report {0} set aside: {1}.", _count, reason);
            }
            _json.WriteStartObject();
            _json.WriteString("reason", reason);
            _json.WritePropertyName("report");
            if (raw is null)
            {
                _json.WriteNullValue();
            }
            else
            {
                // Its syntax was read whole already; what is wrong lies inside.
                _json.WriteRawValue(raw, skipInputValidation: true);
            }
            _json.WriteEndObject();
            _json.Flush();
        }

        public void Dispose()
        {
            if (_count > LoggedReasons)
            {
                VLogger.WriteError("[NetworkManager] {0} reports in all are set aside; the file names the reason of each.", _count);
            }
            _json?.WriteEndArray();
            _json?.Dispose();
            _stream?.Dispose();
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
