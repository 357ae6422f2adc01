namespace Velnix;

/// <summary>Something with a play state: scheduled events and event timers.</summary>
public interface IPlayable
{
    void Play();

    void Pause();

    void Resume();

    void Stop();

    void Finish();
}
