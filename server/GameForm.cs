/*
 * Collects name and value pairs through chained AddField calls, keeping repeated names as separate
 * entries.
 */
using System.Globalization;

/// <summary>The fields of one form post, in the order they are sent.</summary>
public sealed class GameForm
{
    private readonly List<KeyValuePair<string, string>> _fields = [];

    public IReadOnlyList<KeyValuePair<string, string>> Fields => _fields;

    public GameForm AddField(string name, string? value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        _fields.Add(KeyValuePair.Create(name, value ?? ""));
        return this;
    }

    public GameForm AddField(string name, int value) => AddField(name, value.ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// The first field of that name wins; a missing name gives null, while one added with null
    /// gives "".
    /// </summary>
    public string? this[string name] => _fields.FirstOrDefault(f => f.Key == name).Value;
}
