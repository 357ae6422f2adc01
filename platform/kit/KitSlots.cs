using Wordvale.Engine;

namespace Wordvale.Kit;

/// <summary>The kit's places in the frame, declared beside the engine's generic slots.</summary>
[FrameSlots]
public static class KitSlots
{
    /// <summary>The kit latches the presses its characters read, once the frame's actions are known.</summary>
    public static readonly FrameSlot Input = FrameSlot.Declare(
        "KitInput", SlotPlace.After, FrameSlot.InputActions, "the kit latches the presses its characters read", "kit `KitInputManager`");

    /// <summary>The pause facility reads the pause button after the presses are latched.</summary>
    public static readonly FrameSlot Pause = FrameSlot.Declare(
        "KitPause", SlotPlace.After, Input, "the pause facility reads the pause button", "kit `PauseFacility`");

    /// <summary>The kit clears the presses its characters have seen in the fixed step's physics.</summary>
    public static readonly FrameSlot InputClear = FrameSlot.Declare(
        "KitInputClear", SlotPlace.After, FrameSlot.Physics, "the kit clears presses its characters have now seen", "kit `KitInputManager`");
}
