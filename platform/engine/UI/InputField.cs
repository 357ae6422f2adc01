using System.Text;
using Wordvale.Engine.Core;
using Wordvale.Engine.Mathematics;

namespace Wordvale.Engine.UI;

/// <summary>
/// A one-line (or multi-line) text field. Selecting it focuses it; while focused it takes the
/// typed text and editing keys from the event system, shows a blinking caret, and ends the edit
/// on enter (one-line fields), escape, tab or losing the selection. Whatever sets the text or
/// the content type refreshes the shown text at once: a password shows one mask character per
/// character, and the placeholder shows only while the text is empty. The character limit
/// holds for typing and for text set in code.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler, ITextInputHandler
{
    private string _text = "";
    private Text? _textComponent;
    private Graphic? _placeholder;
    private InputContentType _contentType;
    private int _characterLimit;
    private char _maskCharacter = '*';
    private int _caret;
    private int _drawStart;
    private int _previousDrawStart;
    private double _blinkStart;
    private CaretGraphic? _caretGraphic;

    /// <summary>The field's text (never the mask).</summary>
    public string Text
    {
        get => _text;
        set => SetText(value, notify: true);
    }

    /// <summary>The text component that shows the field's text.</summary>
    public Text? TextComponent
    {
        get => _textComponent;
        set
        {
            _textComponent = value;
            RefreshDisplay();
        }
    }

    /// <summary>Shown while the text is empty.</summary>
    public Graphic? Placeholder
    {
        get => _placeholder;
        set
        {
            _placeholder = value;
            RefreshDisplay();
        }
    }

    public InputContentType ContentType
    {
        get => _contentType;
        set
        {
            _contentType = value;
            RefreshDisplay();
        }
    }

    /// <summary>The most characters the field holds; 0 for no limit.</summary>
    public int CharacterLimit
    {
        get => _characterLimit;
        set
        {
            _characterLimit = Math.Max(0, value);
            SetText(_text, notify: true);
        }
    }

    public char MaskCharacter
    {
        get => _maskCharacter;
        set
        {
            _maskCharacter = value;
            RefreshDisplay();
        }
    }

    /// <summary>Enter adds a line instead of ending the edit.</summary>
    public bool MultiLine { get; set; }

    public bool ReadOnly { get; set; }

    public Color CaretColor { get; set; } = new(0.2f, 0.2f, 0.2f);

    /// <summary>In canvas units.</summary>
    public float CaretWidth { get; set; } = 2f;

    /// <summary>Seconds of real time for one on-off cycle of the caret; 0 keeps it on.</summary>
    public float CaretBlinkPeriod { get; set; } = 1.06f;

    /// <summary>The caret's index in the text, 0 to its length.</summary>
    public int CaretPosition
    {
        get => _caret;
        set
        {
            _caret = Math.Clamp(value, 0, _text.Length);
            RestartBlink();
            RefreshDisplay();
        }
    }

    public bool IsFocused { get; private set; }

    /// <summary>The text as shown: masked for passwords.</summary>
    public string DisplayText => _contentType == InputContentType.Password ? new string(_maskCharacter, _text.Length) : _text;

    /// <summary>Raised with the new text whenever it changes.</summary>
    public event Action<string>? ValueChanged;

    /// <summary>Raised with the text when an edit ends (enter, escape, tab, or focus lost).</summary>
    public event Action<string>? EndEdit;

    /// <summary>Raised with the text when enter ends an edit of a one-line field.</summary>
    public event Action<string>? Submitted;

    /// <summary>Focuses the field and selects it in the event system when there is one.</summary>
    public void Focus()
    {
        if (UiSystem.Of(Engine).EventSystem is { } events)
        {
            events.SetSelectedObject(SceneObject);
        }
        if (!IsFocused)
        {
            BeginEdit();
        }
    }

    public override void OnSelect()
    {
        base.OnSelect();
        if (IsInteractable())
        {
            BeginEdit();
        }
    }

    public override void OnDeselect()
    {
        base.OnDeselect();
        FinishEdit();
    }

    public void OnPointerClick(PointerEventData data)
    {
        if (!IsFocused || _textComponent is null)
        {
            return;
        }
        var local = _textComponent.RectTransform.ScreenToLocal(data.Position);
        CaretPosition = _drawStart + _textComponent.GetIndexAt(local);
    }

    public void OnTextInput(string? text, UiKeys keys)
    {
        if (!IsFocused || !IsInteractable())
        {
            return;
        }
        if (text is not null)
        {
            foreach (var c in text)
            {
                switch (c)
                {
                    case '\b':
                        Backspace();
                        break;
                    case '\u007f':
                        Delete();
                        break;
                    case '\r' or '\n':
                        if (Enter())
                        {
                            return;
                        }
                        break;
                    default:
                        if (!char.IsControl(c))
                        {
                            Insert(c);
                        }
                        break;
                }
            }
        }
        if ((keys & UiKeys.Backspace) != 0)
        {
            Backspace();
        }
        if ((keys & UiKeys.Delete) != 0)
        {
            Delete();
        }
        if ((keys & UiKeys.Left) != 0)
        {
            CaretPosition = _caret - 1;
        }
        if ((keys & UiKeys.Right) != 0)
        {
            CaretPosition = _caret + 1;
        }
        if ((keys & UiKeys.Home) != 0)
        {
            CaretPosition = 0;
        }
        if ((keys & UiKeys.End) != 0)
        {
            CaretPosition = _text.Length;
        }
        if ((keys & UiKeys.Enter) != 0 && Enter())
        {
            return;
        }
        if ((keys & UiKeys.Escape) != 0)
        {
            Release();
        }
    }

    private void Insert(char c)
    {
        if (ReadOnly || _characterLimit > 0 && _text.Length >= _characterLimit || !Accepts(c, _caret))
        {
            return;
        }
        var caret = _caret;
        SetText(_text.Insert(caret, c.ToString()), notify: true);
        CaretPosition = caret + 1;
    }

    private void Backspace()
    {
        if (ReadOnly || _caret == 0)
        {
            return;
        }
        var caret = _caret;
        SetText(_text.Remove(caret - 1, 1), notify: true);
        CaretPosition = caret - 1;
    }

    private void Delete()
    {
        if (ReadOnly || _caret >= _text.Length)
        {
            return;
        }
        var caret = _caret;
        SetText(_text.Remove(caret, 1), notify: true);
        CaretPosition = caret;
    }

    /// <summary>True when enter ended the edit.</summary>
    private bool Enter()
    {
        if (MultiLine)
        {
            Insert('\n');
            return false;
        }
        var text = _text;
        Release();
        Submitted?.Invoke(text);
        return true;
    }

    private void Release()
    {
        if (UiSystem.Of(Engine).EventSystem is { } events && ReferenceEquals(events.SelectedObject, SceneObject))
        {
            events.SetSelectedObject(null);
        }
        FinishEdit();
    }

    private bool Accepts(char c, int at) => _contentType switch
    {
        InputContentType.IntegerNumber => char.IsAsciiDigit(c) || c == '-' && at == 0 && !_text.Contains('-'),
        InputContentType.DecimalNumber => char.IsAsciiDigit(c) || c == '-' && at == 0 && !_text.Contains('-') || c == '.' && !_text.Contains('.'),
        InputContentType.Alphanumeric => char.IsAsciiLetterOrDigit(c),
        _ => MultiLine || c != '\n',
    };

    private void SetText(string? value, bool notify)
    {
        value ??= "";
        if (!MultiLine && value.Contains('\n'))
        {
            value = new StringBuilder(value).Replace("\r", "").Replace('\n', ' ').ToString();
        }
        if (_characterLimit > 0 && value.Length > _characterLimit)
        {
            value = value[.._characterLimit];
        }
        var changed = !string.Equals(value, _text, StringComparison.Ordinal);
        _text = value;
        _caret = Math.Min(_caret, _text.Length);
        RefreshDisplay();
        if (changed && notify)
        {
            ValueChanged?.Invoke(_text);
        }
    }

    private void BeginEdit()
    {
        IsFocused = true;
        _caret = _text.Length;
        RestartBlink();
        EnsureCaret();
        RefreshDisplay();
    }

    private void FinishEdit()
    {
        if (!IsFocused)
        {
            return;
        }
        IsFocused = false;
        RefreshDisplay();
        EndEdit?.Invoke(_text);
    }

    private void RestartBlink()
    {
        if (IsAttached)
        {
            _blinkStart = Engine.Time.UnscaledTime;
        }
    }

    /// <summary>Writes the shown text and the placeholder's visibility from the field's state.</summary>
    private void RefreshDisplay()
    {
        if (_textComponent is { } label)
        {
            // Typed angle brackets are text, not tags.
            label.RichText = false;
            label.Value = VisiblePart(label, DisplayText);
        }
        if (_placeholder is { } placeholder)
        {
            placeholder.Enabled = _text.Length == 0;
        }
    }

    /// <summary>
    /// A one-line text wider than its label shows the stretch around the caret (the start of
    /// the text while not focused), so what is typed is always in view.
    /// </summary>
    private string VisiblePart(Text label, string display)
    {
        _drawStart = 0;
        if (MultiLine || display.Length == 0 || label.Transform is not Wordvale.Engine.Core.RectTransform rt)
        {
            return display;
        }
        var room = rt.Rect.width;
        var measurer = IsAttached ? UiSystem.MeasurerOf(Engine) : FixedAdvanceTextMeasurer.Default;
        var scale = MathF.Abs(label.Transform.LossyScale.x);
        scale = scale > 0f && float.IsFinite(scale) ? scale : 1f;
        float Width(int from, int to) => measurer.MeasureWidth(display.AsSpan(from, to - from), label.FontSize * scale, label.Style) / scale;
        if (room <= 0f || Width(0, display.Length) <= room + 0.001f)
        {
            return display;
        }
        var start = 0;
        if (IsFocused)
        {
            start = Math.Min(_previousDrawStart, _caret);
            while (start < _caret && Width(start, _caret) > room + 0.001f)
            {
                start++;
            }
        }
        var end = start;
        while (end < display.Length && Width(start, end + 1) <= room + 0.001f)
        {
            end++;
        }
        _drawStart = start;
        _previousDrawStart = start;
        return display[start..end];
    }

    protected override void OnEnable() => RefreshDisplay();

    protected override void OnDisable()
    {
        base.OnDisable();
        FinishEdit();
    }

    private void EnsureCaret()
    {
        if (_textComponent is null || _caretGraphic is { IsAlive: true } && ReferenceEquals(_caretGraphic.Transform.Parent, _textComponent.Transform))
        {
            return;
        }
        var obj = SceneObject.CreateUI("Caret", _textComponent.Transform);
        var rt = obj.RectTransform!;
        rt.Pivot = _textComponent.RectTransform.Pivot;
        rt.Stretch();
        _caretGraphic = obj.AddComponent<CaretGraphic>();
        _caretGraphic.Field = this;
        _caretGraphic.RaycastTarget = false;
    }

    /// <summary>The caret's box in the text component's local space, or null when it is hidden now.</summary>
    internal Rect? CaretBox()
    {
        if (!IsFocused || _textComponent is null || !IsActiveAndEnabled)
        {
            return null;
        }
        if (CaretBlinkPeriod > 0f && (Engine.Time.UnscaledTime - _blinkStart) % CaretBlinkPeriod >= CaretBlinkPeriod * 0.5f)
        {
            return null;
        }
        var p = _textComponent.GetCaretPosition(_caret - _drawStart);
        return new Rect(p.x, p.y, CaretWidth, _textComponent.LineHeight);
    }
}
