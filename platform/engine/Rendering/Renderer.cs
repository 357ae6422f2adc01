using Wordvale.Engine.Core;
using Wordvale.Engine.Mathematics;

namespace Wordvale.Engine.Rendering;

/// <summary>
/// Something drawn in the world through the cameras. Renderers join the engine's
/// <see cref="RenderWorld"/> while enabled on an active object; the draw-order rules are in
/// docs/rendering.md. Subclasses that override <see cref="OnEnable"/> or <see cref="OnDisable"/>
/// must call the base.
/// </summary>
public abstract class Renderer : Behaviour
{
    private string _sortingLayer = SortingLayers.Default;

    internal int Slot = -1;
    internal long Sequence;
    internal int LayerRank;
    internal int LayerVersion = -1;

    /// <summary>Tint multiplied into the drawing; its alpha fades the whole renderer.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>The sorting layer by name; unknown names sort as "Default".</summary>
    public string SortingLayer
    {
        get => _sortingLayer;
        set
        {
            _sortingLayer = string.IsNullOrEmpty(value) ? SortingLayers.Default : value;
            LayerVersion = -1;
        }
    }

    /// <summary>Order within the sorting layer: higher draws on top.</summary>
    public int SortingOrder { get; set; }

    public abstract DrawKind Kind { get; }

    /// <summary>What the host draws this with (its texture), so ties in the draw order can share a batch.</summary>
    internal abstract long BatchKey { get; }

    /// <summary>
    /// The world rectangle (x and y) the renderer covers this frame; false when it has nothing to
    /// draw (no sprite, empty text, fully transparent).
    /// </summary>
    public abstract bool TryGetWorldBounds(out Rect bounds);

    protected override void OnEnable() => RenderWorld.Of(Engine).Add(this);

    protected override void OnDisable() => RenderWorld.Of(Engine).Remove(this);
}
