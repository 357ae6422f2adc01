namespace Wordvale.Engine.Core;

/// <summary>
/// The frame, declared: every system a frame runs has a slot here, and slots run in the order they
/// are listed. The engine fills its own slots (behaviours' steps, routines, async, destroys); the
/// layers above and hosts plug in with <see cref="GameEngine.AddSystem"/> by naming theirs, so
/// the order never depends on which subsystem happened to be made first. Several systems in one
/// slot run in the order they were plugged in.
/// </summary>
public enum FrameSlot
{
    // ---- FramePhase.Input ----

    /// <summary>The input service takes what the host fed and publishes the frame's actions.</summary>
    InputActions,

    /// <summary>The kit latches the presses its characters read.</summary>
    KitInput,

    /// <summary>The kit's pause facility reads the pause button.</summary>
    KitPause,

    // ---- FramePhase.FixedStep ----

    /// <summary>Behaviours' fixed steps.</summary>
    FixedBehaviours,

    /// <summary>The physics world advances and reports its contacts.</summary>
    Physics,

    /// <summary>The kit clears the presses its characters have now seen.</summary>
    KitInputClear,

    // ---- FramePhase.Update ----

    /// <summary>Behaviours' per-frame callbacks.</summary>
    Updates,

    /// <summary>Routines resume.</summary>
    Routines,

    /// <summary>Next-frame and game-time awaits complete, then work posted to the main thread runs.</summary>
    Async,

    /// <summary>Tweens advance.</summary>
    Tweens,

    /// <summary>Behaviours' late per-frame callbacks.</summary>
    LateUpdates,

    // ---- FramePhase.Render ----

    /// <summary>The world's draw lists, camera by camera.</summary>
    RenderLists,

    /// <summary>Interface layout and its draw list.</summary>
    UserInterface,

    /// <summary>Channel gains follow what moved; the audio backend advances and finished voices are let go.</summary>
    AudioMix,

    // ---- FramePhase.End ----

    /// <summary>Deferred destroys (and delayed ones that are due) are carried out.</summary>
    Destroys,
}

/// <summary>Where each slot sits in the frame.</summary>
public static class FrameOrder
{
    /// <summary>Every slot in frame order.</summary>
    public static IReadOnlyList<FrameSlot> Slots { get; } = Enum.GetValues<FrameSlot>();

    /// <summary>A phase is the run of slots from its first one up to the next phase's first.</summary>
    public static FramePhase PhaseOf(FrameSlot slot) => slot switch
    {
        < FrameSlot.FixedBehaviours => FramePhase.Input,
        < FrameSlot.Updates => FramePhase.FixedStep,
        < FrameSlot.RenderLists => FramePhase.Update,
        < FrameSlot.Destroys => FramePhase.Render,
        _ => FramePhase.End,
    };
}
