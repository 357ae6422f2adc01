namespace Wordvale.Engine.Core;

/// <summary>The stretches of a frame, in order; each runs its <see cref="FrameSlot"/>s.</summary>
public enum FramePhase
{
    /// <summary>Once, after the clocks advance.</summary>
    Input,

    /// <summary>Zero or more times, once per fixed step of game time due (start callbacks due run first).</summary>
    FixedStep,

    /// <summary>Once (start callbacks due run first).</summary>
    Update,

    /// <summary>Once, after the late callbacks: what the host draws and plays is brought up to date.</summary>
    Render,

    /// <summary>Once, last.</summary>
    End,
}
