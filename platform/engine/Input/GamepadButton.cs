namespace Wordvale.Engine.Input;

/// <summary>Gamepad buttons by position (A is the bottom face button). Triggers also count as buttons past half travel.</summary>
public enum GamepadButton
{
    A,
    B,
    X,
    Y,
    LeftShoulder,
    RightShoulder,
    LeftTrigger,
    RightTrigger,
    Back,
    Start,
    Guide,
    LeftStick,
    RightStick,
    DPadUp,
    DPadDown,
    DPadLeft,
    DPadRight,

    /// <summary>The number of buttons; not a button.</summary>
    Count,
}
