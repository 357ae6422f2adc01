namespace Velnix;

/// <summary>
/// One scheduled call with its own clock, play state, speed and repeat flag. Created paused;
/// the scheduler advances it once per frame while it plays. Only <see cref="SetPause"/>
/// touches the scheduler's lists, so pausing and playing again within one frame leaves the
/// event where it was.
/// </summary>
public abstract class VScheduledEvent : IPlayable
{
    protected internal VScheduler? _scheduler;
    protected internal bool _pause = true;
    protected internal float _duration;
    protected internal float _currentTime;
    protected internal float _deltaTime;
    protected internal float _timeScale = 1f;
    protected internal bool _repeat;

    // Book-keeping of the scheduler, so membership tests do not scan its lists.
    internal bool InActiveList;
    internal int RemoveQueued;
    internal bool MarkedForRemoval;

    protected VScheduledEvent(VScheduler? scheduler, float duration)
    {
        _scheduler = scheduler;
        _duration = duration;
    }

    public bool IsPlay => !_pause;

    public bool IsPause => _pause;

    public float Duration
    {
        get => _duration;
        set => _duration = value;
    }

    public float CurrentTime => _currentTime;

    public float RemainingTime => _pause ? 0f : _duration - _currentTime;

    public float DeltaTime => _deltaTime;

    public float TimeScale => _timeScale;

    public virtual void Play()
    {
        _repeat = false;
        SetPause(false);
    }

    public virtual void Pause() => SetPause(true);

    public virtual void Resume() => SetPause(false);

    public virtual void Stop()
    {
        SetPause(true);
        _currentTime = 0f;
    }

    public virtual void Finish()
    {
        SetPause(true);
        _currentTime = 0f;
        _deltaTime = 0f;
        Execute();
    }

    /// <summary>Performs the bound call.</summary>
    public abstract void Execute();

    public void Repeat()
    {
        _repeat = true;
        SetPause(false);
    }

    /// <summary>Back to a fresh paused one-shot, without touching the scheduler's lists.</summary>
    public void Reset()
    {
        _repeat = false;
        _currentTime = 0f;
        _deltaTime = 0f;
        _pause = true;
        _timeScale = 1f;
    }

    public void Reset(float length)
    {
        Reset();
        _duration = length;
    }

    public void ResetTime() => _currentTime = 0f;

    public void SetTime(float time) => _currentTime = Math.Min(time, _duration);

    public void SetPlaySpeed(float speed) => _timeScale = speed;

    /// <summary>Advances the clock by <paramref name="step"/> seconds and fires what falls due.</summary>
    public void Update(float step)
    {
        if (_pause)
        {
            return;
        }
        _deltaTime = _timeScale * step;
        _currentTime += _deltaTime;
        if (!_repeat)
        {
            if (_duration <= _currentTime)
            {
                // Already paused and queued for removal when the call runs, so it may play the event again.
                SetPause(true);
                _currentTime = 0f;
                _deltaTime = 0f;
                Execute();
            }
        }
        else if (_duration > 0f)
        {
            // The call may change the time or the period, so both are read again each round.
            while (_currentTime >= _duration)
            {
                var before = _currentTime;
                _currentTime -= _duration;
                var stalled = _currentTime == before;
                Execute();
                if (stalled && _currentTime == before)
                {
                    // A period below the clock's float resolution would never use the time up; drop it.
                    _currentTime = 0f;
                }
            }
        }
        else
        {
            Execute();
        }
    }

    /// <summary>Sets the play state; the one place that touches the scheduler's lists.</summary>
    protected void SetPause(bool pause)
    {
        if (pause == _pause)
        {
            return;
        }
        _pause = pause;
        if (_scheduler is null)
        {
            return;
        }
        if (pause)
        {
            _scheduler.QueueRemoval(this);
        }
        else
        {
            _scheduler.Activate(this);
        }
    }
}
