using Wordvale.Engine.Core;
using Wordvale.Engine.Mathematics;

namespace Wordvale.Engine.UI;

/// <summary>
/// A scroll area: its content moves inside the viewport by dragging and by the wheel, and is
/// kept in bounds after every layout (content smaller than the viewport rests at its top-left).
/// Put a <see cref="RectMask"/> on the viewport so that what lies outside is neither drawn nor
/// clickable.
/// </summary>
public sealed class ScrollRect : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public RectTransform? Content { get; set; }

    /// <summary>The visible window; this object's rectangle when not set.</summary>
    public RectTransform? Viewport { get; set; }

    public bool Horizontal { get; set; } = true;

    public bool Vertical { get; set; } = true;

    /// <summary>Canvas units moved per step of the wheel.</summary>
    public float ScrollSensitivity { get; set; } = 40f;

    public bool IsDragging { get; private set; }

    /// <summary>Scroll position per axis: x 0 at the left end, y 1 at the top; 0 along an axis that does not scroll.</summary>
    public Vector2 NormalizedPosition
    {
        get
        {
            if (!TryBounds(out var view, out var content))
            {
                return Vector2.Zero;
            }
            var spareX = content.width - view.width;
            var spareY = content.height - view.height;
            return new Vector2(
                spareX > 0f ? FloatMath.Clamp01((view.XMin - content.XMin) / spareX) : 0f,
                spareY > 0f ? FloatMath.Clamp01((view.YMin - content.YMin) / spareY) : 1f);
        }
        set
        {
            if (!TryBounds(out var view, out var content))
            {
                return;
            }
            var targetXMin = view.XMin - FloatMath.Clamp01(value.x) * MathF.Max(0f, content.width - view.width);
            var targetYMin = view.YMin - FloatMath.Clamp01(value.y) * MathF.Max(0f, content.height - view.height);
            MoveContent(new Vector2(targetXMin - content.XMin, targetYMin - content.YMin));
            KeepInBounds();
        }
    }

    public void OnBeginDrag(PointerEventData data) => IsDragging = true;

    public void OnDrag(PointerEventData data)
    {
        if (ViewportRect is not { } viewport)
        {
            return;
        }
        // Screen pixels to viewport units.
        var a = viewport.ScreenToLocal(data.Position - data.Delta);
        var b = viewport.ScreenToLocal(data.Position);
        Scroll(b - a);
    }

    public void OnEndDrag(PointerEventData data) => IsDragging = false;

    public void OnScroll(PointerEventData data) =>
        Scroll(new Vector2(-data.Scroll.x * ScrollSensitivity, -data.Scroll.y * ScrollSensitivity));

    private RectTransform? ViewportRect => Viewport ?? Transform as RectTransform;

    private void Scroll(Vector2 delta)
    {
        delta = new Vector2(Horizontal ? delta.x : 0f, Vertical ? delta.y : 0f);
        if (delta == Vector2.Zero)
        {
            return;
        }
        MoveContent(delta);
        KeepInBounds();
    }

    /// <summary>Moves the content by a step in viewport units.</summary>
    private void MoveContent(Vector2 delta)
    {
        if (Content is not { IsAlive: true } content || ViewportRect is not { } viewport)
        {
            return;
        }
        var parent = content.Parent;
        var world0 = viewport.TransformPoint(Vector3.Zero);
        var world1 = viewport.TransformPoint(new Vector3(delta.x, delta.y, 0f));
        var step = parent is null ? world1 - world0 : parent.InverseTransformPoint(world1) - parent.InverseTransformPoint(world0);
        var local = content.LocalPosition;
        content.LocalPosition = new Vector3(local.x + step.x, local.y + step.y, local.z);
    }

    /// <summary>The viewport's rectangle and the content's bounds, both in the viewport's local space.</summary>
    private bool TryBounds(out Rect view, out Rect content)
    {
        view = default;
        content = default;
        if (Content is not { IsAlive: true } c || ViewportRect is not { } viewport)
        {
            return false;
        }
        view = viewport.Rect;
        Span<Vector3> corners = stackalloc Vector3[4];
        c.GetWorldCorners(corners);
        var min = new Vector2(float.MaxValue, float.MaxValue);
        var max = new Vector2(float.MinValue, float.MinValue);
        foreach (var corner in corners)
        {
            Vector2 p = viewport.InverseTransformPoint(corner);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        content = Rect.MinMaxRect(min.x, min.y, max.x, max.y);
        return true;
    }

    /// <summary>Moves the content back so it covers the viewport where it can.</summary>
    internal void KeepInBounds()
    {
        if (!TryBounds(out var view, out var content))
        {
            return;
        }
        var dx = 0f;
        var dy = 0f;
        if (Horizontal)
        {
            if (content.width <= view.width || content.XMin > view.XMin)
            {
                dx = view.XMin - content.XMin;
            }
            else if (content.XMax < view.XMax)
            {
                dx = view.XMax - content.XMax;
            }
        }
        if (Vertical)
        {
            if (content.height <= view.height || content.YMax < view.YMax)
            {
                dy = view.YMax - content.YMax;
            }
            else if (content.YMin > view.YMin)
            {
                dy = view.YMin - content.YMin;
            }
        }
        if (MathF.Abs(dx) > 1e-4f || MathF.Abs(dy) > 1e-4f)
        {
            MoveContent(new Vector2(dx, dy));
        }
    }
}
