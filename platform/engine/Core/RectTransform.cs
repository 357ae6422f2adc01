using Wordvale.Engine.Mathematics;

namespace Wordvale.Engine.Core;

/// <summary>
/// Placement of a user-interface element inside its parent's rectangle: anchors (fractions of
/// the parent rectangle), a pivot (fraction of its own), and a position and size relative to them.
/// <para>
/// The anchored position is the pivot's offset from the anchor reference point (the point the
/// anchors and pivot pick in the parent's rectangle); it is kept as the local position, so moving
/// the transform by any means moves the anchored position with it. Rectangles are recomputed at
/// once when anything they depend on changes, so every read is current; layout groups, canvas
/// scaling and draw lists follow in the frame's layout pass.
/// </para>
/// </summary>
public class RectTransform : Transform
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _sizeDelta = new(100f, 100f);

    // Where an anchored position of (0, 0) puts the pivot, in the parent's local space.
    private Vector2 _anchorReference;
    private Rect _rect = new(-50f, -50f, 100f, 100f);

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set => SetLayoutValue(ref _anchorMin, value);
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set => SetLayoutValue(ref _anchorMax, value);
    }

    public Vector2 Pivot
    {
        get => _pivot;
        set => SetLayoutValue(ref _pivot, value);
    }

    /// <summary>The size beyond the span between the anchors: the plain size when both anchors meet.</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set => SetLayoutValue(ref _sizeDelta, value);
    }

    public Vector2 AnchoredPosition
    {
        get
        {
            var local = LocalPosition;
            return new Vector2(local.x - _anchorReference.x, local.y - _anchorReference.y);
        }
        set
        {
            var local = LocalPosition;
            var target = new Vector3(value.x + _anchorReference.x, value.y + _anchorReference.y, local.z);
            if (target == local)
            {
                return;
            }
            LocalPosition = target;
            LayoutVersion++;
        }
    }

    /// <summary>The lower-left corner's offset from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - Vector2.Scale(_sizeDelta, _pivot);
        set
        {
            var shift = value - OffsetMin;
            var anchored = AnchoredPosition + Vector2.Scale(shift, Vector2.One - _pivot);
            SizeDelta = _sizeDelta - shift;
            AnchoredPosition = anchored;
        }
    }

    /// <summary>The upper-right corner's offset from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + Vector2.Scale(_sizeDelta, Vector2.One - _pivot);
        set
        {
            var shift = value - OffsetMax;
            var anchored = AnchoredPosition + Vector2.Scale(shift, _pivot);
            SizeDelta = _sizeDelta + shift;
            AnchoredPosition = anchored;
        }
    }

    /// <summary>The rectangle in this transform's local space; the pivot is at the origin.</summary>
    public Rect Rect => _rect;

    /// <summary>Bumped on every change of layout values, so layout passes can skip clean subtrees.</summary>
    public int LayoutVersion { get; private set; }

    /// <summary>Sets the size along one axis, whatever the anchors span.</summary>
    public void SetSize(RectAxis axis, float size)
    {
        var parentSize = Parent is RectTransform p ? p._rect.Size : Vector2.Zero;
        var delta = _sizeDelta;
        var i = (int)axis;
        delta[i] = size - parentSize[i] * (_anchorMax[i] - _anchorMin[i]);
        SizeDelta = delta;
    }

    /// <summary>Sets anchors, pivot, size delta and anchored position together, recomputing once.</summary>
    public void SetLayout(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 sizeDelta, Vector2 anchoredPosition)
    {
        var changed = _anchorMin != anchorMin || _anchorMax != anchorMax || _pivot != pivot || _sizeDelta != sizeDelta;
        if (changed)
        {
            _anchorMin = anchorMin;
            _anchorMax = anchorMax;
            _pivot = pivot;
            _sizeDelta = sizeDelta;
            LayoutVersion++;
            Recalculate(keepAnchoredPosition: true);
        }
        AnchoredPosition = anchoredPosition;
    }

    /// <summary>Fills the parent: anchors at its corners, no size delta, no offset.</summary>
    public void Stretch() => SetLayout(Vector2.Zero, Vector2.One, _pivot, Vector2.Zero, Vector2.Zero);

    /// <summary>
    /// The four corners in world space, anticlockwise from the lower left. Under an overlay
    /// canvas world space is the screen in pixels, origin at the lower left.
    /// </summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4)
        {
            throw new ArgumentException("Four corners are needed.", nameof(corners));
        }
        var m = LocalToWorldMatrix;
        var r = _rect;
        corners[0] = m.MultiplyPoint3x4(new Vector3(r.XMin, r.YMin, 0f));
        corners[1] = m.MultiplyPoint3x4(new Vector3(r.XMin, r.YMax, 0f));
        corners[2] = m.MultiplyPoint3x4(new Vector3(r.XMax, r.YMax, 0f));
        corners[3] = m.MultiplyPoint3x4(new Vector3(r.XMax, r.YMin, 0f));
    }

    /// <summary>The axis-aligned bounds of the world corners: screen pixels under an overlay canvas.</summary>
    public Rect ScreenRect
    {
        get
        {
            Span<Vector3> c = stackalloc Vector3[4];
            GetWorldCorners(c);
            var min = Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3]));
            var max = Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3]));
            return Rect.MinMaxRect(min.x, min.y, max.x, max.y);
        }
    }

    /// <summary>A screen (world) point in this transform's local space, where <see cref="Rect"/> lives.</summary>
    public Vector2 ScreenToLocal(Vector2 screenPoint) => InverseTransformPoint(new Vector3(screenPoint.x, screenPoint.y, 0f));

    /// <summary>True when the screen point lies in the rectangle (lower and left edges inside, upper and right outside).</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint) => _rect.Contains(ScreenToLocal(screenPoint));

    private void SetLayoutValue(ref Vector2 field, Vector2 value)
    {
        if (field == value)
        {
            return;
        }
        field = value;
        LayoutVersion++;
        Recalculate(keepAnchoredPosition: true);
    }

    /// <summary>
    /// Brings the anchor reference and the rectangle in line with the parent's rectangle; with
    /// <paramref name="keepAnchoredPosition"/> the local position follows the anchor reference.
    /// Children follow when the rectangle changed.
    /// </summary>
    private void Recalculate(bool keepAnchoredPosition)
    {
        var parentRect = Parent is RectTransform p ? p._rect : default;
        var span = _anchorMax - _anchorMin;
        var size = Vector2.Scale(parentRect.Size, span) + _sizeDelta;
        var referenceFraction = _anchorMin + Vector2.Scale(span, _pivot);
        var reference = parentRect.Position + Vector2.Scale(parentRect.Size, referenceFraction);

        if (reference != _anchorReference)
        {
            if (keepAnchoredPosition)
            {
                var local = LocalPosition;
                LocalPosition = new Vector3(local.x + reference.x - _anchorReference.x, local.y + reference.y - _anchorReference.y, local.z);
            }
            _anchorReference = reference;
        }

        var rect = new Rect(-_pivot.x * size.x, -_pivot.y * size.y, size.x, size.y);
        if (rect == _rect)
        {
            return;
        }
        _rect = rect;
        var children = Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i] is RectTransform child)
            {
                child.Recalculate(keepAnchoredPosition: true);
            }
        }
    }

    protected override void OnParentChanged(bool worldPositionStays)
    {
        // Keeping the local values keeps the anchored position (a template placed under a parent
        // stays where it was authored); keeping the world placement keeps the local position.
        Recalculate(keepAnchoredPosition: !worldPositionStays);
        LayoutVersion++;
    }

    protected override void OnSiblingOrderChanged() => LayoutVersion++;
}
