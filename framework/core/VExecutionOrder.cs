using Wordvale.Engine;

namespace Velnix;

/// <summary>
/// Where the framework's per-frame passes run in the behaviours' passes: ahead of the game's
/// behaviours (order 0) and of the kit's platforms, in this order, whatever order they were
/// enabled in. The pointer's notifications come first, so listeners see this frame's touch; then
/// the scheduler's due calls; then the sound manager's fades. Layers above place theirs relative
/// to these.
/// </summary>
public static class VExecutionOrder
{
    public const int InputSystem = -1300;

    public const int Scheduler = -1200;

    public const int SoundManager = -1100;

    /// <summary>The last framework pass; a layer's own pass that must follow the framework's goes after it.</summary>
    public const int Last = SoundManager;
}
