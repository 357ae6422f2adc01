using Wordvale.Engine.Core;

namespace Wordvale.Engine.UI;

/// <summary>How a size fitter sets one axis.</summary>
public enum FitMode
{
    Unconstrained,

    /// <summary>The preferred size of the object's layout group or text.</summary>
    PreferredSize,
}

/// <summary>
/// Sizes its own rectangle to what its content prefers (a layout group's children, or a
/// text), before the layout groups above place it; a list inside a scroll area grows with its rows.
/// </summary>
public sealed class ContentSizeFitter : Behaviour
{
    public FitMode HorizontalFit { get; set; }

    public FitMode VerticalFit { get; set; }

    internal void Fit()
    {
        if (Transform is not RectTransform rt)
        {
            return;
        }
        if (HorizontalFit == FitMode.PreferredSize)
        {
            rt.SetSize(RectAxis.Horizontal, LayoutSizes.Preferred(rt, 0));
        }
        if (VerticalFit == FitMode.PreferredSize)
        {
            rt.SetSize(RectAxis.Vertical, LayoutSizes.Preferred(rt, 1));
        }
    }

    protected override void OnEnable() => UiSystem.Of(Engine).FitterCount++;

    protected override void OnDisable() => UiSystem.Of(Engine).FitterCount--;
}
