using Wordvale.Engine.Core;
using Wordvale.Engine.Mathematics;

namespace Wordvale.Engine.UI;

/// <summary>The pointer as one event sees it; the event system reuses one instance.</summary>
public sealed class PointerEventData
{
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the previous frame, in screen pixels.</summary>
    public Vector2 Delta { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    public Vector2 Scroll { get; internal set; }

    /// <summary>The front-most graphic under the pointer, if any.</summary>
    public Graphic? Hit { get; internal set; }

    /// <summary>The object that took the press.</summary>
    public SceneObject? PressObject { get; internal set; }

    /// <summary>The object being dragged.</summary>
    public SceneObject? DragObject { get; internal set; }

    public bool IsDragging { get; internal set; }
}
