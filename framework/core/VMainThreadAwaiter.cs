using System.Runtime.CompilerServices;

namespace Velnix;

/// <summary>
/// Serves one await of a <see cref="WaitForMainThread"/>. It never completes synchronously,
/// so the remainder always goes through <see cref="OnCompleted"/>: at once when that is called
/// on the main thread with no delay, posted from other threads, scheduled after a delay.
/// </summary>
public sealed class VMainThreadAwaiter : INotifyCompletion
{
    private bool _done;
    private Action? _continuation;

    public VMainThreadAwaiter(WaitForMainThread input) => Input = input;

    public WaitForMainThread Input { get; }

    public bool IsCompleted => _done;

    public void GetResult()
    {
    }

    public void OnCompleted(Action continuation)
    {
        _continuation = continuation;
        var delay = Input.Delay;
        if (Environment.CurrentManagedThreadId != VEngineContextUtil.EngineThreadId)
        {
            // Only the main thread may create the scheduler or touch its lists, and an error
            // thrown here would be lost on the pool: hop over first, then go on as the main thread does.
            VScheduler.RunOnEngineScheduler(() => Continue(delay));
            return;
        }
        Continue(delay);
    }

    private void Continue(float delay)
    {
        var scheduler = VScheduler.Instance;
        if (delay <= 0f)
        {
            scheduler.AddMainThreadCommand(Resume);
        }
        else
        {
            scheduler.Schedule(delay, Resume);
        }
    }

    private void Resume()
    {
        _done = true;
        _continuation!();
    }
}
