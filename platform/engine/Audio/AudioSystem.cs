using Wordvale.Engine.Core;

namespace Wordvale.Engine.Audio;

/// <summary>
/// The engine's sound: the backend that plays, the master volume, the listener, and the channels
/// that are enabled. Once a frame, after the late callbacks and the draw lists
/// (<see cref="FrameSlot.AudioMix"/>), channels bring their gains up to date with the master
/// volume and the roll-off from where things moved to, the backend advances by the real time
/// since the previous frame, and channels release the voices that finished, so the next frame's
/// callbacks see them ended. Each channel's gain is its volume × its category's volume × the
/// ducking of its category × the master volume × its roll-off.
/// </summary>
public sealed class AudioSystem : IDisposable
{
    private readonly GameEngine _engine;
    private readonly IDisposable _mix;
    private readonly List<AudioChannel> _channels = [];
    private readonly List<AudioListener> _listeners = [];
    private double _lastRealTime;
    private float _masterVolume = 1f;
    private readonly float[] _categoryVolumes = [.. Enum.GetValues<AudioCategory>().Select(_ => 1f)];

    /// <summary>Creates the system and plugs it into <paramref name="engine"/>; it owns <paramref name="backend"/>.</summary>
    public AudioSystem(GameEngine engine, IAudioBackend backend)
    {
        _engine = engine;
        Backend = backend ?? throw new ArgumentNullException(nameof(backend));
        _lastRealTime = engine.Time.RealTimeSinceStartup;
        engine.Services.Set(this);
        _mix = engine.AddSystem(FrameSlot.AudioMix, Mix);
    }

    /// <summary>The system of an engine; the host sets it up.</summary>
    public static AudioSystem Of(GameEngine engine) => engine.Services.Require<AudioSystem>();

    public IAudioBackend Backend { get; }

    /// <summary>Scales every channel, from 0 to 1.</summary>
    public float MasterVolume
    {
        get => _masterVolume;
        set => _masterVolume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : throw new ArgumentOutOfRangeException(nameof(value), value, "Volume must be finite.");
    }

    /// <summary>Lowers the music while speech plays; see <see cref="AudioDucking"/>.</summary>
    public AudioDucking Ducking { get; } = new();

    /// <summary>The volume of one category of sound, from 0 to 1 (1 unless set).</summary>
    public float GetCategoryVolume(AudioCategory category) => _categoryVolumes[(int)category];

    public void SetCategoryVolume(AudioCategory category, float volume)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)category, (uint)_categoryVolumes.Length, nameof(category));
        _categoryVolumes[(int)category] = float.IsFinite(volume) ? Math.Clamp(volume, 0f, 1f) : throw new ArgumentOutOfRangeException(nameof(volume), volume, "Volume must be finite.");
    }

    /// <summary>What a category's channels are scaled by now: its volume and its ducking.</summary>
    public float CategoryGain(AudioCategory category) =>
        _categoryVolumes[(int)category] * (category == Ducking.Target ? Ducking.Gain : 1f);

    /// <summary>The most recently enabled listener; spatial channels are heard from it.</summary>
    public AudioListener? Listener => _listeners.Count > 0 ? _listeners[^1] : null;

    public IReadOnlyList<AudioChannel> Channels => _channels;

    internal void Add(AudioChannel channel) => _channels.Add(channel);

    internal void Remove(AudioChannel channel) => _channels.Remove(channel);

    internal void Add(AudioListener listener) => _listeners.Add(listener);

    internal void Remove(AudioListener listener) => _listeners.Remove(listener);

    private void Mix()
    {
        var now = _engine.Time.RealTimeSinceStartup;
        // Speech turned all the way down makes no room for itself.
        Ducking.Advance(GetCategoryVolume(Ducking.Trigger) > 0f && IsSounding(Ducking.Trigger), now - _lastRealTime);
        for (var i = 0; i < _channels.Count; i++)
        {
            _channels[i].PushGains();
        }
        Backend.Update(now - _lastRealTime);
        _lastRealTime = now;
        for (var i = 0; i < _channels.Count; i++)
        {
            _channels[i].ReleaseFinished();
        }
    }

    /// <summary>Whether a channel of <paramref name="category"/> has a voice playing.</summary>
    public bool IsSounding(AudioCategory category)
    {
        for (var i = 0; i < _channels.Count; i++)
        {
            if (_channels[i].Category == category && _channels[i].IsSounding)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Unplugs the system and closes its backend.</summary>
    public void Dispose()
    {
        _mix.Dispose();
        if (_engine.Services.Get<AudioSystem>() == this)
        {
            _engine.Services.Remove<AudioSystem>();
        }
        Backend.Dispose();
    }
}
