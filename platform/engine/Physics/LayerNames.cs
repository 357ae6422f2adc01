using Wordvale.Engine.Core;

namespace Wordvale.Engine.Physics;

/// <summary>The names of the 32 object layers; layer 0 is "Default", the rest are unnamed until set.</summary>
public sealed class LayerNames
{
    private readonly string?[] _names = new string?[LayerMatrix2D.LayerCount];

    public LayerNames() => _names[0] = "Default";

    public static LayerNames Of(GameEngine engine) => engine.Services.GetOrAdd(engine, static _ => new LayerNames());

    public string? NameOf(int layer) => layer is >= 0 and < LayerMatrix2D.LayerCount ? _names[layer] : null;

    /// <summary>The layer of that name (exact), or −1 when no layer bears it.</summary>
    public int NameToLayer(string name) => string.IsNullOrEmpty(name) ? -1 : Array.IndexOf(_names, name);

    public void Set(int layer, string? name)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(layer);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(layer, LayerMatrix2D.LayerCount);
        _names[layer] = string.IsNullOrEmpty(name) ? null : name;
    }
}
