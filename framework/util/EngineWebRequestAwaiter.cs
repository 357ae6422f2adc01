using System.Runtime.CompilerServices;
using Wordvale.Engine;

namespace Velnix;

/// <summary>
/// Lets routines await an engine web request: the request is sent when the awaiter is made, and
/// the routine resumes on the engine's main thread once it is done.
/// </summary>
public sealed class EngineWebRequestAwaiter : INotifyCompletion
{
    private readonly WebRequest asyncOp;
    private Action? continuation;
    private int _resumed;

    public EngineWebRequestAwaiter(WebRequest asyncOp)
    {
        ArgumentNullException.ThrowIfNull(asyncOp);
        this.asyncOp = asyncOp;
        _ = asyncOp.SendAsync().ContinueWith(_ => Resume(), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    public bool IsCompleted => asyncOp.IsDone;

    public void OnCompleted(Action continuation)
    {
        this.continuation = continuation;
        if (asyncOp.IsDone)
        {
            Resume();
        }
    }

    public void GetResult()
    {
    }

    private void Resume()
    {
        var next = continuation;
        if (next == null || Interlocked.Exchange(ref _resumed, 1) != 0)
        {
            return;
        }

        var main = VEngineContextUtil.EngineSynchronizationContext;
        if (main == null || ReferenceEquals(SynchronizationContext.Current, main))
        {
            next();
        }
        else
        {
            main.Post(static state => ((Action)state!)(), next);
        }
    }
}
