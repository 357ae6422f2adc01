using Wordvale.Engine.Core;
using Wordvale.Engine.Mathematics;

namespace Wordvale.Engine.UI;

/// <summary>
/// Clips everything below its object to its rectangle (the object's own graphics are not
/// clipped), for drawing and for pointer ray casts. Masks nest by intersection.
/// </summary>
public sealed class RectMask : Behaviour
{
    internal Rect ClipRect() => ((RectTransform)Transform).ScreenRect;
}
