using Wordvale.Engine;
using Wordvale.Engine.UI;

namespace Wordvale.Kit;

/// <summary>
/// An on-screen button drawn by the user-interface image on its object: while enabled it holds an
/// <see cref="OnScreenButton"/> bound to <see cref="Action"/> (jump, attack or pause, by the engine's
/// action names), kept on the image's rectangle each frame, and the image darkens while held.
/// </summary>
public sealed class TouchButton : Behaviour
{
    private readonly OnScreenButton _button = new();
    private ButtonBinding? _binding;
    private InputService? _input;
    private RectTransform? _rect;
    private Image? _image;
    private Color _idleColor;

    /// <summary>The action the button presses, one of <see cref="InputActionNames"/>.</summary>
    public string Action { get; set; } = InputActionNames.Jump;

    /// <summary>Multiplied into the image's colour while held.</summary>
    public Color HeldTint { get; set; } = new(0.75f, 0.75f, 0.75f, 1f);

    public OnScreenButton Button => _button;

    protected override void OnEnable()
    {
        _rect = Transform as RectTransform;
        _image = GetComponent<Image>();
        _idleColor = _image?.Color ?? Color.White;
        _input = Engine.Services.Get<InputService>();
        if (_input is null)
        {
            return;
        }
        if (!_input.Actions.TryGet(Action, out var action))
        {
            EngineLog.Error($"Touch button '{Transform.Path}' names no input action '{Action}'.");
            return;
        }
        // Presses reach the characters through the kit's input manager, which reads the actions.
        KitInputManager.Of(Engine);
        _binding = ButtonBinding.OnScreen(_button);
        action.Bind(_binding);
        _input.AddOnScreenControl(_button);
        Follow();
    }

    protected override void OnDisable()
    {
        if (_input is not null)
        {
            _input.RemoveOnScreenControl(_button);
            if (_binding is not null && _input.Actions.TryGet(Action, out var action))
            {
                action.Unbind(_binding);
            }
        }
        _binding = null;
        if (_image is { IsAlive: true } image)
        {
            image.Color = _idleColor;
        }
    }

    protected override void OnLateUpdate() => Follow();

    private void Follow()
    {
        if (_rect is not null)
        {
            _button.Area = _rect.ScreenRect;
        }
        if (_image is not null)
        {
            _image.Color = _button.Held ? _idleColor * HeldTint : _idleColor;
        }
    }
}
