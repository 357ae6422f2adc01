using Wordvale.Engine.Core;
using Wordvale.Engine.Mathematics;
using Wordvale.Engine.Rendering;

namespace Wordvale.Engine.UI;

/// <summary>
/// Places the active children of its object in a row or a column, inside the padding, with
/// spacing between them, in sibling order. Along the line each child takes its size (or, when
/// the group controls that axis, its preferred size), and spare room goes to children with a
/// flexible share (every child when the group force-expands). Across the line a controlled
/// child fills the room when force-expanded, else takes its preferred size. The child
/// alignment places the whole line, and each child in its slot. Placed children are anchored
/// at the group's upper-left corner.
/// </summary>
public abstract class LayoutGroup : Behaviour
{
    private readonly List<RectTransform> _items = [];
    private float[] _main = new float[8];
    private float[] _slot = new float[8];

    public RectPadding Padding { get; set; } = new();

    public float Spacing { get; set; }

    public TextAlignment ChildAlignment { get; set; } = TextAlignment.UpperLeft;

    public bool ChildControlWidth { get; set; }

    public bool ChildControlHeight { get; set; }

    public bool ChildForceExpandWidth { get; set; }

    public bool ChildForceExpandHeight { get; set; }

    /// <summary>Places the last child first.</summary>
    public bool ReverseArrangement { get; set; }

    /// <summary>0 for a row, 1 for a column.</summary>
    private protected abstract int MainAxis { get; }

    private bool Controls(int axis) => axis == 0 ? ChildControlWidth : ChildControlHeight;

    private bool Expands(int axis) => axis == 0 ? ChildForceExpandWidth : ChildForceExpandHeight;

    private float PaddingOn(int axis) => axis == 0 ? Padding.Horizontal : Padding.Vertical;

    /// <summary>The room the children ask for, padding included.</summary>
    internal float PreferredSize(int axis)
    {
        Collect();
        var total = PaddingOn(axis);
        if (axis == MainAxis)
        {
            for (var i = 0; i < _items.Count; i++)
            {
                total += ChildSize(_items[i], axis);
            }
            total += Spacing * Math.Max(0, _items.Count - 1);
            return total;
        }
        var max = 0f;
        for (var i = 0; i < _items.Count; i++)
        {
            max = MathF.Max(max, ChildSize(_items[i], axis));
        }
        return total + max;
    }

    private float ChildSize(RectTransform child, int axis) =>
        Controls(axis) ? LayoutSizes.Preferred(child, axis) : child.Rect.Size[axis];

    private void Collect()
    {
        _items.Clear();
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i] is RectTransform child && child.SceneObject.ActiveInHierarchy && !LayoutSizes.Ignored(child))
            {
                _items.Add(child);
            }
        }
        if (ReverseArrangement)
        {
            _items.Reverse();
        }
        if (_main.Length < _items.Count)
        {
            _main = new float[_items.Count * 2];
            _slot = new float[_items.Count * 2];
        }
    }

    internal void Arrange()
    {
        if (Transform is not RectTransform rt)
        {
            return;
        }
        Collect();
        var n = _items.Count;
        if (n == 0)
        {
            return;
        }
        var main = MainAxis;
        var cross = 1 - main;
        var size = rt.Rect.Size;
        var innerMain = size[main] - PaddingOn(main);
        var innerCross = size[cross] - PaddingOn(cross);

        var used = Spacing * (n - 1);
        var flexTotal = 0f;
        for (var i = 0; i < n; i++)
        {
            _main[i] = ChildSize(_items[i], main);
            _slot[i] = _main[i];
            used += _main[i];
            if (Controls(main) || Expands(main))
            {
                flexTotal += LayoutSizes.Flexible(_items[i], main, Expands(main));
            }
        }
        var spare = innerMain - used;
        if (spare > 0f && flexTotal > 0f)
        {
            for (var i = 0; i < n; i++)
            {
                var share = spare * LayoutSizes.Flexible(_items[i], main, Expands(main)) / flexTotal;
                _slot[i] += share;
                if (Controls(main))
                {
                    _main[i] += share;
                }
            }
            used = innerMain;
        }

        // Fractions from the start of each axis: from the left across, from the top down.
        var alongX = ChildAlignment.Horizontal();
        var alongY = 1f - ChildAlignment.Vertical();
        var mainFraction = main == 0 ? alongX : alongY;
        var crossFraction = cross == 0 ? alongX : alongY;
        var mainStart = main == 0 ? Padding.Left : Padding.Top;
        var crossStart = cross == 0 ? Padding.Left : Padding.Top;

        var position = mainStart + (innerMain - used) * mainFraction;
        for (var i = 0; i < n; i++)
        {
            var child = _items[i];
            var crossSize = Controls(cross)
                ? Expands(cross) ? innerCross : LayoutSizes.Preferred(child, cross)
                : child.Rect.Size[cross];
            var mainOffset = position + (_slot[i] - _main[i]) * mainFraction;
            var crossOffset = crossStart + (innerCross - crossSize) * crossFraction;
            position += _slot[i] + Spacing;

            var w = main == 0 ? _main[i] : crossSize;
            var h = main == 0 ? crossSize : _main[i];
            var left = main == 0 ? mainOffset : crossOffset;
            var top = main == 0 ? crossOffset : mainOffset;
            var pivot = child.Pivot;
            child.SetLayout(new Vector2(0f, 1f), new Vector2(0f, 1f), pivot, new Vector2(w, h),
                new Vector2(left + pivot.x * w, -(top + (1f - pivot.y) * h)));
        }
    }
}
