namespace Wordvale.Engine.Input;

/// <summary>The named actions of an input service; names are case-sensitive.</summary>
public sealed class InputActionMap
{
    private readonly List<InputAction> _actions = [];
    private readonly Dictionary<string, InputAction> _byName = new(StringComparer.Ordinal);

    public IReadOnlyList<InputAction> Actions => _actions;

    public InputAction this[string name] =>
        _byName.TryGetValue(name, out var action) ? action : throw new KeyNotFoundException($"There is no input action named '{name}'.");

    public bool TryGet(string name, out InputAction action) => _byName.TryGetValue(name, out action!);

    public InputAction Add(string name, InputActionKind kind)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (_byName.ContainsKey(name))
        {
            throw new ArgumentException($"An input action named '{name}' exists already.", nameof(name));
        }
        var action = new InputAction(name, kind);
        _actions.Add(action);
        _byName.Add(name, action);
        return action;
    }

    public bool IsHeld(string name) => this[name].Held;

    public bool WasPressed(string name) => this[name].Pressed;

    public bool WasReleased(string name) => this[name].Released;

    public float Value(string name) => this[name].Value;

    /// <summary>
    /// Arrows or WASD to move, Space, Z, Up or W to jump, X or Ctrl to attack, Esc or P to pause, Enter
    /// or Space to confirm, Esc or Backspace to go back; on a gamepad the left stick or the
    /// D-pad, A, X, Start, A and B. On-screen controls are bound by the screens that show them.
    /// </summary>
    public static InputActionMap CreateDefault()
    {
        var map = new InputActionMap();
        map.Add(InputActionNames.MoveX, InputActionKind.Axis)
            .Bind(AxisBinding.Keys(Key.Left, Key.Right))
            .Bind(AxisBinding.Keys(Key.A, Key.D))
            .Bind(AxisBinding.Gamepad(GamepadAxis.LeftStickX))
            .Bind(AxisBinding.GamepadButtons(GamepadButton.DPadLeft, GamepadButton.DPadRight));
        map.Add(InputActionNames.MoveY, InputActionKind.Axis)
            .Bind(AxisBinding.Keys(Key.Down, Key.Up))
            .Bind(AxisBinding.Keys(Key.S, Key.W))
            .Bind(AxisBinding.Gamepad(GamepadAxis.LeftStickY))
            .Bind(AxisBinding.GamepadButtons(GamepadButton.DPadDown, GamepadButton.DPadUp));
        map.Add(InputActionNames.Jump, InputActionKind.Button)
            .Bind(ButtonBinding.Key(Key.Space))
            .Bind(ButtonBinding.Key(Key.Z))
            .Bind(ButtonBinding.Key(Key.Up))
            .Bind(ButtonBinding.Key(Key.W))
            .Bind(ButtonBinding.Gamepad(GamepadButton.A));
        map.Add(InputActionNames.Attack, InputActionKind.Button)
            .Bind(ButtonBinding.Key(Key.X))
            .Bind(ButtonBinding.Key(Key.LeftControl))
            .Bind(ButtonBinding.Key(Key.RightControl))
            .Bind(ButtonBinding.Gamepad(GamepadButton.X));
        map.Add(InputActionNames.Pause, InputActionKind.Button)
            .Bind(ButtonBinding.Key(Key.Escape))
            .Bind(ButtonBinding.Key(Key.P))
            .Bind(ButtonBinding.Gamepad(GamepadButton.Start));
        map.Add(InputActionNames.Confirm, InputActionKind.Button)
            .Bind(ButtonBinding.Key(Key.Enter))
            .Bind(ButtonBinding.Key(Key.Space))
            .Bind(ButtonBinding.Gamepad(GamepadButton.A));
        map.Add(InputActionNames.Back, InputActionKind.Button)
            .Bind(ButtonBinding.Key(Key.Escape))
            .Bind(ButtonBinding.Key(Key.Backspace))
            .Bind(ButtonBinding.Gamepad(GamepadButton.B));
        return map;
    }

    internal void Update(InputService input)
    {
        for (var i = 0; i < _actions.Count; i++)
        {
            _actions[i].Update(input);
        }
    }
}
