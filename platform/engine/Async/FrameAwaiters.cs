namespace Wordvale.Engine.Async;

/// <summary>
/// Tasks that complete at a later frame or after game time passes. They are completed in the
/// async phase before queued continuations run, so an awaiting method resumes in that same phase.
/// </summary>
internal sealed class FrameAwaiters
{
    private readonly List<(long Frame, TaskCompletionSource Source)> _nextFrame = [];
    private readonly List<TaskCompletionSource> _ready = [];
    private readonly List<(double Due, TaskCompletionSource Source, CancellationTokenRegistration Registration)> _delays = [];
    private readonly Lock _gate = new();

    /// <summary>A task for the first frame after <paramref name="frame"/>, the one asking.</summary>
    public Task NextFrame(long frame)
    {
        var tcs = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        lock (_gate)
        {
            _nextFrame.Add((frame, tcs));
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

    /// <summary>Completes what is due; <paramref name="gameTime"/> already carries the game clock's tolerance.</summary>
    public void Complete(long frame, double gameTime)
    {
        // Most frames have nothing waiting: skip the lock. One added meanwhile from another thread
        // is seen next frame, as if it had come after the lock.
        if (_nextFrame.Count == 0 && _delays.Count == 0)
        {
            return;
        }
        lock (_gate)
        {
            if (_nextFrame.Count == 0 && _delays.Count == 0)
            {
                return;
            }
            // Asked for earlier in this same frame (a step, a routine) means the frame after this one.
            var kept = 0;
            for (var i = 0; i < _nextFrame.Count; i++)
            {
                if (_nextFrame[i].Frame < frame)
                {
                    _ready.Add(_nextFrame[i].Source);
                }
                else
                {
                    _nextFrame[kept++] = _nextFrame[i];
                }
            }
            _nextFrame.RemoveRange(kept, _nextFrame.Count - kept);
            // In the order they were asked for, so awaiting methods resume in that order too.
            kept = 0;
            for (var i = 0; i < _delays.Count; i++)
            {
                var d = _delays[i];
                if (d.Source.Task.IsCompleted || gameTime >= d.Due)
                {
                    d.Registration.Dispose();
                    _ready.Add(d.Source);
                }
                else
                {
                    _delays[kept++] = d;
                }
            }
            _delays.RemoveRange(kept, _delays.Count - kept);
        }
        foreach (var tcs in _ready)
        {
            tcs.TrySetResult();
        }
        _ready.Clear();
    }
}
