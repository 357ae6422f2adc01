using Wordvale.Engine.Core;
using Wordvale.Engine.Mathematics;

namespace Wordvale.Engine.UI;

/// <summary>
/// Settings for a whole subtree: its alpha multiplies down the tree onto every graphic below,
/// and it can make every control below not interactable or let ray casts pass through.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    private float _alpha = 1f;

    public float Alpha
    {
        get => _alpha;
        set => _alpha = FloatMath.Clamp01(value);
    }

    public bool Interactable { get; set; } = true;

    /// <summary>When false, pointer ray casts pass through everything below.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>When true, groups above do not apply here and below.</summary>
    public bool IgnoreParentGroups { get; set; }
}
