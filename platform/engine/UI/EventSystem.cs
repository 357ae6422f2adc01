using Wordvale.Engine.Core;
using Wordvale.Engine.Input;
using Wordvale.Engine.Log;
using Wordvale.Engine.Mathematics;

namespace Wordvale.Engine.UI;

/// <summary>
/// Routes the pointer and the keyboard to the user interface, once a frame in its per-frame
/// step. The pointer is ray cast through the canvases in draw order and the front-most graphic
/// wins, also when it has no handler (it shields what lies behind it). Handlers are looked up
/// from that graphic's object upward. A frame's order: enter/exit, press (and selection),
/// drag, release and click, scroll, then text and keys to the selected object.
/// <para>
/// A click needs the release over the object that took the press, and no drag of another
/// object in between (dragging a list does not click the row it started on). Pressing on
/// anything selects the selectable control there, or clears the selection.
/// </para>
/// </summary>
public sealed class EventSystem : Behaviour
{
    private readonly PointerEventData _data = new();
    private readonly List<SceneObject> _hovered = [];
    private readonly List<SceneObject> _chain = [];
    private readonly List<Selectable> _selectables = [];
    private readonly List<Selectable> _allSelectables = [];
    private UiSystem? _ui;
    private SceneObject? _press;
    private SceneObject? _clickCandidate;
    private SceneObject? _dragCandidate;
    private bool _dragging;
    private Vector2 _lastPosition;
    private bool _hadPointer;
    // Keys held when fresh presses were asked for: they count again once pressed anew.
    private readonly List<Key> _staleKeys = [];
    private long _freshFromFrame = -1;
    private Func<KeyEvent, bool>? _acceptKey;

    /// <summary>The event system of the current engine, or null.</summary>
    public static EventSystem? Current => GameEngine.CurrentOrNull?.Services.Get<UiSystem>()?.EventSystem;

    /// <summary>How far the pointer moves, in pixels, before a press becomes a drag.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>
    /// Where this system's per-frame callback reads its input. When not set, it reads the engine's
    /// <see cref="InputService"/> if there is one; without either, only <see cref="Process"/> feeds it.
    /// </summary>
    public Func<UiInput>? InputSource { get; set; }

    public SceneObject? SelectedObject { get; private set; }

    /// <summary>The front-most graphic's object under the pointer at the last frame processed.</summary>
    public SceneObject? PointerOverObject { get; private set; }

    /// <summary>Whether the pointer was over a ray-cast target of the UI at the last frame processed.</summary>
    public bool IsPointerOverUI => PointerOverObject is not null;

    /// <summary>Whether any ray-cast target lies under a screen point now.</summary>
    public bool IsPointerOverUIObject(Vector2 screenPoint) => Ui.Raycast(screenPoint) is not null;

    private UiSystem Ui => _ui ??= UiSystem.Of(Engine);

    protected override void OnEnable() => Ui.EventSystem = this;

    protected override void OnDisable()
    {
        if (ReferenceEquals(Ui.EventSystem, this))
        {
            Ui.EventSystem = null;
        }
        CancelPointer();
    }

    protected override void OnUpdate()
    {
        if (InputSource is { } source)
        {
            Process(source());
        }
        else if (Engine.Services.Get<InputService>() is { } input)
        {
            var frame = UiInput.From(input, _staleKeys.Count > 0 ? _acceptKey ??= AcceptKey : null);
            if (Time.FrameCount <= _freshFromFrame)
            {
                // Keys and pad buttons of the frame that asked for fresh presses came before it.
                frame = frame with { Keys = UiKeys.None, Text = null };
            }
            Process(frame);
            ForgetReleased(input.Keyboard);
        }
    }

    /// <summary>
    /// From now on keys and pads act only by presses that begin after this call: a key held now
    /// (an arrow or Space still down from play) moves and clicks nothing, repeats included, until it
    /// is pressed again, and the keys and pad buttons of the frame in which this is called (pressed
    /// before it) are dropped. Pad buttons act on new presses anyway. The selection is cleared, so the first
    /// arrow or Tab picks the first control. A popup that opens over play calls it
    /// (<see cref="PopupInputGuard"/>).
    /// </summary>
    public void RequireFreshPresses()
    {
        SetSelectedObject(null);
        ShowsSelection = false;
        _freshFromFrame = Time.FrameCount;
        _staleKeys.Clear();
        if (Engine.Services.Get<InputService>() is not { } input)
        {
            return;
        }
        for (var key = Key.None + 1; key < Key.Count; key++)
        {
            if (input.Keyboard.IsHeld(key))
            {
                _staleKeys.Add(key);
            }
        }
    }

    private bool AcceptKey(KeyEvent e)
    {
        var stale = _staleKeys.IndexOf(e.Key);
        if (stale < 0)
        {
            return true;
        }
        if (e.Repeat)
        {
            return false;
        }
        _staleKeys.RemoveAt(stale);
        return true;
    }

    private void ForgetReleased(Keyboard keyboard)
    {
        for (var i = _staleKeys.Count - 1; i >= 0; i--)
        {
            if (!keyboard.IsHeld(_staleKeys[i]))
            {
                _staleKeys.RemoveAt(i);
            }
        }
    }

    /// <summary>Selects <paramref name="obj"/> (or nothing), telling the old and new selection.</summary>
    public void SetSelectedObject(SceneObject? obj)
    {
        if (obj is not null && !obj.IsAlive)
        {
            obj = null;
        }
        if (ReferenceEquals(obj, SelectedObject))
        {
            return;
        }
        var old = SelectedObject;
        SelectedObject = obj;
        if (old is not null && old.IsAlive)
        {
            Send<IDeselectHandler>(old, static h => h.OnDeselect());
        }
        if (obj is not null)
        {
            Send<ISelectHandler>(obj, static h => h.OnSelect());
        }
    }

    /// <summary>Routes one frame of input.</summary>
    public void Process(in UiInput input)
    {
        if (SelectedObject is { } selected && (!selected.IsAlive || !selected.ActiveInHierarchy))
        {
            SetSelectedObject(null);
        }
        var hit = input.HasPointer ? Ui.Raycast(input.PointerPosition) : null;
        var hitObject = hit?.SceneObject;
        PointerOverObject = hitObject;

        _data.Position = input.PointerPosition;
        _data.Delta = _hadPointer && input.HasPointer ? input.PointerPosition - _lastPosition : Vector2.Zero;
        _data.Hit = hit?.Graphic;
        _data.Scroll = input.Scroll;
        _lastPosition = input.PointerPosition;
        _hadPointer = input.HasPointer;

        UpdateHover(hitObject);
        if (input.PointerPressed)
        {
            Press(hitObject);
        }
        if (_press is not null || _dragCandidate is not null)
        {
            Move(input);
        }
        if (input.PointerReleased)
        {
            Release(hitObject);
        }
        if (input.Scroll != Vector2.Zero && FindHandler<IScrollHandler>(hitObject) is { } scroller)
        {
            Dispatch<IScrollHandler>(scroller, static (h, d) => h.OnScroll(d));
        }
        if (!string.IsNullOrEmpty(input.Text) || input.Keys != UiKeys.None)
        {
            RouteKeys(input);
        }
    }

    private void UpdateHover(SceneObject? hitObject)
    {
        // Every object from the hit up to the root counts as under the pointer.
        _chain.Clear();
        for (var t = hitObject?.Transform; t is not null; t = t.Parent)
        {
            _chain.Add(t.SceneObject);
        }
        for (var i = _hovered.Count - 1; i >= 0; i--)
        {
            var old = _hovered[i];
            if (!_chain.Contains(old))
            {
                _hovered.RemoveAt(i);
                if (old.IsAlive)
                {
                    Dispatch<IPointerExitHandler>(old, static (h, d) => h.OnPointerExit(d), upward: false);
                }
            }
        }
        for (var i = _chain.Count - 1; i >= 0; i--)
        {
            var obj = _chain[i];
            if (!_hovered.Contains(obj))
            {
                _hovered.Add(obj);
                Dispatch<IPointerEnterHandler>(obj, static (h, d) => h.OnPointerEnter(d), upward: false);
            }
        }
    }

    private void Press(SceneObject? hitObject)
    {
        _data.PressPosition = _data.Position;
        _dragging = false;
        _data.IsDragging = false;
        _press = FindHandler<IPointerDownHandler>(hitObject) ?? FindHandler<IPointerClickHandler>(hitObject);
        _clickCandidate = FindHandler<IPointerClickHandler>(hitObject);
        _dragCandidate = FindHandler<IDragHandler>(hitObject);
        _data.PressObject = _press;
        _data.DragObject = null;

        var selectable = hitObject?.GetComponentInParent<Selectable>();
        SetSelectedObject(selectable?.SceneObject);
        ShowsSelection = false;

        if (_press is not null)
        {
            Dispatch<IPointerDownHandler>(_press, static (h, d) => h.OnPointerDown(d));
        }
    }

    private void Move(in UiInput input)
    {
        if (_dragCandidate is not null && !_dragging && input.PointerHeld | input.PointerReleased
            && (input.PointerPosition - _data.PressPosition).Magnitude >= DragThreshold)
        {
            _dragging = true;
            _data.IsDragging = true;
            _data.DragObject = _dragCandidate;
            if (!ReferenceEquals(_dragCandidate, _press) && _press is not null)
            {
                // Another object takes over the gesture: the pressed one is let go without a click.
                Dispatch<IPointerUpHandler>(_press, static (h, d) => h.OnPointerUp(d));
                _press = null;
            }
            _clickCandidate = null;
            Dispatch<IBeginDragHandler>(_dragCandidate, static (h, d) => h.OnBeginDrag(d));
        }
        if (_dragging && _dragCandidate is not null && _data.Delta != Vector2.Zero)
        {
            Dispatch<IDragHandler>(_dragCandidate, static (h, d) => h.OnDrag(d));
        }
    }

    private void Release(SceneObject? hitObject)
    {
        if (_press is not null)
        {
            Dispatch<IPointerUpHandler>(_press, static (h, d) => h.OnPointerUp(d));
        }
        if (_clickCandidate is not null && ReferenceEquals(FindHandler<IPointerClickHandler>(hitObject), _clickCandidate))
        {
            Dispatch<IPointerClickHandler>(_clickCandidate, static (h, d) => h.OnPointerClick(d));
        }
        if (_dragging && _dragCandidate is not null)
        {
            Dispatch<IEndDragHandler>(_dragCandidate, static (h, d) => h.OnEndDrag(d));
        }
        _press = null;
        _clickCandidate = null;
        _dragCandidate = null;
        _dragging = false;
        _data.IsDragging = false;
        _data.PressObject = null;
        _data.DragObject = null;
    }

    private void CancelPointer()
    {
        _press = null;
        _clickCandidate = null;
        _dragCandidate = null;
        _dragging = false;
        _hovered.Clear();
        PointerOverObject = null;
    }

    private void RouteKeys(in UiInput input)
    {
        var tab = (input.Keys & UiKeys.Tab) != 0 || input.Text?.Contains('\t') == true;
        var editing = false;
        if (SelectedObject is { } selected)
        {
            editing = selected.GetComponent<InputField>() is { IsActiveAndEnabled: true };
            var text = input.Text;
            if (text is not null && text.Contains('\t'))
            {
                text = text.Replace("\t", "", StringComparison.Ordinal);
            }
            var keys = input.Keys & ~(UiKeys.Tab | UiKeys.Submit | UiKeys.Cancel);
            if (!string.IsNullOrEmpty(text) || (keys & ~UiKeys.Shift) != UiKeys.None)
            {
                Send<ITextInputHandler, (string? Text, UiKeys Keys)>(selected, static (h, s) => h.OnTextInput(s.Text, s.Keys), (text, keys), upward: false);
            }
        }
        if (tab)
        {
            MoveFocus(backwards: (input.Keys & UiKeys.Shift) != 0);
            return;
        }
        if (editing)
        {
            // A focused text field keeps its arrows, space and escape for editing.
            return;
        }
        var direction = (input.Keys & UiKeys.Up) != 0 ? new Vector2(0f, 1f)
            : (input.Keys & UiKeys.Down) != 0 ? new Vector2(0f, -1f)
            : (input.Keys & UiKeys.Left) != 0 ? new Vector2(-1f, 0f)
            : (input.Keys & UiKeys.Right) != 0 ? new Vector2(1f, 0f)
            : Vector2.Zero;
        if (direction != Vector2.Zero)
        {
            MoveSelection(direction);
        }
        if ((input.Keys & UiKeys.Submit) != 0 && SelectedObject is { } submitted)
        {
            Send<ISubmitHandler>(submitted, static h => h.OnSubmit());
        }
        else if (SelectedObject is null && ((input.Keys & UiKeys.Submit) != 0 || IsEnter(input.Text)) && SelectDefault() is { } fallback)
        {
            // A selected button takes Enter as text; with nothing selected Enter submits the default.
            Send<ISubmitHandler>(fallback, static h => h.OnSubmit());
        }
        if ((input.Keys & (UiKeys.Cancel | UiKeys.Escape)) != 0)
        {
            if (FindHandler<ICancelHandler>(SelectedObject) is { } canceller)
            {
                Send<ICancelHandler>(canceller, static h => h.OnCancel());
            }
            Cancelled?.Invoke();
        }
    }

    /// <summary>Raised on every cancel (Esc, pad B) that no text field takes, after the selected object's handlers.</summary>
    public event Action? Cancelled;

    /// <summary>Whether the selection was last moved by keys or pad, so it is drawn; a pointer press hides it.</summary>
    public bool ShowsSelection { get; private set; }

    /// <summary>
    /// Selects the next (or previous) reachable control in reading order (top to bottom, then left
    /// to right), wrapping around: text fields and buttons alike.
    /// </summary>
    public void MoveFocus(bool backwards = false)
    {
        CollectReachable();
        if (_selectables.Count == 0)
        {
            return;
        }
        _selectables.Sort(static (a, b) => ReadingOrder(a, b));
        var current = SelectedObject is null ? -1 : _selectables.FindIndex(s => ReferenceEquals(s.SceneObject, SelectedObject));
        if (current < 0)
        {
            SelectByKeys(FirstPick(backwards));
            return;
        }
        SelectByKeys(_selectables[(current + (backwards ? -1 : 1) + _selectables.Count) % _selectables.Count]);
    }

    /// <summary>
    /// Moves the selection to the nearest reachable control in a direction (favouring those in
    /// line with the current one); with nothing selected, selects the first in reading order.
    /// </summary>
    public void MoveSelection(Vector2 direction)
    {
        CollectReachable();
        if (_selectables.Count == 0)
        {
            return;
        }
        var current = SelectedObject?.GetComponent<Selectable>();
        if (current is null || !_selectables.Contains(current))
        {
            _selectables.Sort(static (a, b) => ReadingOrder(a, b));
            SelectByKeys(FirstPick(backwards: false));
            return;
        }
        var from = ((RectTransform)current.Transform).ScreenRect.Center;
        Selectable? best = null;
        var bestScore = float.MaxValue;
        foreach (var candidate in _selectables)
        {
            if (ReferenceEquals(candidate, current))
            {
                continue;
            }
            var d = ((RectTransform)candidate.Transform).ScreenRect.Center - from;
            var along = d.x * direction.x + d.y * direction.y;
            if (along <= 0.5f)
            {
                continue;
            }
            var across = MathF.Abs(d.x * direction.y - d.y * direction.x);
            var score = along + 2f * across;
            if (score < bestScore)
            {
                bestScore = score;
                best = candidate;
            }
        }
        if (best is not null)
        {
            SelectByKeys(best);
        }
    }

    // With nothing selected: the first (or last) control in reading order that may be picked first,
    // so a popup's close X is passed over; the X alone is still picked.
    private Selectable FirstPick(bool backwards)
    {
        for (var i = 0; i < _selectables.Count; i++)
        {
            var s = _selectables[backwards ? _selectables.Count - 1 - i : i];
            if (s.SelectFirst)
            {
                return s;
            }
        }
        return _selectables[backwards ? _selectables.Count - 1 : 0];
    }

    private static bool IsEnter(string? text) => text is not null && (text.Contains('\r') || text.Contains('\n'));

    // Enter with nothing selected: the reachable control marked as its popup's default, if any;
    // one covered by a popup in front is not reachable, so only the front popup's default acts.
    private SceneObject? SelectDefault()
    {
        CollectReachable();
        foreach (var s in _selectables)
        {
            if (s.SubmitDefault)
            {
                SelectByKeys(s);
                return s.SceneObject;
            }
        }
        return null;
    }

    /// <summary>Selects a control as keys and pads do, so the selection is drawn.</summary>
    public void SelectByKeys(Selectable selectable)
    {
        SetSelectedObject(selectable.SceneObject);
        ShowsSelection = true;
    }

    /// <summary>
    /// Whether keys and pads can reach a control now: active, interactable, navigable, and not
    /// covered where its centre lies (a popup in front hides what is behind it).
    /// </summary>
    public bool IsReachable(Selectable selectable)
    {
        if (!selectable.IsActiveAndEnabled || !selectable.Navigable || !selectable.IsInteractable() || selectable.Transform is not RectTransform rect)
        {
            return false;
        }
        var hit = Ui.Raycast(rect.ScreenRect.Center)?.SceneObject;
        for (var t = hit?.Transform; t is not null; t = t.Parent)
        {
            if (ReferenceEquals(t, selectable.Transform))
            {
                return true;
            }
        }
        return false;
    }

    private void CollectReachable()
    {
        _selectables.Clear();
        Engine.FindObjectsOfType(_allSelectables);
        foreach (var s in _allSelectables)
        {
            if (s.Transform is RectTransform && IsReachable(s))
            {
                _selectables.Add(s);
            }
        }
        _allSelectables.Clear();
    }

    private static int ReadingOrder(Selectable a, Selectable b)
    {
        var ra = ((RectTransform)a.Transform).ScreenRect;
        var rb = ((RectTransform)b.Transform).ScreenRect;
        // Rows: controls whose centres lie within half a height of each other share a line.
        var dy = rb.Center.y - ra.Center.y;
        if (MathF.Abs(dy) > Math.Min(ra.height, rb.height) * 0.5f)
        {
            return dy > 0 ? 1 : -1;
        }
        return ra.Center.x.CompareTo(rb.Center.x);
    }

    /// <summary>The first object from <paramref name="start"/> upward with an enabled handler of the kind.</summary>
    public static SceneObject? FindHandler<T>(SceneObject? start) where T : class
    {
        for (var t = start?.Transform; t is not null; t = t.Parent)
        {
            var components = t.SceneObject.ComponentList;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is T && IsLive(components[i]))
                {
                    return t.SceneObject;
                }
            }
        }
        return null;
    }

    private static bool IsLive(Component c) => c.IsAlive && (c is not Behaviour b || b.IsActiveAndEnabled);

    private static void Send<T>(SceneObject target, Action<T> call) where T : class =>
        Send<T, Action<T>>(target, static (h, c) => c(h), call, upward: false);

    private void Dispatch<T>(SceneObject target, Action<T, PointerEventData> call, bool upward = true) where T : class =>
        Send(target, call, _data, upward);

    private static void Send<T, TState>(SceneObject target, Action<T, TState> call, TState state, bool upward = true) where T : class
    {
        var obj = upward ? FindHandler<T>(target) : target;
        if (obj is null)
        {
            return;
        }
        var components = obj.ComponentList;
        // Handlers may add or remove components; walk a fixed count and skip what died.
        var count = components.Count;
        for (var i = 0; i < count && i < components.Count; i++)
        {
            if (components[i] is T handler && IsLive(components[i]))
            {
                try
                {
                    call(handler, state);
                }
                catch (Exception e)
                {
                    EngineLog.Error($"{components[i].GetType().Name} on '{obj.Name}' threw {e.GetType().Name} handling {typeof(T).Name}: {e.Message}", e);
                }
            }
        }
    }
}
