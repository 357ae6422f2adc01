namespace Wordvale.Engine.Rendering;

/// <summary>One renderer in a camera's draw list, with the keys it was sorted by.</summary>
public readonly struct DrawItem(Renderer renderer, int layerRank, int order, float depth, long batch, long sequence)
{
    public Renderer Renderer { get; } = renderer;

    public DrawKind Kind => Renderer.Kind;

    public int LayerRank { get; } = layerRank;

    public int Order { get; } = order;

    /// <summary>Distance in front of the camera's plane.</summary>
    public float Depth { get; } = depth;

    /// <summary>The renderer's texture, as a key: ties draw grouped by it, so they batch.</summary>
    public long Batch { get; } = batch;

    /// <summary>When the renderer was enabled, relative to the others.</summary>
    public long Sequence { get; } = sequence;

    /// <summary>Back to front: layer, order in layer, farther first, then by texture, then earlier-enabled first.</summary>
    public static int Compare(DrawItem a, DrawItem b)
    {
        if (a.LayerRank != b.LayerRank)
        {
            return a.LayerRank < b.LayerRank ? -1 : 1;
        }
        if (a.Order != b.Order)
        {
            return a.Order < b.Order ? -1 : 1;
        }
        if (a.Depth != b.Depth)
        {
            return a.Depth > b.Depth ? -1 : 1;
        }
        if (a.Batch != b.Batch)
        {
            return a.Batch < b.Batch ? -1 : 1;
        }
        return a.Sequence.CompareTo(b.Sequence);
    }
}
