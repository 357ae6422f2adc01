using Wordvale.Engine.Core;
using Wordvale.Engine.Log;
using Wordvale.Engine.Mathematics;
using Wordvale.Engine.Resources;

namespace Wordvale.Engine.Audio;

/// <summary>
/// Plays sound from its scene object: one main clip (<see cref="Play"/>, <see cref="Stop"/>,
/// <see cref="Loop"/>, <see cref="PlaybackPosition"/>) and any number of one-shots over it
/// (<see cref="PlayOneShot"/>), which overlap each other, follow the channel's volume and pitch,
/// and end with <see cref="Stop"/>. <see cref="Play"/> starts the main clip from <see cref="PlaybackPosition"/>,
/// which is 0 after a stop, a change of clip or the clip's natural end; on a paused channel it
/// resumes, and on a playing one it starts over. A spatial channel fades linearly from full
/// volume at <see cref="MinDistance"/> to silence at <see cref="MaxDistance"/> from the listener,
/// measured in the plane. Disabling the channel stops it.
/// </summary>
public sealed class AudioChannel : Behaviour
{
    private readonly List<OneShot> _oneShots = [];
    private AudioSystem? _system;
    private AudioClip? _clip;
    private AudioVoice _main;
    private float _mainGain = -1f;
    private float _position;
    private bool _paused;
    private bool _loop;
    private float _volume = 1f;
    private float _pitch = 1f;
    private float _pan;
    private AudioCategory _category;

    /// <summary>The main clip. Setting it stops the main clip (one-shots go on) and rewinds.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            StopMain();
            _clip = value;
        }
    }

    public bool Loop
    {
        get => _loop;
        set
        {
            _loop = value;
            if (!_main.IsNone)
            {
                Backend!.SetLoop(_main, value);
            }
        }
    }

    /// <summary>From 0 to 1.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(Finite(value, nameof(Volume)), 0f, 1f);
            PushGains();
        }
    }

    /// <summary>Playback rate: 1 is the clip's own speed, 2 an octave up. Not negative.</summary>
    public float Pitch
    {
        get => _pitch;
        set
        {
            _pitch = Math.Max(0f, Finite(value, nameof(Pitch)));
            ForEachVoice(static (b, v, c) => b.SetPitch(v, c._pitch));
        }
    }

    /// <summary>Stereo balance from -1 (left) to 1 (right).</summary>
    public float Pan
    {
        get => _pan;
        set
        {
            _pan = Math.Clamp(Finite(value, nameof(Pan)), -1f, 1f);
            ForEachVoice(static (b, v, c) => b.SetPan(v, c._pan));
        }
    }

    /// <summary>The kind of sound it plays, which the mixer scales and ducks by.</summary>
    public AudioCategory Category
    {
        get => _category;
        set
        {
            _category = Enum.IsDefined(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "No such category of sound.");
            PushGains();
        }
    }

    /// <summary>Whether distance to the listener lowers the volume.</summary>
    public bool Spatial { get; set; }

    public float MinDistance { get; set; } = 1f;

    public float MaxDistance { get; set; } = 500f;

    /// <summary>Starts the main clip whenever the channel is enabled.</summary>
    public bool PlayOnEnable { get; set; }

    /// <summary>Seconds into the main clip; settable while playing (a seek) or stopped (the next start point).</summary>
    public float PlaybackPosition
    {
        get
        {
            ReleaseFinished();
            return _main.IsNone ? _position : Backend!.GetPosition(_main);
        }
        set
        {
            var t = Math.Clamp(Finite(value, nameof(PlaybackPosition)), 0f, _clip?.Length ?? 0f);
            ReleaseFinished();
            if (_main.IsNone)
            {
                _position = t;
            }
            else
            {
                Backend!.SetPosition(_main, t);
            }
        }
    }

    /// <summary>True while the main clip plays (not while paused); one-shots do not count.</summary>
    public bool IsPlaying
    {
        get
        {
            ReleaseFinished();
            return !_main.IsNone && !_paused;
        }
    }

    /// <summary>True while the main clip plays or a one-shot sounds.</summary>
    public bool IsSounding => IsPlaying || OneShotCount > 0;

    public bool IsPaused => _paused && !_main.IsNone;

    /// <summary>One-shots still sounding.</summary>
    public int OneShotCount
    {
        get
        {
            ReleaseFinished();
            return _oneShots.Count;
        }
    }

    /// <summary>The share of the volume left after roll-off, 1 unless spatial.</summary>
    public float Attenuation
    {
        get
        {
            var listener = _system?.Listener;
            if (!Spatial || listener is null)
            {
                return 1f;
            }
            var d = Vector2.Distance(Transform.Position, listener.Transform.Position);
            var min = MathF.Max(0f, MinDistance);
            if (d <= min)
            {
                return 1f;
            }
            return MaxDistance <= min || d >= MaxDistance ? 0f : 1f - (d - min) / (MaxDistance - min);
        }
    }

    private IAudioBackend? Backend => _system?.Backend;

    public void Play()
    {
        if (!CanPlay(nameof(Play)) || _clip is null)
        {
            return;
        }
        if (!_main.IsNone && _paused)
        {
            Backend!.Resume(_main);
            _paused = false;
            return;
        }
        if (!_main.IsNone)
        {
            StopMain();
        }
        var gain = Gain(1f);
        _main = Backend!.Start(new VoiceStart(_clip, gain, _pitch, _pan, _loop, _position, OneShot: false, Name));
        _mainGain = gain;
        _paused = false;
    }

    /// <summary>
    /// Plays <paramref name="clip"/> once over whatever plays, at the channel's volume times
    /// <paramref name="volumeScale"/>; it ignores <see cref="Loop"/> and ends with <see cref="Stop"/>.
    /// </summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!CanPlay(nameof(PlayOneShot)))
        {
            return;
        }
        var scale = MathF.Max(0f, Finite(volumeScale, nameof(volumeScale)));
        var gain = Gain(scale);
        var voice = Backend!.Start(new VoiceStart(clip, gain, _pitch, _pan, Loop: false, Position: 0f, OneShot: true, Name));
        if (!voice.IsNone)
        {
            _oneShots.Add(new OneShot(voice, scale, gain));
        }
    }

    /// <summary>Stops the main clip and every one-shot, and rewinds.</summary>
    public void Stop()
    {
        StopMain();
        if (Backend is { } backend)
        {
            foreach (var o in _oneShots)
            {
                backend.Stop(o.Voice);
            }
        }
        _oneShots.Clear();
    }

    /// <summary>Holds the main clip where it is; one-shots go on.</summary>
    public void Pause()
    {
        if (_main.IsNone || _paused)
        {
            return;
        }
        Backend!.Pause(_main);
        _paused = true;
    }

    public void UnPause()
    {
        if (!_main.IsNone && _paused)
        {
            Backend!.Resume(_main);
            _paused = false;
        }
    }

    protected override void OnEnable()
    {
        _system = AudioSystem.Of(Engine);
        _system.Add(this);
        if (PlayOnEnable)
        {
            Play();
        }
    }

    protected override void OnDisable()
    {
        Stop();
        _system?.Remove(this);
        _system = null;
    }

    private bool CanPlay(string what)
    {
        if (_system is not null)
        {
            return true;
        }
        EngineLog.Warning($"{what} on the audio channel of '{Name}' ignored: the channel is not active and enabled.");
        return false;
    }

    internal void ReleaseFinished()
    {
        if (Backend is not { } backend)
        {
            return;
        }
        if (!_main.IsNone && backend.IsFinished(_main))
        {
            backend.Stop(_main);
            _main = AudioVoice.None;
            _paused = false;
            _position = 0f;
        }
        for (var i = _oneShots.Count - 1; i >= 0; i--)
        {
            if (backend.IsFinished(_oneShots[i].Voice))
            {
                backend.Stop(_oneShots[i].Voice);
                _oneShots.RemoveAt(i);
            }
        }
    }

    private void StopMain()
    {
        if (!_main.IsNone)
        {
            Backend?.Stop(_main);
            _main = AudioVoice.None;
        }
        _paused = false;
        _position = 0f;
    }

    private float Gain(float scale) =>
        Math.Clamp(_volume * scale * Attenuation * (_system is { } system ? system.MasterVolume * system.CategoryGain(_category) : 1f), 0f, 1f);

    /// <summary>Follows the channel's volume, its category's gain, the master volume and the roll-off.</summary>
    internal void PushGains()
    {
        if (Backend is not { } backend)
        {
            return;
        }
        if (!_main.IsNone)
        {
            var gain = Gain(1f);
            if (gain != _mainGain)
            {
                backend.SetVolume(_main, gain);
                _mainGain = gain;
            }
        }
        for (var i = 0; i < _oneShots.Count; i++)
        {
            var o = _oneShots[i];
            var gain = Gain(o.Scale);
            if (gain != o.Gain)
            {
                backend.SetVolume(o.Voice, gain);
                _oneShots[i] = o with { Gain = gain };
            }
        }
    }

    private void ForEachVoice(Action<IAudioBackend, AudioVoice, AudioChannel> action)
    {
        if (Backend is not { } backend)
        {
            return;
        }
        if (!_main.IsNone)
        {
            action(backend, _main, this);
        }
        foreach (var o in _oneShots)
        {
            action(backend, o.Voice, this);
        }
    }

    private static float Finite(float value, string name) =>
        float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(name, value, "The value must be finite.");

    private readonly record struct OneShot(AudioVoice Voice, float Scale, float Gain);
}
