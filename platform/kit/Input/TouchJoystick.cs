using Wordvale.Engine;

namespace Wordvale.Kit;

/// <summary>
/// An on-screen stick drawn by the user-interface image on its object, with a knob child that
/// follows the thumb: while enabled it holds an <see cref="OnScreenJoystick"/> on the image's
/// rectangle, bound to the movement axes.
/// </summary>
public sealed class TouchJoystick : Behaviour
{
    private readonly OnScreenJoystick _stick = new();
    private AxisBinding? _x;
    private AxisBinding? _y;
    private InputService? _input;
    private RectTransform? _rect;

    /// <summary>The knob moved with the stick; it should sit at the centre of this object's rectangle.</summary>
    public RectTransform? Knob { get; set; }

    /// <summary>Share of the half-size the knob may travel.</summary>
    public float KnobTravel { get; set; } = 0.5f;

    public OnScreenJoystick Stick => _stick;

    protected override void OnEnable()
    {
        _rect = Transform as RectTransform;
        _input = Engine.Services.Get<InputService>();
        if (_input is null)
        {
            return;
        }
        KitInputManager.Of(Engine);
        _x = AxisBinding.Joystick(_stick);
        _y = AxisBinding.Joystick(_stick, vertical: true);
        _input.Actions[InputActionNames.MoveX].Bind(_x);
        _input.Actions[InputActionNames.MoveY].Bind(_y);
        _input.AddOnScreenControl(_stick);
        Follow();
    }

    protected override void OnDisable()
    {
        if (_input is not null)
        {
            _input.RemoveOnScreenControl(_stick);
            if (_x is not null)
            {
                _input.Actions[InputActionNames.MoveX].Unbind(_x);
            }
            if (_y is not null)
            {
                _input.Actions[InputActionNames.MoveY].Unbind(_y);
            }
        }
        _x = _y = null;
        if (Knob is { IsAlive: true } knob)
        {
            knob.AnchoredPosition = Vector2.Zero;
        }
    }

    protected override void OnLateUpdate() => Follow();

    private void Follow()
    {
        if (_rect is null)
        {
            return;
        }
        _stick.Area = _rect.ScreenRect;
        if (Knob is { IsAlive: true } knob)
        {
            // The knob lives in canvas units: half the rectangle's local size is full travel.
            var half = _rect.Rect.Size * 0.5f;
            var value = _stick.Value;
            knob.AnchoredPosition = new Vector2(value.x * half.x, value.y * half.y) * KnobTravel;
        }
    }
}
