using Wordvale.Engine.Core;
using Wordvale.Engine.Rendering;
using Wordvale.Engine.UI;

namespace Wordvale.Engine.Tweens;

/// <summary>What a tween drives, and so what its target must be.</summary>
public enum TweenProperty
{
    /// <summary>A <see cref="Transform"/>'s local scale along one axis.</summary>
    LocalScaleX,
    LocalScaleY,
    LocalScaleZ,

    /// <summary>A <see cref="Transform"/>'s world position along one axis.</summary>
    PositionX,
    PositionY,
    PositionZ,

    /// <summary>A <see cref="Transform"/>'s local position along one axis.</summary>
    LocalPositionX,
    LocalPositionY,
    LocalPositionZ,

    /// <summary>The alpha of a <see cref="WorldText"/>.</summary>
    WorldTextAlpha,

    /// <summary>The alpha of a user-interface graphic: a <see cref="Text"/> or an <see cref="Image"/>.</summary>
    GraphicAlpha,

    /// <summary>The alpha of a <see cref="SpriteRenderer"/>'s colour.</summary>
    SpriteAlpha,

    /// <summary>The alpha of a <see cref="CanvasGroup"/>.</summary>
    CanvasGroupAlpha,

    /// <summary>A whole number written with thousands separators into a <see cref="Text"/>.</summary>
    TextCounter,

    /// <summary>A whole number written with thousands separators into a <see cref="WorldText"/>.</summary>
    WorldTextCounter,
}
