using Wordvale.Engine.Core;
using Wordvale.Engine.Mathematics;

namespace Wordvale.Engine.UI;

/// <summary>
/// A control the pointer can use: it is interactable only when its own flag and every canvas
/// group above allow it, and it tints its target graphic by state (normal, hover, pressed,
/// disabled). A control that is not interactable still shields what lies behind it.
/// </summary>
public abstract class Selectable : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, ISelectHandler, IDeselectHandler
{
    public bool Interactable { get; set; } = true;

    /// <summary>Whether arrows, Tab and the pad can select it (off for controls used during play).</summary>
    public bool Navigable { get; set; } = true;

    /// <summary>
    /// Whether the first key or pad press with nothing selected may pick it. Off for a popup's close
    /// X, so that press lands on the popup's content; the X is still reached from there.
    /// </summary>
    public bool SelectFirst { get; set; } = true;

    /// <summary>
    /// Whether Enter, Space or pad A with nothing selected press it while keys can reach it: the
    /// button a popup means by "OK" (a level's Go), so a pupil need not find an arrow first.
    /// </summary>
    public bool SubmitDefault { get; set; }

    /// <summary>The graphic tinted by state; the graphic on this object when not set.</summary>
    public Graphic? TargetGraphic { get; set; }

    public Color NormalColor { get; set; } = Color.White;

    public Color HoverColor { get; set; } = new(0.96f, 0.96f, 0.96f);

    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);

    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    public bool IsPointerInside { get; private set; }

    public bool IsPointerDown { get; private set; }

    public bool IsSelected { get; private set; }

    public SelectionState State => StateFor(GroupsAllow());

    /// <summary>Interactable by its own flag and by every canvas group above (as of the last UI pass or check).</summary>
    public bool IsInteractable() => Interactable && GroupsAllow();

    private bool GroupsAllow()
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var components = t.SceneObject.ComponentList;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is CanvasGroup { IsActiveAndEnabled: true } group)
                {
                    if (!group.Interactable)
                    {
                        return false;
                    }
                    if (group.IgnoreParentGroups)
                    {
                        return true;
                    }
                }
            }
        }
        return true;
    }

    internal void UpdateVisualState(bool groupsAllow)
    {
        var target = TargetGraphic ?? GetComponent<Graphic>();
        if (target is null)
        {
            return;
        }
        target.StateTint = StateFor(groupsAllow) switch
        {
            SelectionState.Hover => HoverColor,
            SelectionState.Pressed => PressedColor,
            SelectionState.Disabled => DisabledColor,
            _ => NormalColor,
        };
    }

    private SelectionState StateFor(bool groupsAllow) =>
        !Interactable || !groupsAllow ? SelectionState.Disabled
        : IsPointerDown && IsPointerInside ? SelectionState.Pressed
        : IsPointerInside ? SelectionState.Hover
        : SelectionState.Normal;

    public virtual void OnPointerEnter(PointerEventData data) => IsPointerInside = true;

    public virtual void OnPointerExit(PointerEventData data) => IsPointerInside = false;

    public virtual void OnPointerDown(PointerEventData data) => IsPointerDown = true;

    public virtual void OnPointerUp(PointerEventData data) => IsPointerDown = false;

    public virtual void OnSelect() => IsSelected = true;

    public virtual void OnDeselect() => IsSelected = false;

    protected override void OnDisable()
    {
        IsPointerInside = false;
        IsPointerDown = false;
    }
}
