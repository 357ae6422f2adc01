namespace Velnix;

/// <summary>Awaitable: the rest of the awaiting method runs on the main thread, after <see cref="Delay"/> seconds of game time.</summary>
public sealed class WaitForMainThread
{
    public WaitForMainThread()
    {
    }

    public WaitForMainThread(float delay) => Delay = delay;

    public float Delay { get; set; }
}
