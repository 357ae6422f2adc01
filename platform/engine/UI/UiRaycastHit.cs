using Wordvale.Engine.Core;

namespace Wordvale.Engine.UI;

/// <summary>A graphic under a screen point, with its place in draw order (higher is nearer the front).</summary>
public readonly record struct UiRaycastHit(Graphic Graphic, int DrawIndex)
{
    public SceneObject SceneObject => Graphic.SceneObject;
}
