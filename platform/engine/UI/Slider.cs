/*
 * Turns a pointer position or an assigned number into a bounded value and shows it by moving the
 * anchors of the fill and handle rectangles. Changes to the value, from code, from pointer presses
 * and drags or from a new range, go through Set, which limits the number, stores it, refreshes the
 * visuals and then raises the event if asked. Pointer input first becomes a fraction of the track,
 * and NormalizedValue converts that to the range.
 */
using Wordvale.Engine.Core;
using Wordvale.Engine.Mathematics;

namespace Wordvale.Engine.UI;

/// <summary>
/// A value between a minimum and a maximum, shown by a fill rectangle (anchored across its
/// parent up to the value) and an optional handle, and set by pressing or dragging along its
/// track (the fill's parent, else the handle's, else the slider itself).
/// </summary>
public sealed class Slider : Selectable, IDragHandler
{
    private float _min;
    private float _max = 1f;
    private float _value;
    private bool _wholeNumbers;
    private RectTransform? _fillRect;
    private RectTransform? _handleRect;
    private SliderDirection _direction;

    public float MinValue
    {
        get => _min;
        set
        {
            // Applying the value again pulls it into the new range, which can raise ValueChanged.
            // From the defaults, setting the minimum to 5 and then the maximum to 10 moves the
            // value from 0 to 1, then to 5, with an event each time.
            _min = value;
            Set(_value, notify: true);
        }
    }

    public float MaxValue
    {
        get => _max;
        set
        {
            _max = value;
            Set(_value, notify: true);
        }
    }

    /// <summary>Rounds the value to whole numbers.</summary>
    public bool WholeNumbers
    {
        get => _wholeNumbers;
        set
        {
            _wholeNumbers = value;
            Set(_value, notify: true);
        }
    }

    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as a fraction from minimum (0) to maximum (1).</summary>
    public float NormalizedValue
    {
        // Equal ends would divide by zero, so they read as 0. A minimum above the maximum still
        // works: from 10 to 0, a value of 2.5 gives 0.75.
        get => _max == _min ? 0f : FloatMath.Clamp01((_value - _min) / (_max - _min));
        set => Value = _min + (_max - _min) * FloatMath.Clamp01(value);
    }

    public RectTransform? FillRect
    {
        get => _fillRect;
        set
        {
            _fillRect = value;
            UpdateVisuals();
        }
    }

    public RectTransform? HandleRect
    {
        get => _handleRect;
        set
        {
            _handleRect = value;
            UpdateVisuals();
        }
    }

    public SliderDirection Direction
    {
        get => _direction;
        set
        {
            _direction = value;
            UpdateVisuals();
        }
    }

    public event Action<float>? ValueChanged;

    /// <summary>Sets the value without raising <see cref="ValueChanged"/>.</summary>
    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    private void Set(float value, bool notify)
    {
        // Math.Clamp throws when its lower bound exceeds its upper, so the ends are sorted first.
        var lo = MathF.Min(_min, _max);
        var hi = MathF.Max(_min, _max);
        value = float.IsNaN(value) ? lo : Math.Clamp(value, lo, hi);
        if (_wholeNumbers)
        {
            value = MathF.Round(value, MidpointRounding.AwayFromZero);
        }
        // Compared after limiting and rounding, so a drag from 3.1 to 3.4 in whole numbers raises
        // nothing.
        var changed = value != _value;
        _value = value;
        // Runs even for an unchanged value, because a new range alone shifts the fraction shown.
        UpdateVisuals();
        if (changed && notify)
        {
            ValueChanged?.Invoke(value);
        }
    }

    private void UpdateVisuals()
    {
        var n = NormalizedValue;
        var vertical = _direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
        var reverse = _direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
        if (_fillRect is { IsAlive: true } fill)
        {
            // Reversed directions grow from the far end: at a fraction of 0.25 the fill spans 0.75
            // to 1 and the handle sits at 0.75.
            var from = reverse ? 1f - n : 0f;
            var to = reverse ? 1f : n;
            fill.AnchorMin = vertical ? new Vector2(0f, from) : new Vector2(from, 0f);
            fill.AnchorMax = vertical ? new Vector2(1f, to) : new Vector2(to, 1f);
        }
        if (_handleRect is { IsAlive: true } handle)
        {
            var at = reverse ? 1f - n : n;
            handle.AnchorMin = vertical ? new Vector2(0f, at) : new Vector2(at, 0f);
            handle.AnchorMax = vertical ? new Vector2(1f, at) : new Vector2(at, 1f);
        }
    }

    public override void OnPointerDown(PointerEventData data)
    {
        base.OnPointerDown(data);
        SetFromPointer(data.Position);
    }

    public void OnDrag(PointerEventData data) => SetFromPointer(data.Position);

    private void SetFromPointer(Vector2 screenPoint)
    {
        if (!IsInteractable())
        {
            return;
        }
        // The parent is measured because the fill itself resizes with the value.
        var track = _fillRect?.Parent as RectTransform ?? _handleRect?.Parent as RectTransform ?? Transform as RectTransform;
        if (track is null)
        {
            return;
        }
        var local = track.ScreenToLocal(screenPoint);
        var r = track.Rect;
        var vertical = _direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
        var t = vertical ? (r.height > 0f ? (local.y - r.YMin) / r.height : 0f) : (r.width > 0f ? (local.x - r.XMin) / r.width : 0f);
        if (_direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom)
        {
            t = 1f - t;
        }
        // The setter clamps points beyond the track. On a track 200 wide starting at -100, x = -50
        // gives 0.25.
        NormalizedValue = t;
    }
}
