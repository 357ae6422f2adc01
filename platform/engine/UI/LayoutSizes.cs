/*
 * Answers the size questions LayoutGroup asks while measuring and arranging its children, from the
 * child's components at each call, with no stored state. Preferred can recurse, since a nested
 * group may measure its own children through it.
 */
using Wordvale.Engine.Core;

namespace Wordvale.Engine.UI;

/// <summary>The sizes layout groups and fitters ask of an element, axis 0 across and 1 up.</summary>
internal static class LayoutSizes
{
    public static float Preferred(RectTransform rt, int axis)
    {
        var obj = rt.SceneObject;
        var element = obj.GetComponent<LayoutElement>();
        float size;
        // Zero counts as set, so a preferred width of 0 wins over a nested group or text.
        if (element is { IsActiveAndEnabled: true } && (axis == 0 ? element.PreferredWidth : element.PreferredHeight) is >= 0f and var set)
        {
            size = set;
        }
        else if (obj.GetComponent<LayoutGroup>() is { IsActiveAndEnabled: true } group)
        {
            size = group.PreferredSize(axis);
        }
        else if (obj.GetComponent<Text>() is { IsActiveAndEnabled: true } text)
        {
            size = axis == 0 ? text.PreferredWidth : text.PreferredHeight;
        }
        else
        {
            size = rt.Rect.Size[axis];
        }
        // The minimum applies whichever source won: a preferred 40 with a minimum of 60 gives 60.
        if (element is { IsActiveAndEnabled: true } && (axis == 0 ? element.MinWidth : element.MinHeight) is >= 0f and var min)
        {
            size = MathF.Max(size, min);
        }
        return size;
    }

    public static float Flexible(RectTransform rt, int axis, bool forceExpand)
    {
        // An explicit 0 keeps the child out of force-expansion; shares of 2 and 1 split 90 spare
        // units into 60 and 30.
        if (rt.SceneObject.GetComponent<LayoutElement>() is { IsActiveAndEnabled: true } element
            && (axis == 0 ? element.FlexibleWidth : element.FlexibleHeight) is >= 0f and var set)
        {
            return set;
        }
        return forceExpand ? 1f : 0f;
    }

    public static bool Ignored(RectTransform rt) =>
        rt.SceneObject.GetComponent<LayoutElement>() is { IsActiveAndEnabled: true, IgnoreLayout: true };
}
