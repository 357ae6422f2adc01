using Wordvale.Engine.Core;

namespace Wordvale.Engine.UI;

/// <summary>
/// Sizes a child asks of the layout group above it. A negative value means "not set": the
/// group then uses the child's own preferred size (a nested group's or a text's) or its size.
/// </summary>
public sealed class LayoutElement : Behaviour
{
    /// <summary>The group above leaves this child where it is and gives it no room.</summary>
    public bool IgnoreLayout { get; set; }

    public float PreferredWidth { get; set; } = -1f;

    public float PreferredHeight { get; set; } = -1f;

    public float MinWidth { get; set; } = -1f;

    public float MinHeight { get; set; } = -1f;

    /// <summary>The share of spare room this child takes when its group expands children; 1 when not set.</summary>
    public float FlexibleWidth { get; set; } = -1f;

    public float FlexibleHeight { get; set; } = -1f;
}
