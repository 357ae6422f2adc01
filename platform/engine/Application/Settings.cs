using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Wordvale.Engine.Application;

/// <summary>
/// Layered key-value settings: documented defaults, then a JSON settings file, then environment
/// variables (<c>PREFIX_KEY</c>, dots as double underscores), then the command line
/// (<c>--key=value</c>, <c>--key value</c>, or <c>--flag</c> for true). Later layers win.
/// Keys are case-insensitive; nested JSON objects flatten to dotted keys.
/// </summary>
public sealed class Settings
{
    private readonly Dictionary<string, string> _values = new(StringComparer.OrdinalIgnoreCase);
    private readonly Dictionary<string, string> _sources = new(StringComparer.OrdinalIgnoreCase);
    private readonly HashSet<string> _secrets = new(StringComparer.OrdinalIgnoreCase);

    public IReadOnlyCollection<string> Keys => _values.Keys;

    public Settings SetDefault(string key, string value, bool secret = false)
    {
        Set(key, value, "default");
        if (secret)
        {
            _secrets.Add(key);
        }
        return this;
    }

    public void Set(string key, string value, string source = "code")
    {
        _values[key] = value;
        _sources[key] = source;
    }

    /// <summary>The largest settings file read; a real one is a few hundred bytes.</summary>
    public const long MaxFileBytes = 1 << 20;

    /// <summary>
    /// Reads a JSON object file; a missing file is fine. Anything else that keeps it from being read
    /// (malformed JSON, a value no string can hold such as half a surrogate pair, a pipe or a device
    /// in its place, a file far too large) is an <see cref="InvalidDataException"/> naming it, which
    /// hosts report like any other bad file. Nothing of a file that fails is taken.
    /// </summary>
    public Settings LoadFile(string path)
    {
        if (!File.Exists(path))
        {
            return this;
        }
        var read = new Settings();
        try
        {
            var bytes = RegularFiles.ReadAllBytes(path, MaxFileBytes);
            var options = new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
            using var doc = JsonDocument.Parse(WithoutBom(bytes), options);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw new InvalidDataException($"Settings file '{path}' must hold a JSON object.");
            }
            var keyChars = 0L;
            read.Flatten(doc.RootElement, prefix: "", source: path, ref keyChars);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"Settings file '{path}' is not valid JSON: {e.Message}", e);
        }
        catch (InvalidDataException e) when (!e.Message.StartsWith("Settings file", StringComparison.Ordinal))
        {
            throw new InvalidDataException($"Settings file '{path}' cannot be read: {e.Message}", e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException or FormatException)
        {
            // System.Text.Json refuses a string holding half a surrogate pair only when it is read.
            throw new InvalidDataException($"Settings file '{path}' cannot be read: {e.Message}", e);
        }
        foreach (var key in read._values.Keys)
        {
            Set(key, read._values[key], path);
        }
        return this;
    }

    private static ReadOnlySpan<byte> Utf8Bom => [0xEF, 0xBB, 0xBF];

    /// <summary>The file's bytes after a UTF-8 byte order mark, which the JSON reader does not take.</summary>
    internal static ReadOnlyMemory<byte> WithoutBom(byte[] bytes) => bytes.AsMemory(bytes.AsSpan().StartsWith(Utf8Bom) ? Utf8Bom.Length : 0);


    /// <summary>
    /// The most characters the keys of one file may take, written out in full: each nested key repeats
    /// its parents' names, so a file of long names nested deep with many values under them would
    /// otherwise cost gigabytes for a megabyte. Real files take a few hundred.
    /// </summary>
    public const long MaxKeyChars = MaxFileBytes;

    private void Flatten(JsonElement element, string prefix, string source, ref long keyChars)
    {
        foreach (var p in element.EnumerateObject())
        {
            keyChars += prefix.Length + 1 + p.Name.Length;
            if (keyChars > MaxKeyChars)
            {
                throw new InvalidDataException($"its keys, each written out with its parents' names, take more than {MaxKeyChars} characters");
            }
            var key = prefix.Length == 0 ? p.Name : prefix + "." + p.Name;
            switch (p.Value.ValueKind)
            {
                case JsonValueKind.Object:
                    Flatten(p.Value, key, source, ref keyChars);
                    break;
                case JsonValueKind.String:
                    Set(key, p.Value.GetString()!, source);
                    break;
                case JsonValueKind.Null:
                    break;
                default:
                    Set(key, p.Value.GetRawText(), source);
                    break;
            }
        }
    }

    /// <summary>What <see cref="SourceOf"/> gives for a value from a variable, before the variable's name.</summary>
    public const string EnvironmentSource = "environment ";

    /// <summary>Takes <c>PREFIX_SOME__KEY</c> as "some.key" for every key that already has a default.</summary>
    public Settings LoadEnvironment(string prefix, Func<string, string?>? read = null)
    {
        read ??= Environment.GetEnvironmentVariable;
        foreach (var key in _values.Keys.ToArray())
        {
            var name = prefix + "_" + key.Replace(".", "__", StringComparison.Ordinal).Replace('-', '_').ToUpperInvariant();
            var value = read(name);
            if (value is not null)
            {
                Set(key, value, EnvironmentSource + name);
            }
        }
        return this;
    }

    /// <summary>
    /// Takes options of the command line ("--key value" or "--key=value"); returns the arguments that
    /// are not options. A switch without a value is "true" when it is one of <paramref name="flags"/>
    /// (or when no flags are named); any other is a <see cref="FormatException"/> that names it, so a
    /// forgotten value is not read as "true".
    /// </summary>
    public IReadOnlyList<string> LoadCommandLine(IReadOnlyList<string> args, IReadOnlySet<string>? flags = null)
    {
        var rest = new List<string>();
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            if (!a.StartsWith("--", StringComparison.Ordinal) || a.Length == 2)
            {
                rest.Add(a);
                continue;
            }
            var body = a[2..];
            var eq = body.IndexOf('=');
            if (eq >= 0)
            {
                Set(body[..eq], body[(eq + 1)..], "command line");
            }
            else if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
            {
                Set(body, args[++i], "command line");
            }
            else if (flags is null || flags.Contains(body))
            {
                Set(body, "true", "command line");
            }
            else
            {
                throw new FormatException($"--{body} wants a value after it.");
            }
        }
        return rest;
    }

    public bool Has(string key) => _values.ContainsKey(key);

    public string? GetString(string key) => _values.TryGetValue(key, out var v) ? v : null;

    public string GetString(string key, string fallback) => GetString(key) ?? fallback;

    public int GetInt(string key, int fallback) =>
        int.TryParse(GetString(key), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : fallback;

    public float GetFloat(string key, float fallback) =>
        float.TryParse(GetString(key), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : fallback;

    public bool GetBool(string key, bool fallback) => GetString(key)?.Trim().ToLowerInvariant() switch
    {
        "true" or "1" or "yes" or "on" => true,
        "false" or "0" or "no" or "off" => false,
        _ => fallback,
    };

    public string? SourceOf(string key) => _sources.TryGetValue(key, out var s) ? s : null;

    /// <summary>
    /// Declared secret, or named like one: a password or token set in a file or on the command line
    /// before any layer declared it must not reach a log either.
    /// </summary>
    public bool IsSecret(string key)
    {
        if (_secrets.Contains(key))
        {
            return true;
        }
        // "api_key", "Private-Key" and "db.connectionPassword" alike: separators do not count.
        var bare = string.Concat(key.Where(char.IsLetterOrDigit)).ToLowerInvariant();
        return SecretWords.Any(bare.Contains);
    }

    private static readonly string[] SecretWords =
        ["password", "passwd", "pwd", "passphrase", "secret", "token", "apikey", "credential", "privatekey", "auth"];

    /// <summary>Every setting with where it came from; secrets are masked so this can be logged.</summary>
    public string Describe() => string.Join(Environment.NewLine, _values.Keys.Order(StringComparer.OrdinalIgnoreCase)
        .Select(k => $"{k} = {(IsSecret(k) ? Mask : MaskPasswords(_values[k]))} ({_sources[k]})"));

    private const string Mask = "********";

    // A connection string's "Password=…" (or Pwd, or a passphrase) and an address's user:password@.
    private static readonly Regex PasswordInValue = new(
        @"(?<name>\b(?:password|pwd|passwd|passphrase)\s*=\s*)(?:""[^""]*""|'[^']*'|[^;]*)|(?<name>://[^/:@\s]*:)[^/@\s]*(?=@)",
        RegexOptions.IgnoreCase | RegexOptions.CultureInvariant, TimeSpan.FromSeconds(1));

    /// <summary>The value with any password inside it masked, as in a connection string or an address.</summary>
    public static string MaskPasswords(string value) => PasswordInValue.Replace(value, m => m.Groups["name"].Value + Mask);
}
