/*
 * Simulates playback on a list of entries, each holding a voice's state and a finished flag. Start
 * appends an entry and returns its handle, the setters replace the entry found by that handle, and
 * Update moves positions and sets the flag. A finished entry stays listed until Stop removes it,
 * so the caller must still release it. Subclasses learn of starts, early stops and natural ends
 * through hooks, which run after the list has changed.
 */
namespace Wordvale.Engine.Audio;

/// <summary>
/// Plays nothing but keeps time like a real device: positions advance with the real time passed
/// to <see cref="Update"/> times the pitch, loops wrap and other clips finish at their end. The
/// fall-back when no audio device exists, and the base of <see cref="RecordingAudioBackend"/>.
/// </summary>
public class SilentAudioBackend : IAudioBackend
{
    private readonly List<Entry> _voices = [];
    /// <summary>
    /// The last number handed out. Start increments it first, so by default voices begin at 1 and 0
    /// stays free for AudioVoice.None; a firstVoiceId of 500 stores 499.
    /// </summary>
    private int _lastId;

    public SilentAudioBackend()
    {
    }

    /// <summary>Numbers voices from <paramref name="firstVoiceId"/>, so a backend that takes over from another never reuses its handles.</summary>
    public SilentAudioBackend(int firstVoiceId) => _lastId = Math.Max(1, firstVoiceId) - 1;

    /// <summary>Voices that are playing or paused, in the order they started.</summary>
    public IEnumerable<VoiceState> Voices
    {
        // Walks the live list lazily, so starting or stopping a voice inside a foreach over it
        // makes the next step throw.
        get
        {
            foreach (var e in _voices)
            {
                if (!e.Finished)
                {
                    yield return e.State;
                }
            }
        }
    }

    public AudioVoice Start(in VoiceStart start)
    {
        ArgumentNullException.ThrowIfNull(start.Clip);
        var voice = new AudioVoice(++_lastId);
        // Values out of range are clamped, not rejected: position 12 in a 10-second clip becomes
        // 10.
        var state = new VoiceState(
            voice, start.Source, start.Clip, Gain(start.Volume), Rate(start.Pitch), Math.Clamp(start.Pan, -1f, 1f),
            start.Loop, start.OneShot, Math.Clamp(start.Position, 0f, start.Clip.Length), Paused: false);
        _voices.Add(new Entry(state, Finished: false));
        OnStarted(state);
        return voice;
    }

    public void Stop(AudioVoice voice)
    {
        var i = IndexOf(voice);
        if (i >= 0)
        {
            var e = _voices[i];
            _voices.RemoveAt(i);
            // A finished voice was already reported by OnFinished, so releasing it raises no
            // second end event.
            if (!e.Finished)
            {
                OnStopped(e.State);
            }
        }
    }

    public void Pause(AudioVoice voice) => Change(voice, static (s, _) => s with { Paused = true }, 0f);

    public void Resume(AudioVoice voice) => Change(voice, static (s, _) => s with { Paused = false }, 0f);

    public void SetVolume(AudioVoice voice, float volume) => Change(voice, static (s, v) => s with { Volume = Gain(v) }, volume);

    public void SetPitch(AudioVoice voice, float pitch) => Change(voice, static (s, v) => s with { Pitch = Rate(v) }, pitch);

    public void SetPan(AudioVoice voice, float pan) => Change(voice, static (s, v) => s with { Pan = Math.Clamp(v, -1f, 1f) }, pan);

    /// <summary>
    /// Change carries a float, so the flag travels as 1 or 0.
    /// </summary>
    public void SetLoop(AudioVoice voice, bool loop) => Change(voice, static (s, v) => s with { Loop = v != 0f }, loop ? 1f : 0f);

    public float GetPosition(AudioVoice voice)
    {
        var i = IndexOf(voice);
        return i >= 0 ? _voices[i].State.Position : 0f;
    }

    public void SetPosition(AudioVoice voice, float seconds) =>
        Change(voice, static (s, v) => s with { Position = Math.Clamp(v, 0f, s.Clip.Length) }, seconds);

    public bool IsFinished(AudioVoice voice)
    {
        var i = IndexOf(voice);
        return i < 0 || _voices[i].Finished;
    }

    /// <summary>The state of a voice that is playing or paused.</summary>
    public bool TryGet(AudioVoice voice, out VoiceState state)
    {
        var i = IndexOf(voice);
        // The state is filled in for a finished voice too, although the result is then false.
        state = i >= 0 ? _voices[i].State : default;
        return i >= 0 && !_voices[i].Finished;
    }

    public virtual void Update(double realDeltaSeconds)
    {
        var delta = (float)Math.Max(0, realDeltaSeconds);
        for (var i = 0; i < _voices.Count; i++)
        {
            var (s, finished) = _voices[i];
            if (s.Paused || finished)
            {
                continue;
            }
            var length = s.Clip.Length;
            var position = s.Position + delta * s.Pitch;
            // In a 10-second loop, 9.9 plus a step of 0.3 gives 10.2 and wraps to 0.2. The length
            // test matters because a remainder by zero is NaN; an empty clip finishes even when
            // looping.
            if (position >= length)
            {
                if (s.Loop && length > 0f)
                {
                    position %= length;
                }
                else
                {
                    position = length;
                    finished = true;
                }
            }
            s = s with { Position = position };
            // Stored before the hook runs, so a query from OnFinished already sees the voice as
            // finished.
            _voices[i] = new Entry(s, finished);
            if (finished)
            {
                OnFinished(s);
            }
        }
    }

    public virtual void Dispose()
    {
        GC.SuppressFinalize(this);
    }

    protected virtual void OnStarted(in VoiceState voice)
    {
    }

    /// <summary>A voice was stopped before it finished.</summary>
    protected virtual void OnStopped(in VoiceState voice)
    {
    }

    /// <summary>A non-looping voice played to its end.</summary>
    protected virtual void OnFinished(in VoiceState voice)
    {
    }

    /// <summary>
    /// Clamp lets NaN through, hence the test first; infinity also becomes 0, not 1.
    /// </summary>
    private static float Gain(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0f;

    /// <summary>
    /// A rate of 0 holds the voice at its position without pausing it.
    /// </summary>
    private static float Rate(float v) => float.IsFinite(v) && v > 0f ? v : 0f;

    private int IndexOf(AudioVoice voice)
    {
        if (voice.IsNone)
        {
            return -1;
        }
        for (var i = 0; i < _voices.Count; i++)
        {
            if (_voices[i].State.Voice == voice)
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>
    /// Entries are value copies, so the changed one is written back. The finished flag is kept:
    /// seeking or looping a finished voice does not revive it.
    /// </summary>
    private void Change(AudioVoice voice, Func<VoiceState, float, VoiceState> change, float value)
    {
        var i = IndexOf(voice);
        if (i >= 0)
        {
            _voices[i] = _voices[i] with { State = change(_voices[i].State, value) };
        }
    }

    private readonly record struct Entry(VoiceState State, bool Finished);
}
