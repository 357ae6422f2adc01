/*
 * Lets a target start or end its own tweens without the caller looking up the TweenSystem. Each
 * starter finds the system through the component's engine, names the property to drive and returns
 * the handle used for further setup. Scale, position and alpha tweens start from the value at the
 * time of the call, while counters are given their start.
 */
using Wordvale.Engine.Core;
using Wordvale.Engine.Rendering;
using Wordvale.Engine.UI;

namespace Wordvale.Engine.Tweens;

/// <summary>Starting tweens from their targets: <c>transform.TweenLocalScaleX(2f, 1f).SetEase(Ease.OutElastic)</c>.</summary>
public static class TweenExtensions
{
    /// <summary>
    /// Nothing is written until the next tween pass, which leaves time to chain settings on the
    /// handle. An earlier tween on the same axis is not ended: both keep writing, and the one
    /// started later wins.
    /// </summary>
    public static TweenHandle TweenLocalScaleX(this Transform t, float to, float duration) => On(t).To(t, TweenProperty.LocalScaleX, to, duration);

    public static TweenHandle TweenLocalScaleY(this Transform t, float to, float duration) => On(t).To(t, TweenProperty.LocalScaleY, to, duration);

    public static TweenHandle TweenLocalScaleZ(this Transform t, float to, float duration) => On(t).To(t, TweenProperty.LocalScaleZ, to, duration);

    /// <summary>
    /// The end value is in world space, unlike TweenLocalPositionX, whose value is relative to the
    /// parent.
    /// </summary>
    public static TweenHandle TweenPositionX(this Transform t, float to, float duration) => On(t).To(t, TweenProperty.PositionX, to, duration);

    public static TweenHandle TweenPositionY(this Transform t, float to, float duration) => On(t).To(t, TweenProperty.PositionY, to, duration);

    public static TweenHandle TweenPositionZ(this Transform t, float to, float duration) => On(t).To(t, TweenProperty.PositionZ, to, duration);

    public static TweenHandle TweenLocalPositionX(this Transform t, float to, float duration) => On(t).To(t, TweenProperty.LocalPositionX, to, duration);

    public static TweenHandle TweenLocalPositionY(this Transform t, float to, float duration) => On(t).To(t, TweenProperty.LocalPositionY, to, duration);

    public static TweenHandle TweenLocalPositionZ(this Transform t, float to, float duration) => On(t).To(t, TweenProperty.LocalPositionZ, to, duration);

    public static TweenHandle TweenAlpha(this WorldText text, float to, float duration) => On(text).To(text, TweenProperty.WorldTextAlpha, to, duration);

    /// <summary>A user-interface text's or image's alpha.</summary>
    public static TweenHandle TweenAlpha(this Graphic graphic, float to, float duration) => On(graphic).To(graphic, TweenProperty.GraphicAlpha, to, duration);

    public static TweenHandle TweenAlpha(this SpriteRenderer renderer, float to, float duration) => On(renderer).To(renderer, TweenProperty.SpriteAlpha, to, duration);

    /// <summary>
    /// The group clamps its alpha to 0–1, so a fade to 1 along OutBack that reaches 1.1 is held at
    /// 1.
    /// </summary>
    public static TweenHandle TweenAlpha(this CanvasGroup group, float to, float duration) => On(group).To(group, TweenProperty.CanvasGroupAlpha, to, duration);

    /// <summary>Counts from <paramref name="from"/> to <paramref name="to"/> in the text, with thousands separators ("1,250").</summary>
    public static TweenHandle TweenCounter(this Text text, int from, int to, float duration) =>
        On(text).FromTo(text, TweenProperty.TextCounter, from, to, duration);

    /// <summary>
    /// The start is required because a counter's current number cannot be read back from its text.
    /// </summary>
    public static TweenHandle TweenCounter(this WorldText text, int from, int to, float duration) =>
        On(text).FromTo(text, TweenProperty.WorldTextCounter, from, to, duration);

    /// <summary>Ends the target's tweens (a scene object's: also its components'); see <see cref="TweenSystem.Kill"/>.</summary>
    public static int KillTweens(this SceneObject target, bool complete = false) => TweenSystem.Of(target.Engine).Kill(target, complete);

    /// <summary>
    /// Ends only tweens aimed at this very component; those on its siblings, such as the transform,
    /// go on. Use the scene object's overload to end them together.
    /// </summary>
    public static int KillTweens(this Component target, bool complete = false) => TweenSystem.Of(target.Engine).Kill(target, complete);

    /// <summary>
    /// The system is created on first use and then shared by the whole engine, so tweens started
    /// here all advance in the same pass.
    /// </summary>
    private static TweenSystem On(Component c) => TweenSystem.Of(c.Engine);
}
