namespace Wordvale.Engine;

/// <summary>
/// Tasks that complete at a later frame or after game time passes. They are completed in the
/// async phase before queued continuations run, so an awaiting method resumes in that same phase.
/// </summary>
internal sealed class FrameAwaiters
{
    private readonly List<TaskCompletionSource> _nextFrame = [];
    private readonly List<TaskCompletionSource> _ready = [];
    private readonly List<(double Due, TaskCompletionSource Source, CancellationTokenRegistration Registration)> _delays = [];
    private readonly Lock _gate = new();

    public Task NextFrame()
    {
        var tcs = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        lock (_gate)
        {
            _nextFrame.Add(tcs);
        }
        return tcs.Task;
    }

    public Task Delay(double due, CancellationToken cancellation)
    {
        var tcs = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        if (cancellation.IsCancellationRequested)
        {
            tcs.SetCanceled(cancellation);
            return tcs.Task;
        }
        var registration = cancellation.CanBeCanceled
            ? cancellation.Register(() => tcs.TrySetCanceled(cancellation))
            : default;
        lock (_gate)
        {
            _delays.Add((due, tcs, registration));
        }
        return tcs.Task;
    }

    public void Complete(double gameTime)
    {
        lock (_gate)
        {
            if (_nextFrame.Count == 0 && _delays.Count == 0)
            {
                return;
            }
            _ready.AddRange(_nextFrame);
            _nextFrame.Clear();
            for (var i = _delays.Count - 1; i >= 0; i--)
            {
                var d = _delays[i];
                if (d.Source.Task.IsCompleted || gameTime >= d.Due - Wait.TimeTolerance)
                {
                    d.Registration.Dispose();
                    _ready.Add(d.Source);
                    _delays.RemoveAt(i);
                }
            }
        }
        foreach (var tcs in _ready)
        {
            tcs.TrySetResult();
        }
        _ready.Clear();
    }
}
