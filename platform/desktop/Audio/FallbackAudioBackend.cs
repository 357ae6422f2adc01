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

    public void Stop(AudioVoice voice)
    {
        try
        {
            Current.Stop(voice);
        }
        catch (NoAudioHardwareException e) when (_device is not null)
        {
            FallBack(e);
            _silent!.Stop(voice);
        }
    }

    public void Pause(AudioVoice voice)
    {
        try
        {
            Current.Pause(voice);
        }
        catch (NoAudioHardwareException e) when (_device is not null)
        {
            FallBack(e);
            _silent!.Pause(voice);
        }
    }

    public void Resume(AudioVoice voice)
    {
        try
        {
            Current.Resume(voice);
        }
        catch (NoAudioHardwareException e) when (_device is not null)
        {
            FallBack(e);
            _silent!.Resume(voice);
        }
    }

    public void SetVolume(AudioVoice voice, float volume)
    {
        try
        {
            Current.SetVolume(voice, volume);
        }
        catch (NoAudioHardwareException e) when (_device is not null)
        {
            FallBack(e);
            _silent!.SetVolume(voice, volume);
        }
    }

    public void SetPitch(AudioVoice voice, float pitch)
    {
        try
        {
            Current.SetPitch(voice, pitch);
        }
        catch (NoAudioHardwareException e) when (_device is not null)
        {
            FallBack(e);
            _silent!.SetPitch(voice, pitch);
        }
    }

    public void SetPan(AudioVoice voice, float pan)
    {
        try
        {
            Current.SetPan(voice, pan);
        }
        catch (NoAudioHardwareException e) when (_device is not null)
        {
            FallBack(e);
            _silent!.SetPan(voice, pan);
        }
    }

    public void SetLoop(AudioVoice voice, bool loop)
    {
        try
        {
            Current.SetLoop(voice, loop);
        }
        catch (NoAudioHardwareException e) when (_device is not null)
        {
            FallBack(e);
            _silent!.SetLoop(voice, loop);
        }
    }

    public float GetPosition(AudioVoice voice)
    {
        try
        {
            return Current.GetPosition(voice);
        }
        catch (NoAudioHardwareException e) when (_device is not null)
        {
            FallBack(e);
            return _silent!.GetPosition(voice);
        }
    }

    public void SetPosition(AudioVoice voice, float seconds)
    {
        try
        {
            Current.SetPosition(voice, seconds);
        }
        catch (NoAudioHardwareException e) when (_device is not null)
        {
            FallBack(e);
            _silent!.SetPosition(voice, seconds);
        }
    }

    public bool IsFinished(AudioVoice voice)
    {
        try
        {
            return Current.IsFinished(voice);
        }
        catch (NoAudioHardwareException e) when (_device is not null)
        {
            FallBack(e);
            return _silent!.IsFinished(voice);
        }
    }

    public void Update(double realDeltaSeconds)
    {
        try
        {
            Current.Update(realDeltaSeconds);
        }
        catch (NoAudioHardwareException e) when (_device is not null)
        {
            FallBack(e);
            _silent!.Update(realDeltaSeconds);
        }
    }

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
