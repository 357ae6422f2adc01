namespace Wordvale.Engine.Input;

public enum InputActionKind
{
    /// <summary>Held, pressed and released, from keys and buttons.</summary>
    Button,

    /// <summary>A value from -1 to 1, from key pairs, sticks and on-screen controls.</summary>
    Axis,
}
