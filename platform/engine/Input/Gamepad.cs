/*
 * Turns the latest polled snapshot of a pad into the clamped axes and button edges that one frame
 * reads. Set and ReleaseAll only replace the pending snapshot; Commit, run from the input
 * service's update, publishes it. Snapshots overwrite one another, so a press and release both
 * polled between two commits leave no trace.
 */
using Wordvale.Engine.Mathematics;

namespace Wordvale.Engine.Input;

/// <summary>One gamepad slot as the current frame sees it. A disconnected pad reads as all at rest.</summary>
public sealed class Gamepad
{
    /// <summary>Trigger travel past which a trigger also counts as a held button.</summary>
    public const float TriggerButtonThreshold = 0.5f;

    private readonly ButtonTrack[] _buttons = new ButtonTrack[(int)GamepadButton.Count];
    /// <summary>
    /// Kept after Commit, so a pad with no new report stays in its last state.
    /// </summary>
    private GamepadSnapshot _pending;

    internal Gamepad(int index) => Index = index;

    public int Index { get; }

    public bool IsConnected { get; private set; }

    public Vector2 LeftStick { get; private set; }

    public Vector2 RightStick { get; private set; }

    public float LeftTrigger { get; private set; }

    public float RightTrigger { get; private set; }

    public bool IsHeld(GamepadButton button) => IsButton(button) && _buttons[(int)button].Held;

    public bool WasPressed(GamepadButton button) => IsButton(button) && _buttons[(int)button].Pressed;

    public bool WasReleased(GamepadButton button) => IsButton(button) && _buttons[(int)button].Released;

    public float Axis(GamepadAxis axis) => axis switch
    {
        GamepadAxis.LeftStickX => LeftStick.x,
        GamepadAxis.LeftStickY => LeftStick.y,
        GamepadAxis.RightStickX => RightStick.x,
        GamepadAxis.RightStickY => RightStick.y,
        GamepadAxis.LeftTrigger => LeftTrigger,
        GamepadAxis.RightTrigger => RightTrigger,
        _ => 0f,
    };

    /// <summary>
    /// The cast turns negative values into huge ones, so one comparison guards the array index at
    /// both ends.
    /// </summary>
    private static bool IsButton(GamepadButton button) => (uint)button < (uint)GamepadButton.Count;

    internal void Set(in GamepadSnapshot snapshot) => _pending = snapshot;

    /// <summary>
    /// A default snapshot is disconnected, so the next Commit zeroes the axes and held buttons read
    /// as released for one frame.
    /// </summary>
    internal void ReleaseAll() => _pending = default;

    internal void Commit()
    {
        var s = _pending;
        IsConnected = s.IsConnected;
        LeftStick = s.IsConnected ? ClampStick(s.LeftStick) : default;
        RightStick = s.IsConnected ? ClampStick(s.RightStick) : default;
        LeftTrigger = s.IsConnected ? ClampTrigger(s.LeftTrigger) : 0f;
        RightTrigger = s.IsConnected ? ClampTrigger(s.RightTrigger) : 0f;
        for (var i = 0; i < _buttons.Length; i++)
        {
            var button = (GamepadButton)i;
            // Tests the trigger values clamped above, so travel of exactly 0.5 counts as down and
            // NaN does not.
            var down = s.IsConnected && (s[button]
                || button == GamepadButton.LeftTrigger && LeftTrigger >= TriggerButtonThreshold
                || button == GamepadButton.RightTrigger && RightTrigger >= TriggerButtonThreshold);
            _buttons[i].Set(down);
            _buttons[i].Commit();
        }
    }

    /// <summary>
    /// Math.Clamp would pass NaN through, hence the finite test. Components clamp separately, so a
    /// (1, 1) corner keeps its length of about 1.41.
    /// </summary>
    private static Vector2 ClampStick(Vector2 v) =>
        new(float.IsFinite(v.x) ? Math.Clamp(v.x, -1f, 1f) : 0f, float.IsFinite(v.y) ? Math.Clamp(v.y, -1f, 1f) : 0f);

    private static float ClampTrigger(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0f;
}
