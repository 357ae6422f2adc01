using Wordvale.Engine.Core;
using Wordvale.Engine.Log;
using Wordvale.Engine.UI;

namespace Wordvale.Engine.Tweens;

/// <summary>
/// The tweens of one engine: values of transforms, texts and colours driven towards an end over a
/// duration along an easing curve. All tweens advance in one pass in <see cref="FrameSlot.Tweens"/>
/// (after async continuations, before late per-frame callbacks), by the frame's scaled time or, for
/// tweens set to it, by unscaled time. A tween whose target has been destroyed ends quietly, without
/// its callback. Tweens are pooled and the pass allocates nothing, so a steady frame costs no garbage.
/// </summary>
public sealed class TweenSystem
{
    /// <summary>The curve of a tween that sets none.</summary>
    public const Ease DefaultEase = Ease.OutQuad;

    private readonly GameEngine _engine;
    private readonly List<Tween> _active = new(64);
    private readonly Stack<Tween> _pool = new(64);
    private bool _hasEnded;

    private TweenSystem(GameEngine engine)
    {
        _engine = engine;
        engine.AddSystem(FrameSlot.Tweens, Run);
    }

    public static TweenSystem Of(GameEngine engine) =>
        engine.Services.GetOrAdd(engine, static e => new TweenSystem(e));

    /// <summary>Tweens running now.</summary>
    public int ActiveCount
    {
        get
        {
            var n = 0;
            foreach (var t in _active)
            {
                n += t.Live ? 1 : 0;
            }
            return n;
        }
    }

    /// <summary>
    /// Starts driving <paramref name="property"/> of <paramref name="target"/> from its value now to
    /// <paramref name="to"/> over <paramref name="duration"/> seconds (0 or less: at the next pass).
    /// </summary>
    public TweenHandle To(EngineObject target, TweenProperty property, float to, float duration) =>
        Start(target, property, null, to, duration);

    /// <summary>As <see cref="To"/>, from <paramref name="from"/> instead of the value now (counters always give one).</summary>
    public TweenHandle FromTo(EngineObject target, TweenProperty property, float from, float to, float duration) =>
        Start(target, property, from, to, duration);

    private TweenHandle Start(EngineObject target, TweenProperty property, float? from, float to, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (!Tween.Fits(target, property))
        {
            throw new ArgumentException($"A {target.GetType().Name} has no {property} to tween.", nameof(target));
        }
        if (!float.IsFinite(to) || !float.IsFinite(duration) || from is { } f && !float.IsFinite(f))
        {
            throw new ArgumentOutOfRangeException(nameof(to), "A tween's values and duration must be finite numbers.");
        }
        var tween = _pool.Count > 0 ? _pool.Pop() : new Tween();
        tween.Reset(this, target, property, from ?? Tween.Read(target, property), to, duration);
        _active.Add(tween);
        return new TweenHandle(tween);
    }

    /// <summary>
    /// Ends every tween of <paramref name="target"/> (for a scene object, also those of its
    /// components): where they stand, or at their end values with their callbacks when
    /// <paramref name="complete"/>. Returns how many ended.
    /// </summary>
    public int Kill(EngineObject target, bool complete = false)
    {
        var n = 0;
        // Callbacks of completed tweens may start others at the end of the list; those stay.
        var count = _active.Count;
        for (var i = 0; i < count; i++)
        {
            var t = _active[i];
            if (t.Live && (ReferenceEquals(t.Target, target) || target is SceneObject o && t.Target is Component c && ReferenceEquals(c.SceneObject, o)))
            {
                End(t, complete);
                n++;
            }
        }
        return n;
    }

    internal static void End(Tween tween, bool complete)
    {
        if (!tween.Live)
        {
            return;
        }
        var system = tween.Owner;
        if (complete && tween.Target.IsAlive)
        {
            tween.Apply(tween.To);
            system.Finish(tween);
        }
        else
        {
            system.Drop(tween);
        }
    }

    private void Run()
    {
        var count = _active.Count;
        for (var i = 0; i < count; i++)
        {
            var tween = _active[i];
            if (!tween.Live)
            {
                continue;
            }
            if (!tween.Target.IsAlive)
            {
                Drop(tween);
                continue;
            }
            tween.Elapsed += tween.Unscaled ? _engine.Time.UnscaledDeltaTime : _engine.Time.DeltaTime;
            var progress = tween.Duration > 0f ? MathF.Min(1f, tween.Elapsed / tween.Duration) : 1f;
            var eased = EaseCurves.Evaluate(tween.Ease, progress, tween.Amplitude, tween.Period);
            tween.Apply(tween.From + (tween.To - tween.From) * eased);
            if (progress >= 1f)
            {
                Finish(tween);
            }
        }
        if (_hasEnded)
        {
            Compact();
        }
    }

    private void Finish(Tween tween)
    {
        var callback = tween.Completed;
        Drop(tween);
        if (callback is null)
        {
            return;
        }
        try
        {
            callback();
        }
        catch (Exception e)
        {
            EngineLog.Error($"A tween's completion callback threw {e.GetType().Name}: {e.Message}", e);
        }
    }

    // Ended tweens go back to the pool only when the list is compacted, so one ended and reused in
    // the same pass is never visited twice.
    private void Drop(Tween tween)
    {
        tween.Live = false;
        tween.Completed = null;
        _hasEnded = true;
    }

    private void Compact()
    {
        _hasEnded = false;
        var kept = 0;
        for (var i = 0; i < _active.Count; i++)
        {
            var t = _active[i];
            if (t.Live)
            {
                _active[kept++] = t;
            }
            else
            {
                t.Clear();
                _pool.Push(t);
            }
        }
        _active.RemoveRange(kept, _active.Count - kept);
    }
}
