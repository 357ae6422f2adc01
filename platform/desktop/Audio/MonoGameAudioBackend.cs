using System.Runtime.InteropServices;
using Microsoft.Xna.Framework.Audio;

namespace Wordvale.Desktop.Audio;

/// <summary>
/// Plays voices through MonoGame's sound effects (OpenAL). Each clip's PCM becomes one
/// <see cref="SoundEffect"/>, made on first use and kept with the clip; a clip whose sample rate
/// lies outside the 8–48 kHz that sound effects take is resampled to the nearest end of that range. MonoGame cannot seek an
/// instance, so a voice that starts (or is moved) past the beginning plays a sound effect of its
/// own: the rest of the clip, and for a looping voice the beginning after it, so the loop has no gap. Positions are counted from the real time passed to <see cref="Update"/>.
/// Without an audio device MonoGame throws <see cref="NoAudioHardwareException"/>; see
/// <see cref="DesktopAudio"/> for the fall-back.
/// </summary>
public sealed class MonoGameAudioBackend : IAudioBackend
{
    /// <summary>How often <see cref="Update"/> frees the sound effects of clips that were collected, in seconds of real time.</summary>
    public const double SweepInterval = 10.0;

    private readonly Dictionary<int, Voice> _voices = [];
    private readonly List<(WeakReference<AudioClip> Clip, SoundEffect Effect)> _effects = [];
    private bool _limitLogged;
    private double _sinceSweep;

    /// <summary>Opens the audio device; throws <see cref="NoAudioHardwareException"/> when there is none.</summary>
    public MonoGameAudioBackend()
    {
        // The first sound effect opens the device, so a missing one shows here and not mid-game.
        using var probe = new SoundEffect(new byte[4], 22050, AudioChannels.Mono);
    }

    /// <summary>The last handle given out; a backend that takes over numbers its voices after it.</summary>
    public int LastVoiceId { get; private set; }

    public int VoiceCount => _voices.Count;

    /// <summary>Sound effects held for clips, one each.</summary>
    public int EffectCount => _effects.Count;

    public AudioVoice Start(in VoiceStart start)
    {
        ArgumentNullException.ThrowIfNull(start.Clip);
        if (start.Clip.FrameCount == 0)
        {
            return AudioVoice.None;
        }
        var voice = new Voice(ClipData(start.Clip))
        {
            Volume = start.Volume,
            Pitch = start.Pitch,
            Pan = start.Pan,
            Loop = start.Loop,
        };
        try
        {
            voice.Begin(start.Position);
        }
        catch (InstancePlayLimitException)
        {
            voice.End();
            if (!_limitLogged)
            {
                _limitLogged = true;
                EngineLog.Warning($"Too many sounds at once; '{start.Clip.Name}' and later ones beyond the limit are not played.");
            }
            return AudioVoice.None;
        }
        var handle = new AudioVoice(++LastVoiceId);
        _voices.Add(handle.Id, voice);
        return handle;
    }

    public void Stop(AudioVoice voice)
    {
        if (_voices.Remove(voice.Id, out var v))
        {
            v.End();
        }
    }

    public void Pause(AudioVoice voice)
    {
        if (Find(voice) is { Finished: false, Paused: false } v)
        {
            v.Paused = true;
            v.Instance?.Pause();
        }
    }

    public void Resume(AudioVoice voice)
    {
        if (Find(voice) is { Finished: false, Paused: true } v)
        {
            v.Paused = false;
            v.Instance?.Resume();
        }
    }

    public void SetVolume(AudioVoice voice, float volume)
    {
        if (Find(voice) is { } v)
        {
            v.Volume = volume;
            v.Apply();
        }
    }

    public void SetPitch(AudioVoice voice, float pitch)
    {
        if (Find(voice) is { } v)
        {
            v.Pitch = pitch;
            v.Apply();
        }
    }

    public void SetPan(AudioVoice voice, float pan)
    {
        if (Find(voice) is { } v)
        {
            v.Pan = pan;
            v.Apply();
        }
    }

    public void SetLoop(AudioVoice voice, bool loop)
    {
        if (Find(voice) is { } v && v.Loop != loop)
        {
            v.Loop = loop;
            // An instance cannot change its looping once it plays: start again where it stands.
            if (!v.Finished)
            {
                v.Restart(v.Position);
            }
        }
    }

    public float GetPosition(AudioVoice voice) => Find(voice)?.Position ?? 0f;

    public void SetPosition(AudioVoice voice, float seconds)
    {
        if (Find(voice) is { Finished: false } v && float.IsFinite(seconds))
        {
            v.Restart(seconds);
        }
    }

    public bool IsFinished(AudioVoice voice) => Find(voice) is not { Finished: false };

    public void Update(double realDeltaSeconds)
    {
        var delta = (float)Math.Max(0, realDeltaSeconds);
        foreach (var v in _voices.Values)
        {
            v.Advance(delta);
        }
        _sinceSweep += delta;
        if (_sinceSweep >= SweepInterval)
        {
            _sinceSweep = 0;
            Sweep();
        }
    }

    /// <summary>
    /// Frees the sound effects of clips that have been collected (a scene's sounds after the scene
    /// was left and its resources unloaded), so device buffers do not pile up over a session. A
    /// playing voice holds its clip, so nothing that sounds is freed.
    /// </summary>
    public void Sweep()
    {
        var kept = 0;
        for (var i = 0; i < _effects.Count; i++)
        {
            var entry = _effects[i];
            if (entry.Clip.TryGetTarget(out _))
            {
                _effects[kept++] = entry;
            }
            else
            {
                entry.Effect.Dispose();
            }
        }
        _effects.RemoveRange(kept, _effects.Count - kept);
    }

    public void Dispose()
    {
        foreach (var v in _voices.Values)
        {
            v.End();
        }
        _voices.Clear();
        foreach (var (_, effect) in _effects)
        {
            effect.Dispose();
        }
        _effects.Clear();
    }

    private Voice? Find(AudioVoice voice) => _voices.GetValueOrDefault(voice.Id);

    private ClipSound ClipData(AudioClip clip)
    {
        if (clip.BackendData is ClipSound { } known && known.Owner == this && !known.Effect.IsDisposed)
        {
            return known;
        }
        var sound = new ClipSound(this, clip);
        sound.Effect = new SoundEffect(sound.Pcm(0, wrap: false), sound.SampleRate, sound.Channels) { Name = clip.Name };
        _effects.Add((new WeakReference<AudioClip>(clip), sound.Effect));
        clip.BackendData = sound;
        return sound;
    }

    private sealed class ClipSound(MonoGameAudioBackend owner, AudioClip clip)
    {
        // The sample rates MonoGame's sound effects accept.
        private const int MinRate = 8000;
        private const int MaxRate = 48000;

        /// <summary>The clip's samples, resampled when its rate is outside what the device takes.</summary>
        private readonly short[] _samples = Resample(clip, Math.Clamp(clip.SampleRate, MinRate, MaxRate));

        public MonoGameAudioBackend Owner => owner;

        public AudioClip Clip => clip;

        public int SampleRate { get; } = Math.Clamp(clip.SampleRate, MinRate, MaxRate);

        public int FrameCount => _samples.Length / clip.Channels;

        public SoundEffect Effect { get; set; } = null!;

        public AudioChannels Channels => clip.Channels == 2 ? AudioChannels.Stereo : AudioChannels.Mono;

        /// <summary>
        /// The clip's PCM bytes from <paramref name="frame"/> to the end, followed (with
        /// <paramref name="wrap"/>) by the part before it: looped, that plays on from the frame without a gap.
        /// </summary>
        public byte[] Pcm(int frame, bool wrap)
        {
            var samples = _samples.AsSpan(0, FrameCount * clip.Channels);
            var split = frame * clip.Channels;
            var bytes = new byte[(wrap ? samples.Length : samples.Length - split) * sizeof(short)];
            var rest = MemoryMarshal.AsBytes(samples[split..]);
            rest.CopyTo(bytes);
            if (wrap)
            {
                MemoryMarshal.AsBytes(samples[..split]).CopyTo(bytes.AsSpan(rest.Length));
            }
            if (!BitConverter.IsLittleEndian)
            {
                for (var i = 0; i + 1 < bytes.Length; i += 2)
                {
                    (bytes[i], bytes[i + 1]) = (bytes[i + 1], bytes[i]);
                }
            }
            return bytes;
        }

        /// <summary>The clip's samples at <paramref name="rate"/>, by linear interpolation; the clip's own array when the rate is its own.</summary>
        private static short[] Resample(AudioClip clip, int rate)
        {
            var channels = clip.Channels;
            var frames = clip.FrameCount;
            if (rate == clip.SampleRate || frames == 0)
            {
                return clip.Samples;
            }
            var outFrames = (int)Math.Max(1, (long)frames * rate / clip.SampleRate);
            var result = new short[outFrames * channels];
            var step = (double)clip.SampleRate / rate;
            for (var f = 0; f < outFrames; f++)
            {
                var at = f * step;
                var i = Math.Min((int)at, frames - 1);
                var next = Math.Min(i + 1, frames - 1);
                var t = at - i;
                for (var c = 0; c < channels; c++)
                {
                    var a = clip.Samples[i * channels + c];
                    var b = clip.Samples[next * channels + c];
                    result[f * channels + c] = (short)Math.Round(a + (b - a) * t);
                }
            }
            return result;
        }
    }

    private sealed class Voice(ClipSound sound)
    {
        /// <summary>The sound effect of a voice that started past the clip's beginning; it is the voice's own.</summary>
        private SoundEffect? _shifted;

        public SoundEffectInstance? Instance { get; private set; }

        public float Volume { get; set; }

        public float Pitch { get; set; }

        public float Pan { get; set; }

        public bool Loop { get; set; }

        public bool Paused { get; set; }

        public bool Finished { get; private set; }

        public float Position { get; private set; }

        private float Length => sound.Clip.Length;

        /// <summary>The playback rate MonoGame gives for the pitch asked, which keeps positions true.</summary>
        private float Rate => MathF.Pow(2f, Octaves);

        private float Octaves => Pitch > 0f && float.IsFinite(Pitch) ? Math.Clamp(MathF.Log2(Pitch), -1f, 1f) : -1f;

        public void Begin(float seconds)
        {
            var frame = (int)Math.Clamp(seconds * sound.SampleRate, 0, sound.FrameCount);
            if (frame >= sound.FrameCount)
            {
                if (!Loop)
                {
                    Position = Length;
                    Finished = true;
                    return;
                }
                frame = 0;
            }
            Position = (float)frame / sound.SampleRate;
            if (frame == 0)
            {
                Instance = sound.Effect.CreateInstance();
            }
            else
            {
                // A sound effect of its own: this MonoGame version plays a buffer from its start whatever offset it is given.
                _shifted = new SoundEffect(sound.Pcm(frame, wrap: Loop), sound.SampleRate, sound.Channels);
                Instance = _shifted.CreateInstance();
            }
            Instance.IsLooped = Loop;
            Apply();
            Instance.Play();
            if (Paused)
            {
                Instance.Pause();
            }
        }

        public void Restart(float seconds)
        {
            Release();
            Finished = false;
            Begin(Math.Clamp(seconds, 0f, Length));
        }

        public void Apply()
        {
            if (Instance is null)
            {
                return;
            }
            Instance.Volume = float.IsFinite(Volume) ? Math.Clamp(Volume, 0f, 1f) : 0f;
            Instance.Pitch = Octaves;
            Instance.Pan = float.IsFinite(Pan) ? Math.Clamp(Pan, -1f, 1f) : 0f;
        }

        public void Advance(float delta)
        {
            if (Finished || Paused || Instance is null)
            {
                return;
            }
            if (Instance.State == SoundState.Stopped)
            {
                Position = Length;
                Finished = true;
                Release();
                return;
            }
            var position = Position + delta * Rate;
            Position = Loop && Length > 0f ? position % Length : Math.Min(position, Length);
        }

        public void End()
        {
            Release();
            Finished = true;
        }

        private void Release()
        {
            if (Instance is not null)
            {
                Instance.Stop();
                Instance.Dispose();
                Instance = null;
            }
            _shifted?.Dispose();
            _shifted = null;
        }
    }
}
