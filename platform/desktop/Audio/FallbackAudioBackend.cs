using Microsoft.Xna.Framework.Audio;

namespace Wordvale.Desktop.Audio;

/// <summary>
/// Passes every call to a device backend until it reports that there is no audio hardware
/// (MonoGame then throws on every later call too); from then on a <see cref="SilentAudioBackend"/>
/// keeps time instead, and the switch is written to the log once. Voices of the device backend
/// count as finished after the switch, and new handles never repeat theirs.
/// </summary>
public sealed class FallbackAudioBackend : IAudioBackend
{
    private readonly Func<int> _lastDeviceVoiceId;
    private IAudioBackend? _device;
    private SilentAudioBackend? _silent;

    public FallbackAudioBackend(IAudioBackend device, Func<int> lastDeviceVoiceId)
    {
        _device = device ?? throw new ArgumentNullException(nameof(device));
        _lastDeviceVoiceId = lastDeviceVoiceId;
    }

    /// <summary>Silent from the start (no device was found).</summary>
    public FallbackAudioBackend()
    {
        _lastDeviceVoiceId = static () => 0;
        _silent = new SilentAudioBackend();
    }

    public bool IsSilent => _silent is not null;

    private IAudioBackend Current => _device ?? _silent!;

    public AudioVoice Start(in VoiceStart start)
    {
        try
        {
            return Current.Start(start);
        }
        catch (NoAudioHardwareException e) when (_device is not null)
        {
            FallBack(e);
            return _silent!.Start(start);
        }
    }

    // Static lambdas: the calls below run every frame and must not allocate.
    public void Stop(AudioVoice voice) => Call(static (b, v, _) => b.Stop(v), voice, 0);

    public void Pause(AudioVoice voice) => Call(static (b, v, _) => b.Pause(v), voice, 0);

    public void Resume(AudioVoice voice) => Call(static (b, v, _) => b.Resume(v), voice, 0);

    public void SetVolume(AudioVoice voice, float volume) => Call(static (b, v, x) => b.SetVolume(v, x), voice, volume);

    public void SetPitch(AudioVoice voice, float pitch) => Call(static (b, v, x) => b.SetPitch(v, x), voice, pitch);

    public void SetPan(AudioVoice voice, float pan) => Call(static (b, v, x) => b.SetPan(v, x), voice, pan);

    public void SetLoop(AudioVoice voice, bool loop) => Call(static (b, v, x) => b.SetLoop(v, x), voice, loop);

    public float GetPosition(AudioVoice voice) => Ask(static (b, v) => b.GetPosition(v), voice);

    public void SetPosition(AudioVoice voice, float seconds) => Call(static (b, v, x) => b.SetPosition(v, x), voice, seconds);

    public bool IsFinished(AudioVoice voice) => Ask(static (b, v) => b.IsFinished(v), voice);

    public void Update(double realDeltaSeconds) => Call(static (b, _, x) => b.Update(x), default, realDeltaSeconds);

    public void Dispose()
    {
        try
        {
            _device?.Dispose();
        }
        catch (NoAudioHardwareException)
        {
            // Nothing was open to close.
        }
        _silent?.Dispose();
    }

    // The device throws on this call and every later one once the hardware is gone: switch to
    // the silent backend and make the same call there.
    private void Call<T>(Action<IAudioBackend, AudioVoice, T> call, AudioVoice voice, T argument)
    {
        try
        {
            call(Current, voice, argument);
        }
        catch (NoAudioHardwareException e) when (_device is not null)
        {
            FallBack(e);
            call(_silent!, voice, argument);
        }
    }

    private TResult Ask<TResult>(Func<IAudioBackend, AudioVoice, TResult> ask, AudioVoice voice)
    {
        try
        {
            return ask(Current, voice);
        }
        catch (NoAudioHardwareException e) when (_device is not null)
        {
            FallBack(e);
            return ask(_silent!, voice);
        }
    }

    private void FallBack(NoAudioHardwareException e)
    {
        var last = _lastDeviceVoiceId();
        try
        {
            _device?.Dispose();
        }
        catch (NoAudioHardwareException)
        {
            // The device is gone; there is nothing left to release.
        }
        _device = null;
        _silent = new SilentAudioBackend(last + 1);
        EngineLog.Warning($"The audio device stopped working ({e.Message}); the game goes on without sound.");
    }
}
