using Wordvale.Engine;

namespace Wordvale.Kit;

/// <summary>
/// What the player's characters read: the movement axes and the jump, shoot and pause buttons,
/// from the engine's named actions (keys, gamepads and the on-screen controls bound to them) and
/// from presses that screens send in code. A press is latched until the first fixed step after
/// it, so no press is lost in a frame without a fixed step and none counts twice in a frame with
/// several.
/// </summary>
public sealed class KitInputManager
{
    private readonly GameEngine _engine;
    private bool _jumpPressed;
    private bool _shootPressed;
    private bool _pausePressed;
    private bool _jumpPressIsVirtual;
    private bool _virtualJumpHeld;
    private float _virtualHorizontal;
    private float _virtualVertical;

    private KitInputManager(GameEngine engine)
    {
        _engine = engine;
        engine.AddSystem(KitSlots.Input, Latch);
        engine.AddSystem(KitSlots.InputClear, ClearAfterFirstStep);
        // J is the children's attack key beside the arrows' Space; the engine's defaults lack it.
        if (Actions?.TryGet(InputActionNames.Attack, out var attack) == true)
        {
            attack.Bind(ButtonBinding.Key(Key.J));
        }
    }

    public static KitInputManager Of(GameEngine engine) =>
        engine.Services.GetOrAdd(engine, static e => new KitInputManager(e));

    private InputActionMap? Actions => _engine.Services.Get<InputService>()?.Actions;

    /// <summary>When false the devices are ignored (presses sent in code still count).</summary>
    public bool ReadDevices { get; set; } = true;

    public float Horizontal => Clamp(Axis(InputActionNames.MoveX) + _virtualHorizontal);

    public float Vertical => Clamp(Axis(InputActionNames.MoveY) + _virtualVertical);

    public bool JumpPressed => _jumpPressed;

    public bool JumpHeld => _virtualJumpHeld || Held(InputActionNames.Jump);

    /// <summary>The latched jump press came from code, which has no hold: such a jump is never cut short.</summary>
    public bool JumpPressIsVirtual => _jumpPressIsVirtual;

    public bool ShootPressed => _shootPressed;

    public bool ShootHeld => Held(InputActionNames.Attack);

    public bool PausePressed => _pausePressed;

    /// <summary>
    /// Binds on-screen controls to the actions the characters read: buttons for jump and attack, and
    /// a joystick (or left and right buttons) for the movement axes. Any may be null.
    /// </summary>
    public void BindOnScreen(OnScreenButton? jump = null, OnScreenButton? attack = null, OnScreenJoystick? stick = null,
        OnScreenButton? left = null, OnScreenButton? right = null)
    {
        var input = _engine.Services.Require<InputService>();
        var actions = input.Actions;
        if (jump is not null)
        {
            input.AddOnScreenControl(jump);
            actions[InputActionNames.Jump].Bind(ButtonBinding.OnScreen(jump));
        }
        if (attack is not null)
        {
            input.AddOnScreenControl(attack);
            actions[InputActionNames.Attack].Bind(ButtonBinding.OnScreen(attack));
        }
        if (stick is not null)
        {
            input.AddOnScreenControl(stick);
            actions[InputActionNames.MoveX].Bind(AxisBinding.Joystick(stick));
            actions[InputActionNames.MoveY].Bind(AxisBinding.Joystick(stick, vertical: true));
        }
        if (left is not null && right is not null)
        {
            input.AddOnScreenControl(left);
            input.AddOnScreenControl(right);
            actions[InputActionNames.MoveX].Bind(AxisBinding.OnScreen(left, right));
        }
    }

    /// <summary>A jump-button press, as the on-screen jump button of a screen sends it.</summary>
    public void PressJump()
    {
        _jumpPressed = true;
        _jumpPressIsVirtual = true;
    }

    /// <summary>Holds the jump button from code until <see cref="ReleaseJump"/>.</summary>
    public void HoldJump()
    {
        PressJump();
        _virtualJumpHeld = true;
    }

    public void ReleaseJump() => _virtualJumpHeld = false;

    /// <summary>A shoot-button press: the attack of the player's characters.</summary>
    public void PressShoot() => _shootPressed = true;

    public void SetVirtualAxes(float horizontal, float vertical)
    {
        _virtualHorizontal = Clamp(horizontal);
        _virtualVertical = Clamp(vertical);
    }

    /// <summary>Forgets presses not yet taken, e.g. the key that ended a pause.</summary>
    public void ClearPresses()
    {
        _jumpPressed = false;
        _shootPressed = false;
        _pausePressed = false;
        _jumpPressIsVirtual = false;
    }

    private void Latch()
    {
        // The pause press is this frame's only, not latched: a press from before the devices went
        // unread must not stay pressed.
        _pausePressed = false;
        if (!ReadDevices || Actions is not { } actions)
        {
            return;
        }
        if (Pressed(actions, InputActionNames.Jump))
        {
            _jumpPressed = true;
            _jumpPressIsVirtual = false;
        }
        _shootPressed |= Pressed(actions, InputActionNames.Attack);
        _pausePressed = Pressed(actions, InputActionNames.Pause);
    }

    private void ClearAfterFirstStep()
    {
        _jumpPressed = false;
        _shootPressed = false;
    }

    private static bool Pressed(InputActionMap actions, string name) => actions.TryGet(name, out var a) && a.Pressed;

    private bool Held(string name) => ReadDevices && Actions is { } actions && actions.TryGet(name, out var a) && a.Held;

    private float Axis(string name) => ReadDevices && Actions is { } actions && actions.TryGet(name, out var a) ? a.Value : 0f;

    private static float Clamp(float v) => FloatMath.Clamp(v, -1f, 1f);
}
