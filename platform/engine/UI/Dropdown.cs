/*
 * Keeps one selected index into a list of strings, mirrors it in a caption, and builds its popup
 * from scratch at each opening. A click goes through OnPointerClick to Show, which places a
 * blocker and a scrolling list under the root canvas and has AddItem fill one row per option. A
 * row's click runs Choose, which sets the value and then closes; a click on the blocker calls Hide
 * directly. The two popup objects are the shared state: Show fills them and Hide destroys and
 * clears them.
 */
using Wordvale.Engine.Core;
using Wordvale.Engine.Mathematics;
using Wordvale.Engine.Rendering;
using Wordvale.Engine.Resources;

namespace Wordvale.Engine.UI;

/// <summary>
/// A choice among text options: the caption shows the selected one; a click opens a list
/// under the control (above it when there is no room below) on its root canvas, with a
/// transparent blocker behind it, and choosing an item or clicking anywhere else closes it.
/// Lists longer than <see cref="MaxVisibleItems"/> scroll.
/// </summary>
public sealed class Dropdown : Selectable, IPointerClickHandler
{
    private List<string> _options = [];
    private int _value;
    private Text? _caption;
    private SceneObject? _blocker;
    private SceneObject? _list;

    public List<string> Options
    {
        get => _options;
        set
        {
            // The stored index is left alone and clamped on reading. With 5 stored, a new list of
            // three options reads as 2, and ValueChanged is not raised for that.
            _options = value ?? [];
            RefreshShownValue();
        }
    }

    /// <summary>The index of the selected option; -1 only while there are no options.</summary>
    public int Value
    {
        get => _options.Count == 0 ? -1 : Math.Clamp(_value, 0, _options.Count - 1);
        set => Set(value, notify: true);
    }

    public string? SelectedText => Value >= 0 ? _options[Value] : null;

    public Text? CaptionText
    {
        get => _caption;
        set
        {
            _caption = value;
            RefreshShownValue();
        }
    }

    /// <summary>The height of one item in canvas units; the control's own height when 0.</summary>
    public float ItemHeight { get; set; }

    /// <summary>The items' font size; the caption's when 0.</summary>
    public float ItemFontSize { get; set; }

    public int MaxVisibleItems { get; set; } = 6;

    public Sprite? ListSprite { get; set; }

    public Color ListColor { get; set; } = Color.White;

    public Color ItemColor { get; set; } = Color.White;

    public Color SelectedItemColor { get; set; } = new(0.8f, 0.9f, 1f);

    public Color ItemTextColor { get; set; } = new(0.1f, 0.1f, 0.1f);

    /// <summary>
    /// Turns false as soon as Hide clears the field, before the list is destroyed, and also if the
    /// list was destroyed from elsewhere.
    /// </summary>
    public bool IsExpanded => _list is { IsAlive: true };

    public event Action<int>? ValueChanged;

    public void SetValueWithoutNotify(int value) => Set(value, notify: false);

    /// <summary>Shows the selected option in the caption again, after the options list was changed in place.</summary>
    public void RefreshShownValue()
    {
        if (_caption is { } caption)
        {
            caption.Value = SelectedText ?? "";
        }
    }

    private void Set(int value, bool notify)
    {
        // Read before the write, so the event compares clamped values: with three options and 2
        // selected, setting 7 raises nothing.
        var old = Value;
        _value = _options.Count == 0 ? 0 : Math.Clamp(value, 0, _options.Count - 1);
        RefreshShownValue();
        if (notify && Value != old)
        {
            ValueChanged?.Invoke(Value);
        }
    }

    public void OnPointerClick(PointerEventData data)
    {
        if (!IsInteractable())
        {
            return;
        }
        if (IsExpanded)
        {
            Hide();
        }
        else
        {
            Show();
        }
    }

    /// <summary>Opens the list of options.</summary>
    public void Show()
    {
        // An open list is never built twice, and without options or an active canvas above there
        // is nothing to show or nowhere to put it.
        if (IsExpanded || _options.Count == 0 || RootCanvas() is not { } canvas || Transform is not RectTransform own)
        {
            return;
        }
        var canvasRect = canvas.RectTransform;
        Span<Vector3> corners = stackalloc Vector3[4];
        own.GetWorldCorners(corners);
        Vector2 lowerLeft = canvasRect.InverseTransformPoint(corners[0]);
        Vector2 upperRight = canvasRect.InverseTransformPoint(corners[2]);
        // Subtracting this turns canvas-local points into offsets from the canvas's lower left
        // corner, where the list is anchored.
        var origin = canvasRect.Rect.Position;
        var width = upperRight.x - lowerLeft.x;
        var itemHeight = ItemHeight > 0f ? ItemHeight : upperRight.y - lowerLeft.y;
        var fontSize = ItemFontSize > 0f ? ItemFontSize : _caption?.FontSize ?? 24f;
        // A limit of zero or less counts as one row. Ten options with a limit of 6 and 40-unit
        // rows give a 240-unit window over 400 units of content.
        var shown = Math.Clamp(_options.Count, 1, Math.Max(1, MaxVisibleItems));
        var height = shown * itemHeight;

        // Made before the list so that it lies behind it and leaves the rows clickable. Its clear
        // image gives the pointer something to hit.
        _blocker = SceneObject.CreateUI("Dropdown Blocker", canvasRect);
        _blocker.RectTransform!.Stretch();
        _blocker.AddComponent<Image>().Color = Color.Clear;
        _blocker.AddComponent<DropdownBlocker>().Owner = this;

        _list = SceneObject.CreateUI("Dropdown List", canvasRect);
        var listRect = _list.RectTransform!;
        // The room below is the distance from the canvas's bottom edge to the control's. The pivot
        // follows the choice: the list hangs by its top edge below the control, or stands on its
        // bottom edge above it.
        var below = lowerLeft.y - origin.y >= height;
        listRect.SetLayout(Vector2.Zero, Vector2.Zero, new Vector2(0f, below ? 1f : 0f), new Vector2(width, height),
            below ? lowerLeft - origin : new Vector2(lowerLeft.x, upperRight.y) - origin);
        var background = _list.AddComponent<Image>();
        background.Color = ListColor;
        background.Sprite = ListSprite;
        background.Type = ListSprite is { Border.IsZero: false } ? ImageType.Sliced : ImageType.Simple;
        _list.AddComponent<RectMask>();
        var scroll = _list.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        scroll.ScrollSensitivity = itemHeight;

        var content = SceneObject.CreateUI("Content", listRect).RectTransform!;
        content.SetLayout(new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), new Vector2(0f, _options.Count * itemHeight), Vector2.Zero);
        scroll.Content = content;
        for (var i = 0; i < _options.Count; i++)
        {
            AddItem(content, i, itemHeight, fontSize);
        }
        // Start with the selected item in view.
        if (_options.Count > shown)
        {
            // 1 is the top and 0 the bottom. With ten options and six shown, index 2 gives 1 - 2/4
            // = 0.5, putting it first in view; indices from 4 up give 0.
            scroll.NormalizedPosition = new Vector2(0f, 1f - (float)Math.Min(Value, _options.Count - shown) / (_options.Count - shown));
        }
    }

    /// <summary>
    /// Rows hang from the content's top, so index 3 at height 40 sits at -120. Text and colours are
    /// copied here, so later changes to the options show only at the next opening.
    /// </summary>
    private void AddItem(RectTransform content, int index, float itemHeight, float fontSize)
    {
        var item = SceneObject.CreateUI("Item " + index, content);
        item.RectTransform!.SetLayout(new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), new Vector2(0f, itemHeight), new Vector2(0f, -index * itemHeight));
        item.AddComponent<Image>().Color = index == Value ? SelectedItemColor : ItemColor;
        var button = item.AddComponent<Button>();
        button.Clicked += () => Choose(index);

        var label = SceneObject.CreateUI("Label", item.RectTransform);
        label.RectTransform!.Stretch();
        label.RectTransform.OffsetMin = new Vector2(10f, 0f);
        label.RectTransform.OffsetMax = new Vector2(-10f, 0f);
        var text = label.AddComponent<Text>();
        text.Value = _options[index];
        text.FontSize = fontSize;
        text.Color = ItemTextColor;
        text.Alignment = TextAlignment.MiddleLeft;
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        text.RaycastTarget = false;
    }

    private void Choose(int index)
    {
        // ValueChanged handlers run while the list is still open. Choosing the current option
        // raises nothing but still closes it.
        Value = index;
        Hide();
    }

    /// <summary>Closes the list.</summary>
    public void Hide()
    {
        Close(ref _list);
        Close(ref _blocker);
    }

    /// <summary>
    /// Takes the field by reference to clear it along with the object; a null or already dead
    /// object is only cleared, so Hide may be called repeatedly.
    /// </summary>
    private static void Close(ref SceneObject? obj)
    {
        if (obj is { IsAlive: true } o)
        {
            // Hidden now, so nothing hits it again this frame; gone at the end of the frame.
            o.SetActive(false);
            SceneObject.Destroy(o);
        }
        obj = null;
    }

    /// <summary>
    /// Walks to the top without stopping at the first match, so the outermost active canvas wins
    /// over nested ones.
    /// </summary>
    private Canvas? RootCanvas()
    {
        Canvas? found = null;
        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<Canvas>() is { IsActiveAndEnabled: true } c)
            {
                found = c;
            }
        }
        return found;
    }

    protected override void OnEnable() => RefreshShownValue();

    protected override void OnDisable()
    {
        base.OnDisable();
        // The list and blocker are children of the root canvas, not of this object, so they would
        // stay on screen after it is disabled.
        Hide();
    }
}
