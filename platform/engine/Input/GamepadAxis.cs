namespace Wordvale.Engine.Input;

/// <summary>Analogue gamepad axes. Stick axes run from -1 to 1 with up positive; triggers from 0 to 1.</summary>
public enum GamepadAxis
{
    LeftStickX,
    LeftStickY,
    RightStickX,
    RightStickY,
    LeftTrigger,
    RightTrigger,
}
