namespace Wordvale.Engine.Audio;

/// <summary>
/// Plays voices: one clip each, started, changed and stopped by the engine's
/// <see cref="AudioSystem"/>. A voice ends by itself when a non-looping clip has played to its
/// end (<see cref="IsFinished"/> then stays true); the system then calls <see cref="Stop"/>
/// once to release it. Calls with a voice the backend does not know (stopped, or started
/// before a fall-back) are ignored, and such a voice counts as finished. Main thread only.
/// </summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>Starts a voice, or returns <see cref="AudioVoice.None"/> when it cannot be played.</summary>
    AudioVoice Start(in VoiceStart start);

    /// <summary>Ends the voice now (or releases one that finished); the handle is dead afterwards.</summary>
    void Stop(AudioVoice voice);

    void Pause(AudioVoice voice);

    void Resume(AudioVoice voice);

    void SetVolume(AudioVoice voice, float volume);

    void SetPitch(AudioVoice voice, float pitch);

    void SetPan(AudioVoice voice, float pan);

    void SetLoop(AudioVoice voice, bool loop);

    /// <summary>Seconds into the clip.</summary>
    float GetPosition(AudioVoice voice);

    void SetPosition(AudioVoice voice, float seconds);

    bool IsFinished(AudioVoice voice);

    /// <summary>Once per frame, with the real seconds since the previous call.</summary>
    void Update(double realDeltaSeconds);
}
