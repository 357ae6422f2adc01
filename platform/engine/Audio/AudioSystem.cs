using Wordvale.Engine.Core;

namespace Wordvale.Engine.Audio;

/// <summary>
/// The engine's sound: the backend that plays, the master volume, the listener, and the channels
/// that are enabled. Once a frame, after the late callbacks and the draw lists
/// (<see cref="FrameSlot.AudioMix"/>), channels bring their gains up to date with the master
/// volume and the roll-off from where things moved to, the backend advances by the real time
/// since the previous frame, and channels release the voices that finished, so the next frame's
/// callbacks see them ended.
/// </summary>
public sealed class AudioSystem : IDisposable
{
    private readonly GameEngine _engine;
    private readonly IDisposable _mix;
    private readonly List<AudioChannel> _channels = [];
    private readonly List<AudioListener> _listeners = [];
    private double _lastRealTime;
    private float _masterVolume = 1f;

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

    /// <summary>The most recently enabled listener; spatial channels are heard from it.</summary>
    public AudioListener? Listener => _listeners.Count > 0 ? _listeners[^1] : null;

    public IReadOnlyList<AudioChannel> Channels => _channels;

    internal void Add(AudioChannel channel) => _channels.Add(channel);

    internal void Remove(AudioChannel channel) => _channels.Remove(channel);

    internal void Add(AudioListener listener) => _listeners.Add(listener);

    internal void Remove(AudioListener listener) => _listeners.Remove(listener);

    private void Mix()
    {
        for (var i = 0; i < _channels.Count; i++)
        {
            _channels[i].PushGains();
        }
        var now = _engine.Time.RealTimeSinceStartup;
        Backend.Update(now - _lastRealTime);
        _lastRealTime = now;
        for (var i = 0; i < _channels.Count; i++)
        {
            _channels[i].ReleaseFinished();
        }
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
