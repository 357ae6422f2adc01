namespace Wordvale.Engine.Tweens;

/// <summary>
/// A caller's hold on a tween, for setting it up right after it starts and for ending it early.
/// Once the tween has ended (completed, killed, or its target destroyed) the handle is stale:
/// <see cref="IsActive"/> is false and every other member does nothing.
/// </summary>
public readonly struct TweenHandle
{
    private readonly Tween? _tween;
    private readonly int _version;

    internal TweenHandle(Tween tween)
    {
        _tween = tween;
        _version = tween.Version;
    }

    public bool IsActive => _tween is { Live: true } t && t.Version == _version;

    private Tween? Live => IsActive ? _tween : null;

    /// <summary>The curve of the tween; <see cref="TweenSystem.DefaultEase"/> unless set.</summary>
    public TweenHandle SetEase(Ease ease)
    {
        Live?.Ease = ease;
        return this;
    }

    /// <summary>An elastic curve's amplitude (1 or more) and period (in normalised time).</summary>
    public TweenHandle SetElastic(float amplitude, float period)
    {
        if (Live is { } t)
        {
            t.Amplitude = amplitude;
            t.Period = period;
        }
        return this;
    }

    /// <summary>Runs on unscaled time, so a paused game (time scale 0) does not hold it.</summary>
    public TweenHandle SetUnscaledTime(bool unscaled = true)
    {
        Live?.Unscaled = unscaled;
        return this;
    }

    /// <summary>Called once after the end value is applied; not when the tween is killed or its target destroyed.</summary>
    public TweenHandle OnComplete(Action? callback)
    {
        Live?.Completed = callback;
        return this;
    }

    /// <summary>Ends the tween where it stands, or at its end value with its callback when <paramref name="complete"/>.</summary>
    public void Kill(bool complete = false)
    {
        if (Live is { } t)
        {
            TweenSystem.End(t, complete);
        }
    }
}
