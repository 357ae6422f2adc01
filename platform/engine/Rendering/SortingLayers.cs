using Wordvale.Engine.Log;

namespace Wordvale.Engine.Rendering;

/// <summary>
/// The ordered sorting layers: renderers on a later layer draw over those on an earlier one,
/// whatever their order in layer. Content may define its own list; "Default" always exists.
/// </summary>
public sealed class SortingLayers
{
    public const string Default = "Default";

    private readonly List<string> _names = ["Background", Default, "Foreground"];
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);

    public IReadOnlyList<string> Names => _names;

    /// <summary>Bumped when the list changes, so renderers look their rank up again.</summary>
    public int Version { get; private set; }

    /// <summary>Replaces the list, back to front; "Default" is added at the front when missing.</summary>
    public void Define(IEnumerable<string> backToFront)
    {
        _names.Clear();
        foreach (var name in backToFront)
        {
            if (!string.IsNullOrEmpty(name) && !_names.Contains(name))
            {
                _names.Add(name);
            }
        }
        if (!_names.Contains(Default))
        {
            _names.Insert(0, Default);
        }
        _warned.Clear();
        Version++;
    }

    /// <summary>The rank of a layer; an unknown name is warned about once and ranks as "Default".</summary>
    public int RankOf(string name)
    {
        var rank = _names.IndexOf(name);
        if (rank >= 0)
        {
            return rank;
        }
        if (_warned.Add(name))
        {
            EngineLog.Warning($"Unknown sorting layer '{name}'; drawing it as '{Default}'. Layers: {string.Join(", ", _names)}.");
        }
        return _names.IndexOf(Default);
    }

    internal int RankOf(Renderer r)
    {
        if (r.LayerVersion != Version)
        {
            r.LayerRank = RankOf(r.SortingLayer);
            r.LayerVersion = Version;
        }
        return r.LayerRank;
    }
}
