/*
 * Holds the state of one running tween and writes its values onto the target. TweenSystem checks
 * the target with Fits, takes the start value from Read when the caller gives none, and then calls
 * Reset. On each pass it advances Elapsed and hands the eased value to Apply, which picks the
 * setter by Property. The casts in Read and Apply rely on that earlier Fits check. An ended tween
 * first loses Live, and Clear runs later, just before the object returns to the pool.
 */
using System.Globalization;
using Wordvale.Engine.Core;
using Wordvale.Engine.Mathematics;
using Wordvale.Engine.Rendering;
using Wordvale.Engine.UI;

namespace Wordvale.Engine.Tweens;

/// <summary>
/// One running tween. Instances are pooled by <see cref="TweenSystem"/> and reused, so callers hold
/// a <see cref="TweenHandle"/>, which goes stale when its tween ends.
/// </summary>
internal sealed class Tween
{
    public TweenSystem Owner = null!;
    public EngineObject Target = null!;
    public TweenProperty Property;
    public float From;
    public float To;
    public float Duration;
    /// <summary>
    /// Seconds gathered from scaled or unscaled frame time. It may run past Duration, as the pass
    /// caps the progress at 1.
    /// </summary>
    public float Elapsed;
    public Ease Ease;
    public float Amplitude;
    public float Period;
    public bool Unscaled;
    /// <summary>
    /// Emptied as soon as the tween ends, so TweenSystem.Finish copies it out before dropping the
    /// tween.
    /// </summary>
    public Action? Completed;
    /// <summary>
    /// Goes up on each Reset and is left alone by Clear. A handle made at version 3 therefore stays
    /// stale when the pooled object runs again as version 4.
    /// </summary>
    public int Version;
    /// <summary>
    /// False from the moment the tween ends, although the object stays in the active list until
    /// compaction; passes skip it meanwhile.
    /// </summary>
    public bool Live;
    /// <summary>
    /// The number last written to the text. The starting value stands for nothing shown yet, so a
    /// first count of 0 is still written.
    /// </summary>
    private int _shownCount = int.MinValue;

    /// <summary>
    /// Sets every field, because a pooled object still carries settings from its last run. It must
    /// run before the handle is built, since the handle copies Version.
    /// </summary>
    public void Reset(TweenSystem owner, EngineObject target, TweenProperty property, float from, float to, float duration)
    {
        Owner = owner;
        Target = target;
        Property = property;
        From = from;
        To = to;
        Duration = duration;
        Elapsed = 0f;
        Ease = TweenSystem.DefaultEase;
        Amplitude = EaseCurves.DefaultAmplitude;
        Period = EaseCurves.DefaultPeriod;
        Unscaled = false;
        Completed = null;
        Live = true;
        _shownCount = int.MinValue;
        Version++;
    }

    /// <summary>
    /// Releases the target and callback so that an idle pooled tween does not keep them in memory.
    /// </summary>
    public void Clear()
    {
        Target = null!;
        Completed = null;
        Live = false;
    }

    /// <summary>The target's value of <paramref name="property"/> now; counters have none and give 0.</summary>
    public static float Read(EngineObject target, TweenProperty property) => property switch
    {
        TweenProperty.LocalScaleX => ((Transform)target).LocalScale.x,
        TweenProperty.LocalScaleY => ((Transform)target).LocalScale.y,
        TweenProperty.LocalScaleZ => ((Transform)target).LocalScale.z,
        TweenProperty.PositionX => ((Transform)target).Position.x,
        TweenProperty.PositionY => ((Transform)target).Position.y,
        TweenProperty.PositionZ => ((Transform)target).Position.z,
        TweenProperty.LocalPositionX => ((Transform)target).LocalPosition.x,
        TweenProperty.LocalPositionY => ((Transform)target).LocalPosition.y,
        TweenProperty.LocalPositionZ => ((Transform)target).LocalPosition.z,
        TweenProperty.WorldTextAlpha => ((WorldText)target).Alpha,
        TweenProperty.GraphicAlpha => ((Graphic)target).Alpha,
        TweenProperty.SpriteAlpha => ((Renderer)target).Color.a,
        TweenProperty.CanvasGroupAlpha => ((CanvasGroup)target).Alpha,
        _ => 0f,
    };

    /// <summary>Whether <paramref name="target"/> is the kind of object <paramref name="property"/> drives.</summary>
    public static bool Fits(EngineObject target, TweenProperty property) => property switch
    {
        <= TweenProperty.LocalPositionZ => target is Transform,
        TweenProperty.WorldTextAlpha or TweenProperty.WorldTextCounter => target is WorldText,
        TweenProperty.GraphicAlpha => target is Graphic,
        TweenProperty.SpriteAlpha => target is Renderer,
        TweenProperty.CanvasGroupAlpha => target is CanvasGroup,
        TweenProperty.TextCounter => target is Text,
        _ => false,
    };

    /// <summary>
    /// Callers make sure the target is alive first. The value can lie outside From to To while an
    /// elastic or back curve overshoots.
    /// </summary>
    public void Apply(float value)
    {
        switch (Property)
        {
            case TweenProperty.LocalScaleX:
            case TweenProperty.LocalScaleY:
            case TweenProperty.LocalScaleZ:
            {
                var t = (Transform)Target;
                // The subtraction gives the axis as 0, 1 or 2, so the X, Y and Z members must stay
                // adjacent and in that order in TweenProperty. Reading the vector afresh keeps
                // what other tweens wrote to the other axes.
                t.LocalScale = With(t.LocalScale, Property - TweenProperty.LocalScaleX, value);
                break;
            }
            case TweenProperty.PositionX:
            case TweenProperty.PositionY:
            case TweenProperty.PositionZ:
            {
                var t = (Transform)Target;
                t.Position = With(t.Position, Property - TweenProperty.PositionX, value);
                break;
            }
            case TweenProperty.LocalPositionX:
            case TweenProperty.LocalPositionY:
            case TweenProperty.LocalPositionZ:
            {
                var t = (Transform)Target;
                t.LocalPosition = With(t.LocalPosition, Property - TweenProperty.LocalPositionX, value);
                break;
            }
            case TweenProperty.WorldTextAlpha:
                ((WorldText)Target).Alpha = value;
                break;
            case TweenProperty.GraphicAlpha:
                ((Graphic)Target).Alpha = value;
                break;
            case TweenProperty.SpriteAlpha:
            {
                var r = (Renderer)Target;
                // Starts from the colour as it is now, so a tint changed during the fade is kept
                // and only alpha is driven.
                var c = r.Color;
                c.a = value;
                r.Color = c;
                break;
            }
            case TweenProperty.CanvasGroupAlpha:
                ((CanvasGroup)Target).Alpha = value;
                break;
            case TweenProperty.TextCounter:
            case TweenProperty.WorldTextCounter:
                // Rounds to the nearest whole number, halves going to the even one: 0 to 10 at
                // eased progress 0.75 gives 7.5 and shows 8, while 6.5 shows 6.
                ShowCount((int)MathF.Round(value));
                break;
        }
    }

    // The text is formatted only when the number changes, so a running counter costs no string a frame.
    private void ShowCount(int count)
    {
        if (count == _shownCount)
        {
            return;
        }
        _shownCount = count;
        var text = FormatCount(count);
        if (Target is Text ui)
        {
            ui.Value = text;
        }
        else
        {
            ((WorldText)Target).Text = text;
        }
    }

    /// <summary>A whole number with a comma between thousands ("12,345"), whatever the machine's culture.</summary>
    public static string FormatCount(int count) => count.ToString("#,0", CultureInfo.InvariantCulture);

    private static Vector3 With(Vector3 v, int axis, float value)
    {
        switch (axis)
        {
            case 0:
                v.x = value;
                break;
            case 1:
                v.y = value;
                break;
            default:
                v.z = value;
                break;
        }
        return v;
    }
}
