namespace Velnix;

/// <summary>
/// Posts <see cref="EventName"/> on its own scene object (a target event without arguments)
/// <see cref="Duration"/> seconds of game time after it is enabled; disabling it stops the clock.
/// </summary>
public class VEventTimer : Wordvale.Engine.Core.Behaviour, IPlayable
{
    private VScheduledEvent? _scheduledEvent;

    public float Duration { get; set; } = 1f;

    public string EventName { get; set; } = "OnEventTimerEnd";

    public bool IsPlay => _scheduledEvent is { IsPlay: true };

    public virtual void Play()
    {
        if (_scheduledEvent is null)
        {
            _scheduledEvent = VScheduler.Instance.Schedule(Duration, Finish);
            return;
        }
        _scheduledEvent.Reset(Duration);
        _scheduledEvent.Play();
    }

    public virtual void Pause() => _scheduledEvent?.Pause();

    public virtual void Resume() => _scheduledEvent?.Resume();

    public virtual void Finish()
    {
        Stop();
        VEventHandler.ExecuteEvent(SceneObject, EventName);
    }

    public virtual void Stop() => _scheduledEvent?.Stop();

    protected override void OnEnable() => Play();

    protected override void OnDisable() => Stop();
}
