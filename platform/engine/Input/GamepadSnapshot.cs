using Wordvale.Engine.Mathematics;

namespace Wordvale.Engine.Input;

/// <summary>
/// A gamepad's state as a host polls it. Sticks run from -1 to 1 with up positive, triggers
/// from 0 to 1; out-of-range values are clamped when the frame takes them.
/// </summary>
public struct GamepadSnapshot
{
    private uint _buttons;

    public bool IsConnected { get; set; }

    public Vector2 LeftStick { get; set; }

    public Vector2 RightStick { get; set; }

    public float LeftTrigger { get; set; }

    public float RightTrigger { get; set; }

    public bool this[GamepadButton button]
    {
        readonly get => (uint)button < (uint)GamepadButton.Count && (_buttons & (1u << (int)button)) != 0;
        set
        {
            if ((uint)button >= (uint)GamepadButton.Count)
            {
                throw new ArgumentOutOfRangeException(nameof(button), button, "Not a gamepad button.");
            }
            _buttons = value ? _buttons | 1u << (int)button : _buttons & ~(1u << (int)button);
        }
    }

    /// <summary>A connected pad with the given buttons down; for hosts and tests.</summary>
    public static GamepadSnapshot Connected(params ReadOnlySpan<GamepadButton> held)
    {
        var s = new GamepadSnapshot { IsConnected = true };
        foreach (var b in held)
        {
            s[b] = true;
        }
        return s;
    }
}
