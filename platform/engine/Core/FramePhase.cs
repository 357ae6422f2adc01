namespace Wordvale.Engine.Core;

/// <summary>
/// Points of the frame where engine systems (input, physics, tweens, rendering) plug in.
/// The whole frame, in order:
/// <list type="number">
/// <item>time advances; <see cref="Input"/> systems read and publish input;</item>
/// <item>pending start steps; then, zero or more times at the fixed step: behaviours' fixed
///   steps, then <see cref="FixedStep"/> systems (physics and its notifications);</item>
/// <item>pending start steps; behaviours' per-frame steps;</item>
/// <item>routines resume;</item>
/// <item>async continuations posted to the main thread run;</item>
/// <item><see cref="Tweens"/> systems;</item>
/// <item>behaviours' late per-frame steps;</item>
/// <item><see cref="Render"/> systems;</item>
/// <item>deferred destroys are carried out.</item>
/// </list>
/// </summary>
public enum FramePhase
{
    Input,
    FixedStep,
    Tweens,
    Render,
}
