/*
 * Turns keys, gamepad sticks and buttons, and on-screen controls into one float that an axis
 * action can read. The static factories hand back private nested subclasses as the abstract base
 * type, so callers depend on Read alone. Each Read polls the current state of its devices or
 * on-screen controls and stores nothing between calls. Two-button sources share Pair, while stick
 * sources return an analogue value.
 */
namespace Wordvale.Engine.Input;

/// <summary>A source that drives an axis action with a value from -1 to 1.</summary>
public abstract class AxisBinding
{
    /// <summary>Stick travel that reads as zero unless a binding says otherwise; old sticks drift.</summary>
    public const float DefaultDeadZone = 0.25f;

    /// <summary>
    /// Only subclasses within this assembly can call this, so other assemblies must go through the
    /// factories.
    /// </summary>
    private protected AxisBinding()
    {
    }

    /// <summary>-1 while only <paramref name="negative"/> is held, 1 while only <paramref name="positive"/> is.</summary>
    public static AxisBinding Keys(Key negative, Key positive) => new KeyPair(negative, positive);

    /// <summary>
    /// The 0.99 cap keeps 1 - deadZone above zero, because PadAxis divides by it. A negative pad
    /// reads all connected pads.
    /// </summary>
    public static AxisBinding Gamepad(GamepadAxis axis, float deadZone = DefaultDeadZone, int pad = -1) =>
        new PadAxis(axis, Math.Clamp(deadZone, 0f, 0.99f), pad);

    public static AxisBinding GamepadButtons(GamepadButton negative, GamepadButton positive, int pad = -1) =>
        new PadButtons(negative, positive, pad);

    /// <summary>The horizontal (or, with <paramref name="vertical"/>, the vertical) deflection of an on-screen stick.</summary>
    public static AxisBinding Joystick(OnScreenJoystick joystick, bool vertical = false) =>
        new JoystickAxis(joystick ?? throw new ArgumentNullException(nameof(joystick)), vertical);

    public static AxisBinding OnScreen(OnScreenButton negative, OnScreenButton positive) =>
        new OnScreenPair(
            negative ?? throw new ArgumentNullException(nameof(negative)),
            positive ?? throw new ArgumentNullException(nameof(positive)));

    public abstract float Read(InputService input);

    /// <summary>
    /// Holding both sides cancels out: 1 - 1 = 0, the same as holding neither.
    /// </summary>
    private static float Pair(bool negative, bool positive) => (positive ? 1f : 0f) - (negative ? 1f : 0f);

    private sealed class KeyPair(Key negative, Key positive) : AxisBinding
    {
        public override float Read(InputService input) =>
            Pair(input.Keyboard.IsHeld(negative), input.Keyboard.IsHeld(positive));

        public override string ToString() => $"keys {negative}/{positive}";
    }

    private sealed class PadAxis(GamepadAxis axis, float deadZone, int pad) : AxisBinding
    {
        /// <summary>
        /// The matching pad with the largest deflection wins, whatever its sign, so a resting pad
        /// can't mask one in use; on a tie the earlier pad stays. With a dead zone of 0.25, a
        /// reading of -0.625 gives (0.625 - 0.25) / 0.75 = 0.5, and CopySign makes it -0.5. If no
        /// pad matches, the result is 0.
        /// </summary>
        public override float Read(InputService input)
        {
            var best = 0f;
            for (var i = 0; i < input.Gamepads.Count; i++)
            {
                var p = input.Gamepads[i];
                // Compares the pad's own Index, not its position in the list.
                if (pad < 0 || p.Index == pad)
                {
                    var v = p.Axis(axis);
                    if (MathF.Abs(v) > MathF.Abs(best))
                    {
                        best = v;
                    }
                }
            }
            var size = MathF.Abs(best);
            // Rescaled past the dead zone so the value still starts at 0 and reaches 1.
            return size <= deadZone ? 0f : MathF.CopySign((size - deadZone) / (1f - deadZone), best);
        }

        public override string ToString() => $"gamepad {axis}";
    }

    private sealed class PadButtons(GamepadButton negative, GamepadButton positive, int pad) : AxisBinding
    {
        public override float Read(InputService input)
        {
            // Merged over the pads before pairing, so negative on one pad and positive on another
            // give 0.
            bool n = false, p = false;
            for (var i = 0; i < input.Gamepads.Count; i++)
            {
                var g = input.Gamepads[i];
                if (pad < 0 || g.Index == pad)
                {
                    n |= g.IsHeld(negative);
                    p |= g.IsHeld(positive);
                }
            }
            return Pair(n, p);
        }

        public override string ToString() => $"gamepad {negative}/{positive}";
    }

    private sealed class JoystickAxis(OnScreenJoystick joystick, bool vertical) : AxisBinding
    {
        /// <summary>
        /// Passes the stick's value through as it is, with no dead zone applied here.
        /// </summary>
        public override float Read(InputService input) => vertical ? joystick.Value.y : joystick.Value.x;

        public override string ToString() => vertical ? "on-screen stick y" : "on-screen stick x";
    }

    private sealed class OnScreenPair(OnScreenButton negative, OnScreenButton positive) : AxisBinding
    {
        public override float Read(InputService input) => Pair(negative.Held, positive.Held);

        public override string ToString() => "on-screen buttons";
    }
}
