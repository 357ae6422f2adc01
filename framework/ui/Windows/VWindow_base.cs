using System.Collections;
using Wordvale.Engine.UI;

namespace Velnix;

/// <summary>
/// Base of the framework's windows: screen panels under a canvas. Gives open, close and toggle,
/// a timed lock of all the window's buttons, button groups, a focus notification on pointer
/// press, and static helpers for list views built from row templates.
/// </summary>
public class VWindow_base : VObject, IPointerDownHandler
{
    public bool BringToFront = true;

    public bool UsingFocusWindow = true;

    /// <summary>Called with the window a pointer press lands on, when it uses focus.</summary>
    public static Action<VWindow_base>? OnFocusWindow;

    /// <summary>The folder of window templates, which the game sets when it starts.</summary>
    public static string GuiPath { get; set; } = "";

    protected RectTransform? _rectTransform;
    protected Dictionary<long, Routine> _overlap_routine = [];
    protected Dictionary<string, List<Button>> _button_groups = new(StringComparer.Ordinal);
    protected string? _disable_group_name;

    private readonly List<Button> _buttonScratch = [];

    public class OverlapInfo
    {
        public float _wait_time;
        public Action? _error_action;
        public long _routine_id;
    }

    public RectTransform? RectTransform => SceneObject.RectTransform;

    protected override void OnCreate()
    {
        base.OnCreate();
        _rectTransform = SceneObject.RectTransform;
    }

    protected override void OnDisable()
    {
        // Locks end with the window; its buttons must not stay dead when it is shown again.
        if (_overlap_routine.Count > 0)
        {
            foreach (var routine in _overlap_routine.Values)
            {
                StopRoutine(routine);
            }
            _overlap_routine.Clear();
            // The window is inactive now, so its buttons are too.
            SetButtonsInteractable(true, includeInactive: true);
        }
        base.OnDisable();
    }

    public virtual void Open() => SceneObject.SetActive(true);

    public virtual void Close() => VWindowManager.Instance?.CloseWindow(this, false);

    public virtual bool ToggleOpenClose()
    {
        var now = !SceneObject.ActiveSelf;
        SceneObject.SetActive(now);
        return now;
    }

    public virtual bool ToggleOpenClose(SceneObject go)
    {
        var was = go.ActiveSelf;
        go.SetActive(!was);
        return was;
    }

    public virtual void SetPosition(Vector3 pos)
    {
        if (RectTransform is { } rect)
        {
            rect.AnchoredPosition = new Vector2(pos.x, pos.y);
        }
    }

    public virtual void FadeEnd()
    {
    }

    public long ButtonLock(Action? error_action) => ButtonLock(10f, error_action);

    /// <summary>Disables the window's buttons until <see cref="ButtonUnlock"/> or, failing that, for <paramref name="wait_time"/> seconds.</summary>
    public virtual long ButtonLock(float wait_time, Action? error_action)
    {
        var info = new OverlapInfo { _wait_time = wait_time, _error_action = error_action, _routine_id = VUtil.CreateUniqueId() };
        _overlap_routine[info._routine_id] = StartRoutine(LockRoutine(info));
        return info._routine_id;
    }

    /// <summary>Ends a lock; true when there was none (it ran out, or was never issued).</summary>
    public virtual bool ButtonUnlock(long routine_id, bool enable_button)
    {
        if (!_overlap_routine.Remove(routine_id, out var routine))
        {
            return true;
        }
        StopRoutine(routine);
        if (enable_button)
        {
            EnableButton();
        }
        return false;
    }

    private IEnumerator LockRoutine(OverlapInfo info)
    {
        DisableButton();
        yield return Wait.Seconds(info._wait_time);
        EnableButton();
        info._error_action?.Invoke();
        _overlap_routine.Remove(info._routine_id);
    }

    public void EnableButton() => SetButtonsInteractable(true);

    public void DisableButton() => SetButtonsInteractable(false);

    private void SetButtonsInteractable(bool on, bool includeInactive = false)
    {
        _buttonScratch.Clear();
        SceneObject.GetComponentsInChildren(_buttonScratch, includeInactive);
        foreach (var button in _buttonScratch)
        {
            button.Interactable = on;
        }
        _buttonScratch.Clear();
    }

    /// <summary>Groups the window's active buttons by the name of their parent.</summary>
    public void SetGroupButton()
    {
        _button_groups.Clear();
        foreach (var button in SceneObject.GetComponentsInChildren<Button>())
        {
            if (button.Transform.Parent is { } parent)
            {
                if (!_button_groups.TryGetValue(parent.SceneObject.Name, out var list))
                {
                    _button_groups[parent.SceneObject.Name] = list = [];
                }
                list.Add(button);
            }
        }
    }

    /// <summary>Disables the group of the selected button (its siblings under one parent).</summary>
    public void DisableGroupButton()
    {
        if (EventSystem.Current?.SelectedObject is not { } selected || selected.Transform.Parent is not { } parent)
        {
            return;
        }
        var group = parent.SceneObject.Name;
        if (!_button_groups.ContainsKey(group))
        {
            SetGroupButton();
        }
        if (_button_groups.TryGetValue(group, out var buttons))
        {
            foreach (var button in buttons)
            {
                button.Interactable = false;
            }
        }
        _disable_group_name = group;
    }

    public void EnableGroupButton()
    {
        if (_disable_group_name is { } group && _button_groups.TryGetValue(group, out var buttons))
        {
            foreach (var button in buttons)
            {
                button.Interactable = true;
            }
        }
        _disable_group_name = null;
    }

    public virtual void OnPointerDown(PointerEventData data)
    {
        if (UsingFocusWindow && OnFocusWindow is { } focus)
        {
            focus(this);
        }
    }

    /// <summary>Destroys every row and detaches them at once, so the parent counts none from now on.</summary>
    public static void ClearListItem(Transform parentTM)
    {
        for (var i = parentTM.ChildCount - 1; i >= 0; i--)
        {
            var child = parentTM.GetChild(i);
            SceneObject.Destroy(child.SceneObject);
            child.SetParent(null, worldPositionStays: true);
        }
    }

    /// <summary>A new row from <paramref name="template"/> under <paramref name="parentTM"/>; null when the template has no <typeparamref name="T"/>.</summary>
    public static T? AddListItem<T>(Template template, Transform parentTM, bool resetTM) where T : class
    {
        var row = template.Instantiate(parentTM.Engine, Vector3.Zero, Quaternion.Identity, null);
        row.Transform.SetParent(parentTM, worldPositionStays: true);
        if (resetTM)
        {
            row.Transform.LocalPosition = Vector3.Zero;
            row.Transform.LocalScale = Vector3.One;
        }
        return row.GetComponent<T>();
    }

    public static IEnumerable<T> GetListItems<T>(Transform parentTM) where T : class
    {
        for (var i = 0; i < parentTM.ChildCount; i++)
        {
            if (parentTM.GetChild(i).SceneObject.GetComponent<T>() is { } item)
            {
                yield return item;
            }
        }
    }

    public static void RemoveListItem<T>(Transform parentTM, Func<T, bool> pred) where T : class
    {
        for (var i = parentTM.ChildCount - 1; i >= 0; i--)
        {
            var child = parentTM.GetChild(i).SceneObject;
            if (child.GetComponent<T>() is { } item && pred(item))
            {
                SceneObject.Destroy(child);
            }
        }
    }
}
