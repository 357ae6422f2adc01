using Wordvale.Engine.Core;
using Wordvale.Engine.Log;

namespace Wordvale.Engine.Rendering;

/// <summary>
/// Plays sprite clips on the <see cref="SpriteRenderer"/> of its object. Frames advance with
/// game time (so pausing by time scale freezes them) unless <see cref="UseUnscaledTime"/> is set.
/// A looping clip wraps; a clip that does not loop holds its last frame and stops.
/// </summary>
public sealed class SpriteAnimator : Behaviour
{
    private SpriteClip? _clip;
    private double _time;
    private int _frame = -1;
    private long _passed;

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
    /// Starts a clip from its first frame, which shows at once. Playing the clip already running
    /// carries on unless <paramref name="restart"/>; an unknown name is warned about and ignored.
    /// </summary>
    public void Play(string name, bool restart = false)
    {
        var clip = FindClip(name);
        if (clip is null)
        {
            EngineLog.Warning($"Sprite animator on '{Transform.Path}' has no clip '{name}'.");
            return;
        }
        if (ReferenceEquals(clip, _clip) && IsPlaying && !restart)
        {
            return;
        }
        _clip = clip;
        _time = 0;
        _passed = 0;
        IsPlaying = clip.Frames.Length > 0;
        if (IsPlaying)
        {
            ShowFrame(0);
            if (EventRaised is not null)
            {
                RaiseEvents(clip, 0);
            }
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
        }
        if (passed > _passed)
        {
            if (EventRaised is not null && clip.Events.Count > 0)
            {
                // A step longer than a whole pass raises each event once, not once per lap.
                for (var p = Math.Max(_passed + 1, passed - count + 1); p <= passed; p++)
                {
                    RaiseEvents(clip, (int)(p % count));
                }
            }
            _passed = passed;
            ShowFrame((int)(passed % count));
        }
        if (finished)
        {
            IsPlaying = false;
            _time = clip.Length;
            Finished?.Invoke(this, clip);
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

    private void RaiseEvents(SpriteClip clip, int frame)
    {
        foreach (var e in clip.Events)
        {
            if (e.Frame == frame)
            {
                EventRaised?.Invoke(this, e.Name);
            }
        }
    }
}
