namespace Wordvale.Engine.Input;

/// <summary>
/// A named action fed by any number of bindings. A button action is held while any binding is;
/// it is pressed when it starts being held (or a binding was tapped within the frame) and
/// released when no binding holds it any more, so a hand-over between a key and a pad button
/// reads as one long hold. An axis action takes the value of largest size among its bindings
/// and also reads as held while that size is at least <see cref="AxisHoldThreshold"/>.
/// </summary>
public sealed class InputAction
{
    public const float AxisHoldThreshold = 0.5f;

    private readonly List<ButtonBinding> _buttons = [];
    private readonly List<AxisBinding> _axes = [];
    private ButtonTrack _axisTrack;

    internal InputAction(string name, InputActionKind kind)
    {
        Name = name;
        Kind = kind;
    }

    public string Name { get; }

    public InputActionKind Kind { get; }

    public IReadOnlyList<ButtonBinding> ButtonBindings => _buttons;

    public IReadOnlyList<AxisBinding> AxisBindings => _axes;

    public bool Held { get; private set; }

    public bool Pressed { get; private set; }

    public bool Released { get; private set; }

    /// <summary>An axis's value; for a button action 1 while held, else 0.</summary>
    public float Value { get; private set; }

    public InputAction Bind(ButtonBinding binding)
    {
        ArgumentNullException.ThrowIfNull(binding);
        if (Kind != InputActionKind.Button)
        {
            throw new ArgumentException($"Input action '{Name}' is an axis; bind an axis source to it.", nameof(binding));
        }
        _buttons.Add(binding);
        return this;
    }

    public InputAction Bind(AxisBinding binding)
    {
        ArgumentNullException.ThrowIfNull(binding);
        if (Kind != InputActionKind.Axis)
        {
            throw new ArgumentException($"Input action '{Name}' is a button; bind a button source to it.", nameof(binding));
        }
        _axes.Add(binding);
        return this;
    }

    public bool Unbind(ButtonBinding binding) => _buttons.Remove(binding);

    public bool Unbind(AxisBinding binding) => _axes.Remove(binding);

    public void ClearBindings()
    {
        _buttons.Clear();
        _axes.Clear();
    }

    /// <summary>Hides this frame's press from later readers, for a press that has been handled (the key that resumed a pause).</summary>
    public void Consume() => Pressed = false;

    internal void Update(InputService input)
    {
        if (Kind == InputActionKind.Axis)
        {
            UpdateAxis(input);
        }
        else
        {
            UpdateButton(input);
        }
    }

    private void UpdateButton(InputService input)
    {
        bool held = false, pressed = false, released = false, repressed = false;
        for (var i = 0; i < _buttons.Count; i++)
        {
            var r = _buttons[i].Read(input);
            held |= r.Held;
            pressed |= r.Pressed;
            released |= r.Released;
            // Let go and pressed again within one frame: a new press although the action never read as released.
            repressed |= r.Held && r.Pressed && r.Released;
        }
        var wasHeld = Held;
        Held = held;
        Pressed = !wasHeld && (held || pressed) || repressed;
        Released = !held && (wasHeld || released) || repressed;
        Value = held ? 1f : 0f;
    }

    private void UpdateAxis(InputService input)
    {
        var best = 0f;
        for (var i = 0; i < _axes.Count; i++)
        {
            var v = _axes[i].Read(input);
            if (float.IsFinite(v) && MathF.Abs(v) > MathF.Abs(best))
            {
                best = v;
            }
        }
        Value = Math.Clamp(best, -1f, 1f);
        _axisTrack.Set(MathF.Abs(Value) >= AxisHoldThreshold);
        _axisTrack.Commit();
        Held = _axisTrack.Held;
        Pressed = _axisTrack.Pressed;
        Released = _axisTrack.Released;
    }
}
