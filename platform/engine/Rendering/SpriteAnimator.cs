using Wordvale.Engine.Core;
using Wordvale.Engine.Log;

namespace Wordvale.Engine.Rendering;

/// <summary>
/// Plays sprite clips on the <see cref="SpriteRenderer"/> of its object. Frames advance with
/// game time (so pausing by time scale freezes them) unless <see cref="UseUnscaledTime"/> is set.
/// A looping clip wraps; a clip that does not loop holds its last frame and stops. Clip events
/// fire once each time playback enters their frame, each lap of a looping clip, also for frames a
/// long step passes over; a disabled or inactive animator fires none.
/// </summary>
public sealed class SpriteAnimator : Behaviour
{
    private SpriteClip? _clip;
    private double _time;
    private int _frame = -1;
    private long _passed;
    // Counts starts, so events can tell that one of them started another clip.
    private int _plays;
    private bool _finished;

    public List<SpriteClip> Clips { get; set; } = [];

    /// <summary>The clip played when the animator starts; empty plays none.</summary>
    public string DefaultClip { get; set; } = "";

    /// <summary>Playback speed; 2 plays twice as fast, 0 holds.</summary>
    public float Speed { get; set; } = 1f;

    public bool UseUnscaledTime { get; set; }

    /// <summary>The renderer driven; the one on this object unless set.</summary>
    public SpriteRenderer? Target { get; set; }

    public SpriteClip? CurrentClip => _clip;

    /// <summary>The index of the frame on show, or -1 before anything played.</summary>
    public int Frame => _frame;

    /// <summary>Seconds into the current clip.</summary>
    public float ClipTime => (float)_time;

    public bool IsPlaying { get; private set; }

    /// <summary>When set, a clip that does not loop removes the object once its last frame has shown (effects that play once).</summary>
    public bool DestroyOnFinish { get; set; }

    /// <summary>Raised for each clip event passed, with the event's name.</summary>
    public event Action<SpriteAnimator, string>? EventRaised;

    /// <summary>Raised when a clip that does not loop reaches its end.</summary>
    public event Action<SpriteAnimator, SpriteClip>? Finished;

    public SpriteClip? FindClip(string name)
    {
        foreach (var clip in Clips)
        {
            if (clip.Name == name)
            {
                return clip;
            }
        }
        return null;
    }

    /// <summary>
    /// Starts a clip from its first frame, which shows at once and fires that frame's events.
    /// Playing the clip already shown carries on (a finished clip holds its last frame) unless
    /// <paramref name="restart"/>; an unknown name is warned about and ignored.
    /// </summary>
    public void Play(string name, bool restart = false)
    {
        var clip = FindClip(name);
        if (clip is null)
        {
            EngineLog.Warning($"Sprite animator on '{Transform.Path}' has no clip '{name}'.");
            return;
        }
        if (ReferenceEquals(clip, _clip) && !restart && (IsPlaying || _finished))
        {
            return;
        }
        _clip = clip;
        _time = 0;
        _passed = 0;
        _plays++;
        _finished = false;
        IsPlaying = clip.Frames.Length > 0;
        if (IsPlaying)
        {
            ShowFrame(0);
            FireEvents(clip, 0, 0);
        }
    }
    /// <summary>Stops on the frame showing.</summary>
    public void Stop() => IsPlaying = false;

    protected override void OnStart()
    {
        if (_clip is null && DefaultClip.Length > 0)
        {
            Play(DefaultClip);
        }
    }

    protected override void OnUpdate()
    {
        if (!IsPlaying || _clip is null)
        {
            return;
        }
        var dt = (UseUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime) * Speed;
        if (dt <= 0f)
        {
            return;
        }
        Advance(dt);
    }

    /// <summary>Moves the clip on by <paramref name="seconds"/>; the frame step calls it, tests may too.</summary>
    public void Advance(float seconds)
    {
        var clip = _clip;
        if (!IsPlaying || clip is null || clip.FrameRate <= 0f)
        {
            return;
        }
        var count = clip.Frames.Length;
        _time += seconds;
        // A small bias keeps frame boundaries exact despite binary fractions (0.1 s at 10 fps is frame 1).
        var passed = (long)Math.Floor(_time * clip.FrameRate + 1e-6);
        var finished = !clip.Loop && passed >= count;
        if (finished)
        {
            passed = count - 1;
            IsPlaying = false;
            _finished = true;
            _time = clip.Length;
        }
        if (passed > _passed)
        {
            // A step longer than a whole pass fires each event once, not once per lap.
            var first = Math.Max(_passed + 1, passed - count + 1);
            _passed = passed;
            ShowFrame((int)(passed % count));
            if (!FireEvents(clip, first, passed))
            {
                return;
            }
        }
        if (finished)
        {
            Finished?.Invoke(this, clip);
            if (DestroyOnFinish && ReferenceEquals(_clip, clip) && !IsPlaying)
            {
                SceneObject.Destroy(SceneObject);
            }
        }
    }

    private void ShowFrame(int index)
    {
        _frame = index;
        var renderer = Target ?? (Target = GetComponent<SpriteRenderer>());
        if (renderer is not null)
        {
            renderer.Sprite = _clip!.Frames[index];
        }
    }

    /// <summary>
    /// Fires the events of the frames entered, passes <paramref name="from"/> to <paramref name="to"/>
    /// counted from the clip's start; false when an event started another clip or play, which then owns
    /// the animator. The frame on show is set first, so an event that throws cannot fire twice.
    /// </summary>
    private bool FireEvents(SpriteClip clip, long from, long to)
    {
        if (clip.Events.Count == 0 || !IsActiveAndEnabled)
        {
            return true;
        }
        var plays = _plays;
        var count = clip.Frames.Length;
        for (var p = from; p <= to; p++)
        {
            var frame = (int)(p % count);
            // By index: a listener may add events, which then fire from their next frame on.
            for (var i = 0; i < clip.Events.Count; i++)
            {
                var e = clip.Events[i];
                if (e.Frame != frame)
                {
                    continue;
                }
                Fire(clip, e);
                if (_plays != plays || !IsActiveAndEnabled)
                {
                    return false;
                }
            }
        }
        return true;
    }

    private void Fire(SpriteClip clip, SpriteClipEvent e)
    {
        try
        {
            if (e.Name.Length > 0)
            {
                EventRaised?.Invoke(this, e.Name);
            }
            e.Call?.Invoke();
        }
        catch (Exception error)
        {
            // One failing event must not stop the clip or the events after it.
            EngineLog.Error($"Event of clip '{clip.Name}' at frame {e.Frame} on '{Transform.Path}' failed.", error);
        }
    }
}
